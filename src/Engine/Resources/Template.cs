using Quillon.Engine.Objects;

namespace Quillon.Engine.Resources;

/// <summary>
/// A template ("prefab"): code registered under a resource path that builds an object tree. Each
/// instance's root is named after the built root with "(Clone)" appended.
/// </summary>
public sealed class Template
{
    internal Template(string path, Func<GameEngine, SceneObject> build)
    {
        Path = path;
        Build = build;
        int slash = path.LastIndexOf('/');
        Name = slash < 0 ? path : path[(slash + 1)..];
    }

    public string Path { get; }

    /// <summary>The last part of the path, as a template file would be named.</summary>
    public string Name { get; }

    internal Func<GameEngine, SceneObject> Build { get; }

    public override string ToString() => Path;
}
