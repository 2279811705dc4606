namespace Quillon.Services.Tournaments.Brackets;

/// <summary>Which part of an elimination bracket a match belongs to; a single elimination bracket is all winner side.</summary>
public enum BracketSide
{
    Winner = 0,
    Loser = 1,
    GrandFinal = 2,
}
