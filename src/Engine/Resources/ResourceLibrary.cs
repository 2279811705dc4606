using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Resources;

/// <summary>
/// What the game loads by resource path: templates it instantiates, pictures and sound clips.
/// Paths are case-sensitive and use '/'.
/// </summary>
public sealed class ResourceLibrary
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    internal ResourceLibrary(GameEngine engine)
    {
        _engine = engine;
    }

    public Template RegisterTemplate(string path, Func<GameEngine, SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        var template = new Template(path, build);
        _templates[path] = template;
        return template;
    }

    public void RegisterPicture(string path, Picture picture)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _pictures[path] = picture ?? throw new ArgumentNullException(nameof(picture));
    }

    public void RegisterClip(string path, AudioClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _clips[path] = clip ?? throw new ArgumentNullException(nameof(clip));
    }

    /// <summary>The template under the path, or nothing (a missing template is not an error by itself).</summary>
    public Template? LoadTemplate(string path) => path != null && _templates.TryGetValue(path, out var t) ? t : null;

    public Picture? LoadPicture(string path) => path != null && _pictures.TryGetValue(path, out var p) ? p : null;

    public AudioClip? LoadClip(string path) => path != null && _clips.TryGetValue(path, out var c) ? c : null;

    /// <summary>Every picture whose path lies under the folder, in path order.</summary>
    public List<Picture> LoadAllPictures(string folder)
    {
        var prefix = string.IsNullOrEmpty(folder) ? "" : folder.TrimEnd('/') + "/";
        return _pictures.Where(p => p.Key.StartsWith(prefix, StringComparison.Ordinal))
            .OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => p.Value)
            .ToList();
    }

    /// <summary>Builds an instance of the template under the path; a missing path is logged and gives nothing.</summary>
    public SceneObject? Instantiate(string path, Transform? parent = null)
    {
        var template = LoadTemplate(path);
        if (template == null)
        {
            _engine.Log.Error("ResourceLibrary.Instantiate: no template is registered under the path \"" + path + "\"");
            return null;
        }
        return Instantiate(template, parent);
    }

    /// <summary>
    /// Builds an instance: its objects get creation and enabled when it is complete and placed, before
    /// this returns; start follows before their first frame step.
    /// </summary>
    public SceneObject Instantiate(Template template, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var lifecycle = _engine.Lifecycle;
        lifecycle.BeginBuild();
        SceneObject root;
        try
        {
            root = template.Build(_engine) ?? throw new InvalidOperationException("ResourceLibrary.Instantiate: the template \"" + template.Path + "\" built nothing");
            root.Name += "(Clone)";
            if (parent != null) root.Transform.SetParent(parent, false);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        }
        finally
        {
            lifecycle.EndBuild();
        }
        return root;
    }
}
