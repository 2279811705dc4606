namespace Quillon.Services.Tournaments.Brackets;

/// <summary>
/// One elimination phase played through: every match exists from the start, empty until fed; a match whose two
/// feeds have come closes at once when it holds one team (won by it) or none, and passes its winner (or nobody) on.
/// Teams are entry numbers above 0, placed by seed. Pure and single-threaded: the world keeps one per phase under
/// its lock, and tests and benchmarks drive it by hand.
/// </summary>
public sealed class EliminationBracket
{
    private readonly Dictionary<(int Round, int Number), Match> _matches = [];
    private readonly Dictionary<int, int> _progress = [];

    private EliminationBracket(bool doubleElimination, int size, IReadOnlyList<int> seeded)
    {
        IsDouble = doubleElimination;
        Size = size;
        Entries = seeded;
        var layout = doubleElimination ? DoubleElimination.Layout(size) : SingleElimination.Layout(size);
        foreach (var cell in layout)
        {
            _matches[(cell.Round, cell.Number)] = new Match(cell);
        }

        foreach (var entry in seeded)
        {
            _progress[entry] = 0;
        }
    }

    public bool IsDouble { get; }

    /// <summary>Slots: a power of two.</summary>
    public int Size { get; }

    /// <summary>The entries in seed order (seed 1 first).</summary>
    public IReadOnlyList<int> Entries { get; }

    public int Rounds => Size <= 1 ? 0 : IsDouble ? DoubleElimination.Rounds(Size) : SingleElimination.Rounds(Size);

    public IEnumerable<Match> Matches => _matches.Values.OrderBy(match => match.Cell.Round).ThenBy(match => match.Cell.Number);

    /// <summary>The winner once the last match has closed (or the only entrant); 0 before.</summary>
    public int Champion { get; private set; }

    public bool IsFinished => Champion != 0 || Entries.Count == 0;

    /// <summary>Lays the bracket out for the entries in seed order and closes the first round's byes.</summary>
    public static EliminationBracket Start(bool doubleElimination, IReadOnlyList<int> seeded)
    {
        if (seeded.Any(entry => entry <= 0) || seeded.Distinct().Count() != seeded.Count)
        {
            throw new ArgumentException("entries are distinct numbers above 0", nameof(seeded));
        }

        var size = seeded.Count <= 1 ? 1 : doubleElimination ? DoubleElimination.Size(seeded.Count) : SingleElimination.Size(seeded.Count);
        var bracket = new EliminationBracket(doubleElimination, size, seeded);
        if (seeded.Count == 1)
        {
            bracket.Champion = seeded[0];
            return bracket;
        }

        var pairs = SingleElimination.FirstRound(seeded.Count, size);
        for (var i = 0; i < pairs.Count; i++)
        {
            var match = bracket._matches[(1, i + 1)];
            match.Team1 = pairs[i].Seed1 == 0 ? 0 : seeded[pairs[i].Seed1 - 1];
            match.Team2 = pairs[i].Seed2 == 0 ? 0 : seeded[pairs[i].Seed2 - 1];
            match.Feeds = 2;
        }

        for (var i = 0; i < pairs.Count; i++)
        {
            bracket.CloseIfDecided(bracket._matches[(1, i + 1)]);
        }

        return bracket;
    }

    public Match? Find(int round, int number) => _matches.GetValueOrDefault((round, number));

    /// <summary>Matches with both teams and no result yet: what is to be played now.</summary>
    public IEnumerable<Match> Playable => Matches.Where(match => !match.IsClosed && match.Feeds == 2 && match.Team1 != 0 && match.Team2 != 0);

    /// <summary>Closes a playable match with the winning slot (1 or 2) and feeds both teams on.</summary>
    public void Report(int round, int number, int winnerSlot)
    {
        var match = Find(round, number) ?? throw new ArgumentException($"no match {number} in round {round}");
        if (match.IsClosed || match.Feeds < 2 || match.Team1 == 0 || match.Team2 == 0 || winnerSlot is not (1 or 2))
        {
            throw new InvalidOperationException($"match {number} of round {round} cannot take a result now");
        }

        Close(match, winnerSlot == 1 ? match.Team1 : match.Team2, winnerSlot == 1 ? match.Team2 : match.Team1);
    }

    /// <summary>
    /// 1 + the entries that went further: the champion is 1st, the final's loser 2nd, both losing semifinalists 3rd;
    /// 0 for an entry still in the running.
    /// </summary>
    public int FinalPlace(int entry)
    {
        if (!_progress.TryGetValue(entry, out var mine))
        {
            return 0;
        }

        if (entry == Champion)
        {
            return 1;
        }

        return mine == 0 ? 0 : 1 + _progress.Values.Count(other => other == 0 || other > mine);
    }

    /// <summary>How far an entry went: 0 while still in, the phase round it went out in, <see cref="long.MaxValue"/> for the champion.</summary>
    public long Progress(int entry) => _progress.GetValueOrDefault(entry);

    private void Close(Match match, int winner, int loser)
    {
        match.Winner = winner;
        match.Loser = loser;
        match.IsClosed = true;
        var cell = match.Cell;
        var winnerTo = IsDouble ? DoubleElimination.WinnerTo(Size, cell) : SingleElimination.WinnerTo(Size, cell.Round, cell.Number);
        var loserTo = IsDouble ? DoubleElimination.LoserTo(Size, cell) : BracketFeed.Out;
        if (loser != 0 && loserTo.IsOut)
        {
            _progress[loser] = cell.Round;
        }

        if (winnerTo.IsOut)
        {
            Champion = winner;
            if (winner != 0)
            {
                _progress[winner] = int.MaxValue;
            }
        }
        else
        {
            Feed(winnerTo, winner);
        }

        if (!loserTo.IsOut)
        {
            Feed(loserTo, loser);
        }
    }

    private void Feed(BracketFeed feed, int team)
    {
        var target = _matches[(feed.Round, feed.Number)];
        if (feed.Slot == 1)
        {
            target.Team1 = team;
        }
        else
        {
            target.Team2 = team;
        }

        target.Feeds++;
        CloseIfDecided(target);
    }

    private void CloseIfDecided(Match match)
    {
        if (!match.IsClosed && match.Feeds == 2 && (match.Team1 == 0 || match.Team2 == 0))
        {
            match.IsWalkover = true;
            Close(match, match.Team1 != 0 ? match.Team1 : match.Team2, 0);
        }
    }

    /// <summary>One match of the bracket and what it holds so far.</summary>
    public sealed class Match(BracketCell cell)
    {
        public BracketCell Cell { get; } = cell;

        public int Team1 { get; internal set; }

        public int Team2 { get; internal set; }

        /// <summary>How many of its two slots have been decided (a slot can be decided as nobody).</summary>
        public int Feeds { get; internal set; }

        public bool IsClosed { get; internal set; }

        /// <summary>Closed without being played: one team or none.</summary>
        public bool IsWalkover { get; internal set; }

        public int Winner { get; internal set; }

        public int Loser { get; internal set; }
    }
}
