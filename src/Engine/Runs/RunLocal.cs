using System.Runtime.CompilerServices;

namespace Quillon.Engine;

/// <summary>
/// A value the game keeps for one run: each engine holds its own, made from the initial value the first time
/// the run reads it, so a new engine starts clean and two engines in one process never see each other's.
/// The run is the one of <see cref="GameEngine.Current"/>, which follows the code that engine started
/// (routines, tasks, worker threads). Reading and writing allocate nothing after the first use.
/// </summary>
public sealed class RunLocal<T>
{
    private readonly Func<T>? _make;
    private readonly T _initial;

    internal readonly int Slot = RunState.NextSlot();

    /// <summary>Starts every run with <paramref name="initial"/> (a value, or a reference all runs may share).</summary>
    public RunLocal(T initial = default!) => _initial = initial;

    /// <summary>Starts every run with its own value made by <paramref name="make"/> (a fresh list, record, ...).</summary>
    public RunLocal(Func<T> make)
    {
        _make = make ?? throw new ArgumentNullException(nameof(make));
        _initial = default!;
    }

    /// <summary>The value of the current run, as a variable: read it, assign it, pass it by reference.</summary>
    public ref T Value => ref (GameEngine.CurrentOrNull?.Run ?? RunState.Detached).Box(this).Value!;

    internal T Initial() => _make is null ? _initial : _make();
}

/// <summary>The values one engine keeps for its run, one box per <see cref="RunLocal{T}"/>.</summary>
public sealed class RunState
{
    private static int _slots;

    /// <summary>
    /// The run of code that no engine runs (a tool reading records before making one, a test of a record alone);
    /// process-wide, as such code has no client to belong to.
    /// </summary>
    internal static readonly RunState Detached = new();

    private readonly object _gate = new();
    private volatile object?[] _boxes = new object?[256];

    internal static int NextSlot() => Interlocked.Increment(ref _slots) - 1;

    internal StrongBox<T> Box<T>(RunLocal<T> local)
    {
        var boxes = _boxes;
        int slot = local.Slot;
        if (slot < boxes.Length && boxes[slot] is StrongBox<T> box) return box;
        return MakeBox(local);
    }

    private StrongBox<T> MakeBox<T>(RunLocal<T> local)
    {
        // The initial value is made outside the gate, as making it may read other values of the run.
        var made = new StrongBox<T>(local.Initial());
        lock (_gate)
        {
            var boxes = _boxes;
            if (local.Slot >= boxes.Length)
            {
                Array.Resize(ref boxes, Math.Max(boxes.Length * 2, local.Slot + 1));
                _boxes = boxes;
            }

            if (boxes[local.Slot] is StrongBox<T> raced) return raced;
            boxes[local.Slot] = made;
            return made;
        }
    }
}
