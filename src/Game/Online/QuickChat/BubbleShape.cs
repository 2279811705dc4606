namespace Quillon.Game.Online.QuickChat;

/// <summary>The outlines a chat bubble can take; each is drawn as a generated white sprite that the bubble's colour tints.</summary>
public enum BubbleShape
{
    Rounded,
    Pill,
    Square,
    Speech,

    /// <summary>A speech bubble with its tail under the middle.</summary>
    SpeechCentre,

    /// <summary>A puffy cloud of round lobes.</summary>
    Cloud,

    /// <summary>A spiky shout, the taunts' own.</summary>
    Burst,
}
