namespace Quillon.Lockstep.Systems;

/// <summary>A named set of systems that can be switched off together.</summary>
public class SystemGroup : SystemBase
{
    private readonly string _name;

    public SystemGroup(string name, params SystemBase[] children)
    {
        _name = name;
        foreach (var c in children)
            Add(c);
    }

    public override string Name => _name;
}
