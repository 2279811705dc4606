using Quillon.Game.Backend;

namespace Quillon.Game.Tests.Backend.Support;

/// <summary>A login status label that remembers every text it was given.</summary>
public sealed class RecordingLoginStatus : LoginStatus
{
    public List<string> Shown { get; } = new();

    public override void SetText(string text)
    {
        Shown.Add(text);
        base.SetText(text);
    }
}
