namespace Quillon.Game.Online;

/// <summary>The rematch offer after a match; here only the answers its messages carry.</summary>
public static partial class PlayAgain
{
    public enum PlayAgainStatus
    {
        Undecided = 0,
        Accepted = 1,
        Rejected = 2,
    }
}
