namespace Quillon.Services.Relay;

/// <summary>The checksums the members reported for one exchange tick, compared once all are in or the wait is over.</summary>
internal sealed class ChecksumTally
{
    private readonly ulong[] _values;
    private readonly bool[] _reported;

    public ChecksumTally(int slots)
    {
        _values = new ulong[slots];
        _reported = new bool[slots];
    }

    /// <summary>The tick, 0 while the tally is free.</summary>
    public int Tick { get; private set; }

    public int Count { get; private set; }

    public bool HasReported(int slot) => _reported[slot];

    public ulong ValueOf(int slot) => _values[slot];

    public void Open(int tick)
    {
        Clear();
        Tick = tick;
    }

    public void Add(int slot, ulong value)
    {
        if (_reported[slot])
        {
            return;
        }

        _reported[slot] = true;
        _values[slot] = value;
        Count++;
    }

    /// <summary>The value more than half the reporters hold; false when none does.</summary>
    public bool TryFindMajority(out ulong majority)
    {
        for (var i = 0; i < _values.Length; i++)
        {
            if (!_reported[i])
            {
                continue;
            }

            var same = 0;
            for (var j = 0; j < _values.Length; j++)
            {
                if (_reported[j] && _values[j] == _values[i])
                {
                    same++;
                }
            }

            if (same * 2 > Count)
            {
                majority = _values[i];
                return true;
            }
        }

        majority = 0;
        return false;
    }

    public void Clear()
    {
        Tick = 0;
        Count = 0;
        Array.Clear(_reported);
    }
}
