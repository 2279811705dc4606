namespace Quillon.Game.Online;

/// <summary>The answers of a rematch offer.</summary>
public static partial class PlayAgain
{
    public enum PlayAgainStatus
    {
        Undecided = 0,
        Accepted = 1,
        Rejected = 2,
    }
}
