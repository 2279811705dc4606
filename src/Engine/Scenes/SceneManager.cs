using Quillon.Engine.Core;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is code registered under its name that builds its objects; loading one
/// replaces the current scene (objects kept across loads stay), either at the start of the next frame
/// or in the background with a done flag.
/// </summary>
public sealed class SceneManager
{
    /// <summary>The name of the set that holds objects kept across scene loads.</summary>
    public const string SurvivingSceneName = "KeepAcrossScenes";

    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pendingName;
    private SceneLoadOperation? _pendingOperation;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("", engine);
        Surviving = new Scene(SurvivingSceneName, engine);
    }

    public Scene ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene.Name;

    public Scene Surviving { get; }

    /// <summary>How many scene loads have completed.</summary>
    public int LoadCount { get; private set; }

    public bool IsLoadPending => _pendingName != null;

    internal Scene SceneForNewObjects => ActiveScene;

    public IReadOnlyCollection<string> RegisteredNames => _builders.Keys;

    /// <summary>Registers the code that builds the scene <paramref name="name"/>; a second registration replaces the first.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool IsRegistered(string name) => name != null && _builders.ContainsKey(name);

    /// <summary>Replaces the current scene at the start of the next frame. An unknown name is logged and changes nothing.</summary>
    public bool LoadScene(string name)
    {
        if (!CheckName(name, "LoadScene")) return false;
        _pendingOperation?.Finish(false);
        _pendingOperation = null;
        _pendingName = name;
        return true;
    }

    /// <summary>
    /// Starts loading the scene in the background: it is prepared during the next frame and put in
    /// place at the start of the one after; the operation is done from then on. An unknown name gives
    /// an operation that is done at once without success.
    /// </summary>
    public SceneLoadOperation LoadSceneInBackground(string name)
    {
        var op = new SceneLoadOperation(name ?? "");
        if (!CheckName(name!, "LoadSceneInBackground"))
        {
            op.Finish(false);
            return op;
        }
        _pendingOperation?.Finish(false);
        _pendingName = name;
        _pendingOperation = op;
        op.FramesLeft = 2;
        return op;
    }

    /// <summary>Puts a pending scene in place now; the frame calls it first thing.</summary>
    internal void ApplyPending()
    {
        if (_pendingName == null) return;
        if (_pendingOperation != null && --_pendingOperation.FramesLeft > 0)
        {
            _pendingOperation.Progress = 0.9f;
            return;
        }
        var name = _pendingName;
        var op = _pendingOperation;
        _pendingName = null;
        _pendingOperation = null;
        Switch(name);
        op?.Finish(true);
    }

    private void Switch(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) SceneObject.Destroy(root);
        old.IsLoaded = false;
        _engine.Lifecycle.ProcessRemovals();

        var scene = new Scene(name, _engine);
        ActiveScene = scene;
        _engine.Lifecycle.BeginBuild();
        try
        {
            _builders[name](scene);
        }
        catch (Exception e)
        {
            _engine.Log.Write(LogLevel.Error, "SceneManager: building the scene \"" + name + "\" failed: " + e.Message, null, e.StackTrace ?? "");
        }
        finally
        {
            _engine.Lifecycle.EndBuild();
        }
        LoadCount++;
        _engine.Log.Info("SceneManager: loaded the scene \"" + name + "\"");
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Raised after a scene is built and its objects have been created and enabled.</summary>
    public event Action<Scene>? SceneLoaded;

    private bool CheckName(string name, string operation)
    {
        if (name != null && _builders.ContainsKey(name)) return true;
        _engine.Log.Error("SceneManager." + operation + ": no scene is registered under the name \"" + name + "\"");
        return false;
    }
}
