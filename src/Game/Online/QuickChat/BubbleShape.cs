namespace Quillon.Game.Online.QuickChat;

/// <summary>The outlines a chat bubble can take; each is drawn as a generated white sprite that the bubble's colour tints.</summary>
public enum BubbleShape
{
    Rounded,
    Pill,
    Square,
    Speech,
}
