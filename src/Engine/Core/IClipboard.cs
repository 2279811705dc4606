namespace Quillon.Engine.Core;

/// <summary>
/// The system clipboard: copy a text out of the game, paste one in. Its texts may be secrets (a pasted
/// password), so no back end logs them.
/// </summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; empty when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
