namespace Quillon.Game.Online.QuickChat;

/// <summary>One lettering of the chat bubbles: the engine's face (regular or bold) at a size relative to the bubble's.</summary>
public sealed record ChatFont(string Name, bool Bold, float Scale);
