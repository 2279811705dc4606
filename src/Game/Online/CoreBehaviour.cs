using Quillon.Engine.Objects;

namespace Darevev;

/// <summary>The base component of the online services: the scene object, its name and its transform, each looked up once.</summary>
public abstract class CoreBehaviour : Component
{
    private string? _name;
    private SceneObject? _sceneObject;
    private Transform? _transform;

    /// <summary>The scene object's name; writing a different text renames the object.</summary>
    public string name
    {
        get => _name ??= SceneObject.Name;
        set
        {
            if (!string.Equals(value, name, StringComparison.Ordinal))
            {
                SceneObject.Name = value;
                _name = value;
            }
        }
    }

    public SceneObject sceneObject => _sceneObject ??= SceneObject;

    public Transform transform => _transform ??= Transform;
}
