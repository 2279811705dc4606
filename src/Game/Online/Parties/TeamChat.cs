using Quillon.Engine.Objects;

namespace Quillon.Game.Online.Parties;

/// <summary>The team chat window of the menus.</summary>
public class TeamChat : Component
{
    /// <summary>How many of the room's lines the window has made elements for; survives scene changes.</summary>
    public static int MessageCount;

    /// <summary>The player is writing in the window's field.</summary>
    public static bool isTyping;
}
