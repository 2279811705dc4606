using Quillon.Lockstep.Frames;

namespace Quillon.Lockstep.Systems;

/// <summary>
/// A stateless piece of the rules, run once per tick in the session's fixed order. Everything a
/// system keeps lives in the frame; a field on the system would not survive a rollback.
/// Signals are interfaces a system implements (see <see cref="Signals.ISignal"/>).
/// </summary>
public abstract class SystemBase
{
    private readonly List<SystemBase> _children = new();

    /// <summary>Position in the session's flattened list; the bit of the enabled set.</summary>
    public int RuntimeIndex { get; internal set; } = -1;

    public SystemBase? Parent { get; private set; }

    public IReadOnlyList<SystemBase> Children => _children;

    public virtual string Name => GetType().Name;

    /// <summary>Whether the system is enabled in a new frame.</summary>
    public virtual bool StartEnabled => true;

    /// <summary>Adds a child that runs right after this system while both are enabled.</summary>
    public SystemBase Add(SystemBase child)
    {
        if (child.Parent != null)
            throw new InvalidOperationException($"SystemBase.Add: {child.Name} already belongs to {child.Parent.Name}");
        child.Parent = this;
        _children.Add(child);
        return this;
    }

    /// <summary>Once, when the session initialises its first frame.</summary>
    public virtual void OnInit(Frame frame)
    {
    }

    /// <summary>Once per tick, in list order.</summary>
    public virtual void Update(Frame frame)
    {
    }

    public virtual void OnEnabled(Frame frame)
    {
    }

    public virtual void OnDisabled(Frame frame)
    {
    }

    public override string ToString() => Name;
}
