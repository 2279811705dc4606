namespace Quillon.Services.Tournaments.Brackets;

/// <summary>
/// One match of an elimination bracket as the layout places it: its phase round (from 1), its number in that round
/// (from 1, the position a bracket view draws it at), its side and its round within that side (from 1).
/// </summary>
public readonly record struct BracketCell(int Round, int Number, BracketSide Side, int SideRound);

/// <summary>Where a team goes after a match: the slot (1 or 2) of a later match, or out of the bracket when none.</summary>
public readonly record struct BracketFeed(int Round, int Number, int Slot)
{
    public static BracketFeed Out { get; } = new(0, 0, 0);

    public bool IsOut => Round == 0;
}
