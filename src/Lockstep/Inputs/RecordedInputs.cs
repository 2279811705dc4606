using Quillon.Lockstep.Commands;

namespace Quillon.Lockstep.Inputs;

/// <summary>
/// The verified inputs of a match from tick 1 on, as instant replays and replay files need them.
/// A match that outgrows the capacity doubles it instead of dropping old ticks, whatever growth
/// was asked for: a replay that lost its first inputs could not be played at all.
/// </summary>
public sealed class RecordedInputs : IInputProvider
{
    public const int MaxTicks = 60 * 60 * 60 * 4;

    private byte[] _data;
    private InputFlags[] _flags;
    private readonly SortedDictionary<long, DeterministicCommand> _commands = new();
    private readonly SortedDictionary<long, byte[]> _playerData = new();
    private int _capacity;

    public RecordedInputs(int playerCount, int inputSize, int capacityTicks = 3600, int growth = 0)
    {
        if (playerCount < 1 || playerCount > 64)
            throw new ArgumentOutOfRangeException(nameof(playerCount), playerCount, "RecordedInputs: player count outside 1..64");
        if (inputSize < 0 || inputSize > 256)
            throw new ArgumentOutOfRangeException(nameof(inputSize), inputSize, "RecordedInputs: input size outside 0..256");
        if (capacityTicks < 1 || capacityTicks > MaxTicks)
            throw new ArgumentOutOfRangeException(nameof(capacityTicks), capacityTicks, $"RecordedInputs: capacity outside 1..{MaxTicks}");
        PlayerCount = playerCount;
        InputSize = inputSize;
        Growth = growth;
        _capacity = capacityTicks;
        _data = new byte[capacityTicks * playerCount * inputSize];
        _flags = new InputFlags[capacityTicks * playerCount];
    }

    public int PlayerCount { get; }

    public int InputSize { get; }

    /// <summary>The growth asked for at creation; kept for the record, capacity always doubles.</summary>
    public int Growth { get; }

    public int Capacity => _capacity;

    /// <summary>The last tick recorded; 0 when none is.</summary>
    public int LastTick { get; private set; }

    public IReadOnlyDictionary<long, DeterministicCommand> Commands => _commands;

    public IReadOnlyDictionary<long, byte[]> PlayerDataMessages => _playerData;

    /// <summary>Appends the inputs of the next tick; ticks must come in order without gaps.</summary>
    public void Record(TickInput input)
    {
        if (input.Tick != LastTick + 1)
            throw new ArgumentException($"RecordedInputs.Record: tick {input.Tick} does not follow {LastTick}", nameof(input));
        if (input.Players != PlayerCount || input.InputSize != InputSize)
            throw new ArgumentException($"RecordedInputs.Record: {input.Players} players × {input.InputSize} bytes, expected {PlayerCount} × {InputSize}", nameof(input));
        if (input.Tick > _capacity) Grow(input.Tick);
        var i = input.Tick - 1;
        input.Data.AsSpan().CopyTo(_data.AsSpan(i * PlayerCount * InputSize));
        for (var p = 0; p < PlayerCount; p++)
        {
            // A tick recorded without a player's entry is stored as absent: that is what the
            // session applied for him.
            _flags[i * PlayerCount + p] = input.Present[p] ? input.Flags[p] : InputFlags.Absent;
            if (input.Commands[p] is { } c) _commands[Key(input.Tick, p)] = c;
            if (input.PlayerData[p] is { } d) _playerData[Key(input.Tick, p)] = d;
        }

        LastTick = input.Tick;
    }

    public bool TryGetInput(int tick, TickInput into)
    {
        if (tick < 1 || tick > LastTick || into.Players != PlayerCount || into.InputSize != InputSize) return false;
        var i = tick - 1;
        _data.AsSpan(i * PlayerCount * InputSize, PlayerCount * InputSize).CopyTo(into.Data);
        into.Tick = tick;
        for (var p = 0; p < PlayerCount; p++)
        {
            into.Flags[p] = _flags[i * PlayerCount + p];
            into.Present[p] = true;
            into.Commands[p] = _commands.TryGetValue(Key(tick, p), out var c) ? c : null;
            into.PlayerData[p] = _playerData.TryGetValue(Key(tick, p), out var d) ? d : null;
        }

        return true;
    }

    /// <summary>A copy holding ticks 1..<paramref name="lastTick"/> only.</summary>
    public RecordedInputs CopyUpTo(int lastTick)
    {
        var n = lastTick < LastTick ? lastTick : LastTick;
        var copy = new RecordedInputs(PlayerCount, InputSize, n < 1 ? 1 : n, Growth);
        var set = new TickInput(PlayerCount, InputSize);
        for (var t = 1; t <= n; t++)
        {
            TryGetInput(t, set);
            copy.Record(set);
        }

        return copy;
    }

    internal ReadOnlySpan<byte> RawData => _data.AsSpan(0, LastTick * PlayerCount * InputSize);

    internal ReadOnlySpan<InputFlags> RawFlags => _flags.AsSpan(0, LastTick * PlayerCount);

    internal static long Key(int tick, int player) => ((long)tick << 8) | (uint)player;

    private void Grow(int tick)
    {
        var capacity = _capacity;
        while (capacity < tick)
            capacity = capacity > MaxTicks / 2 ? MaxTicks : capacity * 2;
        if (tick > capacity)
            throw new InvalidOperationException($"RecordedInputs.Record: tick {tick} is beyond the longest match ({MaxTicks} ticks)");
        Array.Resize(ref _data, capacity * PlayerCount * InputSize);
        Array.Resize(ref _flags, capacity * PlayerCount);
        _capacity = capacity;
    }
}
