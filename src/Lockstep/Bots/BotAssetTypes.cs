namespace Quillon.Lockstep.Bots;

/// <summary>
/// The action and decision classes a graph may name. Only registered classes can be made from data, so an
/// authored graph can never make the loader build an arbitrary type.
/// </summary>
public sealed class BotAssetTypes
{
    private readonly Dictionary<string, Type> _actions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _decisions = new(StringComparer.Ordinal);

    /// <summary>Registers an action class under its own class name.</summary>
    public BotAssetTypes Action<T>()
        where T : AIAction, new()
    {
        Add(_actions, typeof(T));
        return this;
    }

    /// <summary>Registers a decision class under its own class name.</summary>
    public BotAssetTypes Decision<T>()
        where T : HFSMDecision, new()
    {
        Add(_decisions, typeof(T));
        return this;
    }

    internal bool TryGetAction(string name, out Type type) => _actions.TryGetValue(name, out type!);

    internal bool TryGetDecision(string name, out Type type) => _decisions.TryGetValue(name, out type!);

    private static void Add(Dictionary<string, Type> table, Type type)
    {
        if (table.TryGetValue(type.Name, out Type? existing) && existing != type)
        {
            throw new ArgumentException($"Registering bot type '{type.FullName}': the name '{type.Name}' is already taken by '{existing.FullName}'");
        }

        table[type.Name] = type;
    }
}
