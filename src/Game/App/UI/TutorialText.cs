namespace Quillon.Game.App.UI;

/// <summary>One coach message: the English text as shown, and the term other languages translate (with what follows it).</summary>
public sealed class TutorialText
{
    public string English { get; set; } = string.Empty;

    public string Term { get; set; } = string.Empty;

    /// <summary>Added after the translated term, never to the English text.</summary>
    public string Suffix { get; set; } = string.Empty;
}
