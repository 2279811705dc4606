namespace Quillon.Engine.Core;

/// <summary>A clipboard inside the process: what is set can be pasted back, and tests read every text set, in order.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private readonly List<string> _written = new();
    private string _text = "";

    public IReadOnlyList<string> Written => _written;

    public string GetText() => _text;

    public void SetText(string text)
    {
        _text = text ?? "";
        _written.Add(_text);
    }
}
