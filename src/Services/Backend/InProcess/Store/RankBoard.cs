namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>
/// One statistic version's board in memory, in rank order (value highest first, then the earlier update, then the
/// lower player id), kept as a list of sorted blocks of a few hundred rows. A place, a page or a change costs a walk
/// over the block counts plus a search inside one block: microseconds at a hundred thousand players, where counting
/// rows over the SQLite index grows with the rank asked for. Its own lock; readers hold it only while they copy rows.
/// </summary>
internal sealed class RankBoard
{
    private const int BlockSize = 256;

    private readonly List<List<RankRow>> _blocks = [];
    private readonly Dictionary<string, RankRow> _byPlayer = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _byPlayer.Count;
            }
        }
    }

    /// <summary>Builds a board from rows already in rank order (the index's order), in blocks of half the size so the first inserts do not split.</summary>
    public static RankBoard FromOrdered(IEnumerable<RankRow> ordered)
    {
        var board = new RankBoard();
        List<RankRow>? block = null;
        foreach (var row in ordered)
        {
            if (block is null || block.Count == BlockSize / 2)
            {
                block = new List<RankRow>(BlockSize + 1);
                board._blocks.Add(block);
            }

            block.Add(row);
            board._byPlayer[row.PlayerId] = row;
        }

        return board;
    }

    /// <summary>Puts the player's row where its value and update time place it, moving the one he had.</summary>
    public void Set(RankRow row)
    {
        lock (_gate)
        {
            if (_byPlayer.Remove(row.PlayerId, out var old))
            {
                Remove(old);
            }

            _byPlayer[row.PlayerId] = row;
            Insert(row);
        }
    }

    /// <summary>The player's 0-based place; null when he has no row.</summary>
    public int? PositionOf(string playerId)
    {
        lock (_gate)
        {
            if (!_byPlayer.TryGetValue(playerId, out var row))
            {
                return null;
            }

            var before = 0;
            var b = BlockOf(row);
            for (var i = 0; i < b; i++)
            {
                before += _blocks[i].Count;
            }

            return before + _blocks[b].BinarySearch(row, RankRow.Order);
        }
    }

    /// <summary>Up to <paramref name="count"/> rows from the 0-based place <paramref name="start"/> on.</summary>
    public List<RankRow> Page(int start, int count)
    {
        var page = new List<RankRow>(Math.Min(count, 128));
        lock (_gate)
        {
            var skip = start;
            foreach (var block in _blocks)
            {
                if (page.Count == count)
                {
                    break;
                }

                if (skip >= block.Count)
                {
                    skip -= block.Count;
                    continue;
                }

                for (var i = skip; i < block.Count && page.Count < count; i++)
                {
                    page.Add(block[i]);
                }

                skip = 0;
            }
        }

        return page;
    }

    /// <summary>The block a row belongs in: the first whose last row does not rank above it (the last block for the lowest).</summary>
    private int BlockOf(RankRow row)
    {
        int low = 0, high = _blocks.Count - 1;
        while (low < high)
        {
            var middle = (low + high) / 2;
            var last = _blocks[middle][^1];
            if (RankRow.Order.Compare(last, row) < 0)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    private void Insert(RankRow row)
    {
        if (_blocks.Count == 0)
        {
            _blocks.Add(new List<RankRow>(BlockSize + 1) { row });
            return;
        }

        var b = BlockOf(row);
        var block = _blocks[b];
        var at = block.BinarySearch(row, RankRow.Order);
        block.Insert(at < 0 ? ~at : at, row);
        if (block.Count > BlockSize)
        {
            var half = block.Count / 2;
            var tail = new List<RankRow>(BlockSize + 1);
            tail.AddRange(block.GetRange(half, block.Count - half));
            block.RemoveRange(half, block.Count - half);
            _blocks.Insert(b + 1, tail);
        }
    }

    private void Remove(RankRow row)
    {
        var b = BlockOf(row);
        var block = _blocks[b];
        var at = block.BinarySearch(row, RankRow.Order);
        if (at < 0)
        {
            return;
        }

        block.RemoveAt(at);
        if (block.Count == 0)
        {
            _blocks.RemoveAt(b);
        }
    }
}

/// <summary>One row of a rank board.</summary>
internal readonly record struct RankRow(string PlayerId, int Value, long UpdatedTicks)
{
    public static readonly IComparer<RankRow> Order = Comparer<RankRow>.Create(static (a, b) =>
    {
        var byValue = b.Value.CompareTo(a.Value);
        if (byValue != 0)
        {
            return byValue;
        }

        var byTime = a.UpdatedTicks.CompareTo(b.UpdatedTicks);
        return byTime != 0 ? byTime : string.CompareOrdinal(a.PlayerId, b.PlayerId);
    });
}
