namespace Quillon.Services.Tournaments.Brackets;

/// <summary>
/// The arithmetic of a double elimination bracket of P = 2^m slots (at least 4) in 2m phase rounds: the winner
/// bracket's round 1 in phase round 1 and its round j ≥ 2 in phase round 2j − 2; the loser bracket's round k in
/// phase round k + 1; one grand final in phase round 2m. In each phase round the winner matches are numbered first
/// and the loser matches after the count of the winner round they sit beside, so a view's column keeps each match at
/// its place. The losers of winner matches 2k − 1 and 2k of round 1 meet in loser match k; the loser of winner round
/// j ≥ 2 enters loser round 2j − 2 (phase round 2j − 1) against a loser-bracket winner; loser rounds of even k
/// (but the last) merge pairs of matches into one. The loser bracket is not seeded. Two losses put a team out.
/// </summary>
public static class DoubleElimination
{
    public static int Size(int entrants) => Math.Max(4, SingleElimination.Size(entrants));

    public static int Rounds(int size) => 2 * SingleElimination.Log2(size);

    public static int WinnerRounds(int size) => SingleElimination.Log2(size);

    public static int LoserRounds(int size) => 2 * (SingleElimination.Log2(size) - 1);

    public static int PhaseRoundOfWinnerRound(int winnerRound) => winnerRound == 1 ? 1 : 2 * winnerRound - 2;

    public static int PhaseRoundOfLoserRound(int loserRound) => loserRound + 1;

    /// <summary>Matches of loser round k: P / 2^(⌈k/2⌉ + 1); also where its numbers start after.</summary>
    public static int LoserMatches(int size, int loserRound) => size >> ((loserRound + 1) / 2 + 1);

    /// <summary>Every match, phase round by phase round, winner matches before loser matches.</summary>
    public static IReadOnlyList<BracketCell> Layout(int size)
    {
        var winnerRounds = WinnerRounds(size);
        var loserRounds = LoserRounds(size);
        var cells = new List<BracketCell>(2 * size - 2);
        for (var round = 1; round <= Rounds(size); round++)
        {
            for (var j = 1; j <= winnerRounds; j++)
            {
                if (PhaseRoundOfWinnerRound(j) == round)
                {
                    for (var number = 1; number <= SingleElimination.MatchesInRound(size, j); number++)
                    {
                        cells.Add(new BracketCell(round, number, BracketSide.Winner, j));
                    }
                }
            }

            for (var k = 1; k <= loserRounds; k++)
            {
                if (PhaseRoundOfLoserRound(k) == round)
                {
                    var count = LoserMatches(size, k);
                    for (var i = 1; i <= count; i++)
                    {
                        cells.Add(new BracketCell(round, count + i, BracketSide.Loser, k));
                    }
                }
            }

            if (round == Rounds(size))
            {
                cells.Add(new BracketCell(round, 1, BracketSide.GrandFinal, 1));
            }
        }

        return cells;
    }

    public static BracketFeed WinnerTo(int size, BracketCell cell)
    {
        var winnerRounds = WinnerRounds(size);
        switch (cell.Side)
        {
            case BracketSide.Winner:
                return cell.SideRound == winnerRounds
                    ? new BracketFeed(Rounds(size), 1, 1)
                    : SingleElimination.Half(PhaseRoundOfWinnerRound(cell.SideRound + 1), cell.Number);
            case BracketSide.Loser:
                var k = cell.SideRound;
                var index = cell.Number - LoserMatches(size, k);
                if (k == LoserRounds(size))
                {
                    return new BracketFeed(Rounds(size), 1, 2);
                }

                var next = LoserMatches(size, k + 1);
                if (k % 2 == 1)
                {
                    // Meets the loser coming down from the winner bracket.
                    return new BracketFeed(PhaseRoundOfLoserRound(k + 1), next + index, 1);
                }

                var half = SingleElimination.Half(PhaseRoundOfLoserRound(k + 1), index);
                return half with { Number = next + half.Number };
            default:
                return BracketFeed.Out;
        }
    }

    public static BracketFeed LoserTo(int size, BracketCell cell)
    {
        if (cell.Side != BracketSide.Winner)
        {
            return BracketFeed.Out;
        }

        if (cell.SideRound == 1)
        {
            var half = SingleElimination.Half(PhaseRoundOfLoserRound(1), cell.Number);
            return half with { Number = LoserMatches(size, 1) + half.Number };
        }

        var k = 2 * cell.SideRound - 2;
        return new BracketFeed(PhaseRoundOfLoserRound(k), LoserMatches(size, k) + cell.Number, 2);
    }

    /// <summary>A winner-bracket match (the grand final is neither side).</summary>
    public static bool IsWinnerBracket(BracketCell cell) => cell.Side == BracketSide.Winner;

    /// <summary>A loser-bracket match whose round merges pairs of its matches into one match of the next.</summary>
    public static bool IsLoserBracketMerging(int size, BracketCell cell) =>
        cell.Side == BracketSide.Loser && cell.SideRound % 2 == 0 && cell.SideRound < LoserRounds(size);

    /// <summary>The cell at a phase round and number, or none.</summary>
    public static BracketCell? Find(int size, int round, int number)
    {
        foreach (var cell in Layout(size))
        {
            if (cell.Round == round && cell.Number == number)
            {
                return cell;
            }
        }

        return null;
    }
}
