namespace Quillon.Services.Tournaments.Brackets;

/// <summary>
/// The arithmetic of a single elimination bracket of P slots (a power of two): P − 1 matches in log2 P rounds,
/// round r holding matches 1 to P/2^r, match n feeding match ⌈n/2⌉ of the next round (odd n as team 1, even n as
/// team 2). Seeds take their slots in the usual order, so the two best meet only in the final and a bye always
/// faces one of the best seeds.
/// </summary>
public static class SingleElimination
{
    /// <summary>The bracket's slots for n entrants: the smallest power of two that holds them (1 for one entrant or none).</summary>
    public static int Size(int entrants)
    {
        var size = 1;
        while (size < entrants)
        {
            size *= 2;
        }

        return size;
    }

    public static int Rounds(int size) => Log2(size);

    public static int MatchesInRound(int size, int round) => size >> round;

    /// <summary>The seed (from 1) in each of the P slots, slot by slot: 1, P, P/2, P/2 + 1, … as 1-8 4-5 2-7 3-6 for 8.</summary>
    public static int[] SeedOrder(int size)
    {
        CheckSize(size);
        var order = new List<int> { 1 };
        for (var length = 1; length < size; length *= 2)
        {
            order = [.. order.SelectMany(seed => new[] { seed, 2 * length + 1 - seed })];
        }

        return [.. order];
    }

    /// <summary>The first round's pairs by seed; a seed past the entrants is 0, a bye.</summary>
    public static IReadOnlyList<(int Seed1, int Seed2)> FirstRound(int entrants, int size)
    {
        var order = SeedOrder(size);
        var pairs = new List<(int, int)>(size / 2);
        for (var i = 0; i + 1 < order.Length; i += 2)
        {
            pairs.Add((Entrant(order[i], entrants), Entrant(order[i + 1], entrants)));
        }

        return pairs;
    }

    /// <summary>Every match, round by round, numbers rising.</summary>
    public static IReadOnlyList<BracketCell> Layout(int size)
    {
        var cells = new List<BracketCell>(Math.Max(0, size - 1));
        for (var round = 1; round <= Rounds(size); round++)
        {
            for (var number = 1; number <= MatchesInRound(size, round); number++)
            {
                cells.Add(new BracketCell(round, number, BracketSide.Winner, round));
            }
        }

        return cells;
    }

    public static BracketFeed WinnerTo(int size, int round, int number) =>
        round >= Rounds(size) ? BracketFeed.Out : Half(round + 1, number);

    /// <summary>Match n's winner takes slot n mod 2 (odd as team 1) of match ⌈n/2⌉ in the given round.</summary>
    internal static BracketFeed Half(int round, int number) => new(round, (number + 1) / 2, number % 2 == 1 ? 1 : 2);

    internal static int Log2(int size)
    {
        CheckSize(size);
        return System.Numerics.BitOperations.Log2((uint)size);
    }

    private static void CheckSize(int size)
    {
        if (size < 1 || (size & (size - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "a bracket's size is a power of two");
        }
    }

    private static int Entrant(int seed, int entrants) => seed <= entrants ? seed : 0;
}
