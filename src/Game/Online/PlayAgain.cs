namespace Quillon.Game.Online;

/// <summary>The rematch offer after a match. Rematches come with online matches; until then no offer runs.</summary>
public static partial class PlayAgain
{
    /// <summary>The party the player is leaving for a rematch; empty when none.</summary>
    public static string FormerTeam = string.Empty;

    /// <summary>Whether a rematch offer is open.</summary>
    public static bool Initialized;
}
