using System.Runtime.CompilerServices;
using Quillon.Services.Relay.Wire;

namespace Quillon.Services.Relay;

/// <summary>
/// The inputs of the ticks not yet confirmed, per slot, in a ring of <see cref="Window"/> ticks: the first
/// copy of a tick's input is kept (the later packets only repeat it). A cell holds everything of one slot's
/// tick but a command's payload side by side, and a tick's cells lie next to each other, so storing and
/// confirming a tick touches a cache line or two, however many rooms the relay serves. Command payloads get
/// their buffer on first use and keep it, so a running match allocates nothing here.
/// </summary>
internal sealed class PendingInputs
{
    public const int Window = 128;

    private readonly int _slots;
    private readonly Cell[] _cells;
    private readonly byte[]?[] _commands;

    public PendingInputs(int slots)
    {
        _slots = slots;
        _cells = new Cell[Window * slots];
        _commands = new byte[]?[Window * slots];
    }

    public bool Has(int tick, int slot) => _cells[Index(tick, slot)].Tick == tick;

    public bool HasCommand(int tick, int slot)
    {
        ref readonly var cell = ref _cells[Index(tick, slot)];
        return cell.Tick == tick && cell.CommandKind != InputEntry.NoCommand;
    }

    /// <summary>Keeps the entry unless the tick's input of this slot is already held; false when it was.</summary>
    public bool Store(int tick, int slot, in InputEntry entry)
    {
        var index = Index(tick, slot);
        ref var cell = ref _cells[index];
        if (cell.Tick == tick)
        {
            return false;
        }

        cell.Tick = tick;
        cell.Flags = entry.Flags;
        cell.Length = (byte)entry.Input.Length;
        entry.Input.CopyTo(cell.Input);
        cell.CommandKind = entry.CommandKind;
        cell.CommandLength = (ushort)entry.CommandPayload.Length;
        if (entry.HasCommand)
        {
            var buffer = _commands[index] ??= new byte[RelayWire.MaxCommandBytes];
            entry.CommandPayload.CopyTo(buffer);
        }

        return true;
    }

    public bool TryGet(int tick, int slot, out InputEntry entry)
    {
        var index = Index(tick, slot);
        ref var cell = ref _cells[index];
        if (cell.Tick != tick)
        {
            entry = default;
            return false;
        }

        ReadOnlySpan<byte> input = cell.Input;
        input = input[..cell.Length];
        entry = cell.CommandKind == InputEntry.NoCommand
            ? new InputEntry(cell.Flags, input)
            : new InputEntry(cell.Flags, input, cell.CommandKind, _commands[index].AsSpan(0, cell.CommandLength));
        return true;
    }

    public void Release(int tick)
    {
        for (var slot = 0; slot < _slots; slot++)
        {
            _cells[Index(tick, slot)].Tick = 0;
        }
    }

    private int Index(int tick, int slot) => (tick % Window) * _slots + slot;

    private struct Cell
    {
        public int Tick;
        public int CommandKind;
        public ushort CommandLength;
        public byte Flags;
        public byte Length;
        public InputBytes Input;
    }

    [InlineArray(RelayWire.MaxInputBytes)]
    private struct InputBytes
    {
        private byte _first;
    }
}
