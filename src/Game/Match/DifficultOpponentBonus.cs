namespace Quillon.Game.Match;

public static class DifficultOpponentBonus
{
    /// <summary>Extra trophies of the current match for beating stronger opponents; no bonus is granted yet.</summary>
    public static int BonusAmount;
}
