using Quillon.Services.Relay.Wire;

namespace Quillon.Services.Relay;

/// <summary>
/// The inputs of the ticks not yet confirmed, per slot, in a ring of <see cref="Window"/> ticks: the first
/// copy of a tick's input is kept (the later packets only repeat it). Command payloads get their buffer on
/// first use and keep it, so a running match allocates nothing here.
/// </summary>
internal sealed class PendingInputs
{
    public const int Window = 128;

    private readonly int _slots;
    private readonly int[] _ticks;
    private readonly byte[] _flags;
    private readonly byte[] _lengths;
    private readonly byte[] _inputs;
    private readonly int[] _commandKinds;
    private readonly int[] _commandLengths;
    private readonly byte[]?[] _commands;

    public PendingInputs(int slots)
    {
        _slots = slots;
        var cells = Window * slots;
        _ticks = new int[cells];
        _flags = new byte[cells];
        _lengths = new byte[cells];
        _inputs = new byte[cells * RelayWire.MaxInputBytes];
        _commandKinds = new int[cells];
        _commandLengths = new int[cells];
        _commands = new byte[]?[cells];
    }

    public bool Has(int tick, int slot) => _ticks[Cell(tick, slot)] == tick;

    public bool HasCommand(int tick, int slot)
    {
        var cell = Cell(tick, slot);
        return _ticks[cell] == tick && _commandKinds[cell] != InputEntry.NoCommand;
    }

    /// <summary>Keeps the entry unless the tick's input of this slot is already held; false when it was.</summary>
    public bool Store(int tick, int slot, in InputEntry entry)
    {
        var cell = Cell(tick, slot);
        if (_ticks[cell] == tick)
        {
            return false;
        }

        _ticks[cell] = tick;
        _flags[cell] = entry.Flags;
        _lengths[cell] = (byte)entry.Input.Length;
        entry.Input.CopyTo(_inputs.AsSpan(cell * RelayWire.MaxInputBytes));
        _commandKinds[cell] = entry.CommandKind;
        _commandLengths[cell] = entry.CommandPayload.Length;
        if (entry.HasCommand)
        {
            var buffer = _commands[cell] ??= new byte[RelayWire.MaxCommandBytes];
            entry.CommandPayload.CopyTo(buffer);
        }

        return true;
    }

    public bool TryGet(int tick, int slot, out InputEntry entry)
    {
        var cell = Cell(tick, slot);
        if (_ticks[cell] != tick)
        {
            entry = default;
            return false;
        }

        var input = _inputs.AsSpan(cell * RelayWire.MaxInputBytes, _lengths[cell]);
        entry = _commandKinds[cell] == InputEntry.NoCommand
            ? new InputEntry(_flags[cell], input)
            : new InputEntry(_flags[cell], input, _commandKinds[cell], _commands[cell].AsSpan(0, _commandLengths[cell]));
        return true;
    }

    public void Release(int tick)
    {
        for (var slot = 0; slot < _slots; slot++)
        {
            _ticks[Cell(tick, slot)] = 0;
        }
    }

    private int Cell(int tick, int slot) => (tick % Window) * _slots + slot;
}
