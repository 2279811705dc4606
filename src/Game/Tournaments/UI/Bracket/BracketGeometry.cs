using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.Brackets;

namespace Quillon.Game.Tournaments.UI.Bracket;

/// <summary>
/// Where each match of a whole bracket lands on screen, from the column rules of <see cref="BracketLayout"/>: columns
/// side by side with room for the connectors between them, each column centred on the tallest. The view places its
/// items by it, and the same numbers say whether every connector reaches the match it feeds.
/// </summary>
public static class BracketGeometry
{
    /// <summary>Item width and height, the connector line's base width and the bar's width.</summary>
    public readonly record struct Sizes(float W, float H, float B, float C)
    {
        /// <summary>From one column's left edge to the next one's: an item, its bar and its base line.</summary>
        public float Pitch => W + B + C;
    }

    public readonly record struct Box(float X, float Y, float W, float H)
    {
        public float Right => X + W;

        public float Bottom => Y + H;

        public float CenterY => Y + (H / 2);

        public bool Contains(float x, float y, float slack = 0.5f) =>
            x >= X - slack && x <= Right + slack && y >= Y - slack && y <= Bottom + slack;

        public bool Overlaps(Box other) => X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;
    }

    /// <summary>One placed match: its rectangle, and its connector when shown (the bar rising from its middle, the line from the bar's middle).</summary>
    public readonly record struct Placed(BracketCell Cell, Box Item, bool ConnectorShown, Box Bar, float LineEndX, float LineY);

    /// <summary>Places every match of an unseeded-loser elimination bracket of the given slots.</summary>
    public static IReadOnlyList<Placed> Place(PhaseFormat format, int size, Sizes sizes) =>
        size < 2 ? [] : Place(format, size, format == PhaseFormat.DoubleElimination ? DoubleElimination.Layout(size) : SingleElimination.Layout(size), sizes);

    /// <summary>Places the given matches of such a bracket; matches not given are left as gaps.</summary>
    public static IReadOnlyList<Placed> Place(PhaseFormat format, int size, IReadOnlyList<BracketCell> cells, Sizes sizes)
    {
        if (size < 2 || cells.Count == 0)
        {
            return [];
        }

        var isDouble = format == PhaseFormat.DoubleElimination;
        var rounds = isDouble ? DoubleElimination.Rounds(size) : SingleElimination.Rounds(size);
        var phase = new TournamentPhase { Format = format, BracketSize = size };
        var columns = cells.GroupBy(cell => cell.Round).OrderBy(group => group.Key)
            .Select(group => (Round: group.Key, Cells: group.OrderBy(cell => cell.Number).ToList())).ToList();

        var laid = columns.Select(column =>
        {
            var spacing = BracketLayout.Spacing(phase, column.Round, sizes.H, hasItems: true) ?? 0;
            var top = BracketLayout.TopPadding(column.Cells[0].Number, spacing, sizes.H, hasItems: true);
            var bottom = BracketLayout.BottomPadding(phase, column.Round, column.Cells[^1].Number, spacing, sizes.H, hasItems: true) ?? 0;
            var height = top + (column.Cells.Count * sizes.H) + ((column.Cells.Count - 1) * spacing) + bottom;
            return (column.Round, column.Cells, Spacing: spacing, Top: top, Height: height);
        }).ToList();
        var tallest = laid.Max(column => column.Height);

        var placed = new List<Placed>(cells.Count);
        foreach (var column in laid)
        {
            var x = (column.Round - 1) * sizes.Pitch;
            var offset = (tallest - column.Height) / 2;
            for (var i = 0; i < column.Cells.Count; i++)
            {
                var cell = column.Cells[i];
                var item = new Box(x, offset + column.Top + (i * (column.Spacing + sizes.H)), sizes.W, sizes.H);
                var place = new BracketLayout.MatchPlace(cell.Round, cell.Number, isDouble && cell.Side == BracketSide.Winner, isDouble && BracketLayout.IsLoserJoining(size, cell));
                // The grand final feeds nothing, so it draws no way on.
                var shown = cell.Side != BracketSide.GrandFinal && (BracketLayout.ConnectorShown(format, rounds, place) ?? false);
                var (bar, line) = BracketLayout.Connector(format, seeded: false, place, sizes.H, sizes.W, sizes.B, sizes.C) ?? (0, 0);
                var barBox = new Box(item.Right, item.CenterY - bar, sizes.C, bar);
                placed.Add(new Placed(cell, item, shown, barBox, item.Right + sizes.C + line, item.CenterY - (bar / 2)));
            }
        }

        return placed;
    }
}
