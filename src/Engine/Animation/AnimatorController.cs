namespace Quillon.Engine.Animation;

/// <summary>A named set of parameters; the drawing layer picks poses from the controller's name and the values.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorParameter> _parameters = new(StringComparer.Ordinal);

    public AnimatorController(string name, IEnumerable<AnimatorParameter> parameters)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        foreach (var p in parameters) _parameters[p.Name] = p;
    }

    public string Name { get; }

    public IReadOnlyCollection<AnimatorParameter> Parameters => _parameters.Values;

    public bool TryGet(string name, out AnimatorParameter parameter) => _parameters.TryGetValue(name, out parameter!);

    public override string ToString() => Name;
}
