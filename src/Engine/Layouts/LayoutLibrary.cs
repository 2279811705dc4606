using Quillon.Engine.Objects;
using Quillon.Engine.Themes;

namespace Quillon.Engine.Layouts;

/// <summary>
/// The theme and the layout files of one folder (the authored "ui" folder), each read and checked once, on first
/// use. A layout's name is its path under the folder without ".json" ("home", "screens/settings"). One library
/// is shared by every engine of a process, and engines run on threads of their own, so the files read go
/// through one gate.
/// </summary>
public sealed class LayoutLibrary
{
    private readonly Dictionary<string, LayoutDocument> _documents = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private Theme? _theme;

    public LayoutLibrary(string folder)
    {
        Folder = folder ?? throw new ArgumentNullException(nameof(folder));
    }

    public string Folder { get; }

    public Theme Theme
    {
        get
        {
            if (Volatile.Read(ref _theme) is { } theme) return theme;
            lock (_gate)
            {
                return _theme ??= Theme.LoadFile(Path.Combine(Folder, Theme.FileName));
            }
        }
    }

    /// <summary>The checked layout of that name; an error naming the file when it is missing or wrong.</summary>
    public LayoutDocument Document(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
            throw new ArgumentException("LayoutLibrary: \"" + name + "\" is not a layout name", nameof(name));
        var theme = Theme;
        lock (_gate)
        {
            if (_documents.TryGetValue(name, out var document)) return document;
            string path = Path.Combine(Folder, name.Replace('/', Path.DirectorySeparatorChar) + ".json");
            if (!File.Exists(path)) throw new FileNotFoundException("LayoutLibrary: no layout \"" + name + "\" (" + path + ")", path);
            document = LayoutDocument.Parse(File.ReadAllText(path), name, theme);
            _documents[name] = document;
            return document;
        }
    }

    /// <summary>Builds the layout under <paramref name="parent"/>.</summary>
    public SceneObject Build(string name, SceneObject? parent, GameEngine? engine = null) =>
        Document(name).Build(engine ?? parent?.Engine ?? GameEngine.Current, parent);

    /// <summary>Reads and checks every layout file of the folder; the first mistake is the error.</summary>
    public IReadOnlyList<LayoutDocument> LoadAll()
    {
        var all = new List<LayoutDocument>();
        foreach (var path in Directory.EnumerateFiles(Folder, "*.json", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
        {
            string name = Path.GetRelativePath(Folder, path).Replace(Path.DirectorySeparatorChar, '/');
            if (name == Theme.FileName) continue;
            all.Add(Document(name[..^".json".Length]));
        }
        return all;
    }

    /// <summary>The node at <paramref name="path"/> below a built layout's root; an error naming the layout when it is not there.</summary>
    public static SceneObject Node(SceneObject root, string path)
    {
        ArgumentNullException.ThrowIfNull(root);
        var found = root.Transform.Find(path);
        if (found == null)
        {
            string layout = root.GetComponent<LayoutRoot>()?.LayoutName ?? root.Name;
            throw new InvalidOperationException("Layout \"" + layout + "\": no node \"" + path + "\" under \"" + root.Name + "\"");
        }
        return found.Owner;
    }

    /// <summary>The component <typeparamref name="T"/> on the node at <paramref name="path"/>.</summary>
    public static T Get<T>(SceneObject root, string path) where T : class
    {
        var node = Node(root, path);
        return node.GetComponent<T>() ?? throw new InvalidOperationException(
            "Layout \"" + (root.GetComponent<LayoutRoot>()?.LayoutName ?? root.Name) + "\": the node \"" + path + "\" has no " + typeof(T).Name);
    }
}
