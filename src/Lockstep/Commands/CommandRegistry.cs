namespace Quillon.Lockstep.Commands;

/// <summary>
/// The command kinds a session can carry, numbered by registration. The framework's own two
/// kinds take the first numbers, so the game's come after them.
/// </summary>
public sealed class CommandRegistry
{
    private readonly List<(Type Type, Func<DeterministicCommand> Factory)> _kinds = new();
    private bool _frozen;

    public CommandRegistry()
    {
        Add<DebugCommand>();
        Add<CompoundCommand>();
    }

    public int Count => _kinds.Count;

    public CommandRegistry Add<T>() where T : DeterministicCommand, new()
    {
        if (_frozen)
            throw new InvalidOperationException($"CommandRegistry.Add<{typeof(T).Name}>: the simulation is already built");
        foreach (var k in _kinds)
        {
            if (k.Type == typeof(T))
                throw new InvalidOperationException($"CommandRegistry.Add<{typeof(T).Name}>: registered twice");
        }

        _kinds.Add((typeof(T), static () => new T()));
        return this;
    }

    /// <summary>The wire number of a command's kind; throws for an unregistered kind.</summary>
    public int GetId(DeterministicCommand command)
    {
        var t = command.GetType();
        for (var i = 0; i < _kinds.Count; i++)
        {
            if (_kinds[i].Type == t) return i;
        }

        throw new InvalidOperationException($"CommandRegistry.GetId: {t.Name} is not a registered command");
    }

    /// <summary>A fresh command of the kind, or null for an unknown number.</summary>
    public DeterministicCommand? Create(int id) => (uint)id < (uint)_kinds.Count ? _kinds[id].Factory() : null;

    public Type GetType(int id) => (uint)id < (uint)_kinds.Count
        ? _kinds[id].Type
        : throw new ArgumentOutOfRangeException(nameof(id), id, "CommandRegistry.GetType: no command kind has this number");

    internal CommandRegistry Freeze()
    {
        _frozen = true;
        return this;
    }
}
