using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Engine.Input;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Engine.Testing;

/// <summary>
/// Runs an engine headless for tests: a manual clock, in-memory storage (or the store given), recording
/// audio, haptics and clipboard, and a captured log. It loads scenes, steps frames or seconds at the target
/// frame rate, clicks and scrolls widgets by name or path through the real pointer route, types, presses keys, and
/// reads what is shown, logged, played, felt and stored.
/// </summary>
public sealed class EngineDriver
{
    public EngineDriver(Action<GameEngine>? register = null, IKeyValueStore? storage = null, int screenWidth = 1920, int screenHeight = 1080)
    {
        Clock = new ManualClock();
        Engine = new GameEngine(Clock);
        LogSink = new CaptureLogSink();
        Engine.Log.AddSink(LogSink);
        Audio = new RecordingAudioBackend(() => (Engine.Time.UnscaledElapsed, Engine.Time.FrameCount));
        Engine.Audio = Audio;
        Haptics = new RecordingHaptics();
        Engine.Haptics = Haptics;
        Clipboard = new RecordingClipboard();
        Engine.Clipboard = Clipboard;
        Engine.Storage = storage ?? new InMemoryKeyValueStore();
        Engine.SetScreenSize(screenWidth, screenHeight);
        register?.Invoke(Engine);
    }

    public GameEngine Engine { get; }
    public ManualClock Clock { get; }
    public CaptureLogSink LogSink { get; }
    public RecordingAudioBackend Audio { get; }
    public RecordingHaptics Haptics { get; }
    public RecordingClipboard Clipboard { get; }
    public IKeyValueStore Storage => Engine.Storage;

    /// <summary>Seconds of one frame at the target frame rate (60 when none is set).</summary>
    public double FrameSeconds => 1.0 / (Engine.Time.TargetFrameRate > 0 ? Engine.Time.TargetFrameRate : 60);

    public IReadOnlyList<string> LogMessages => LogSink.Messages;

    public IReadOnlyList<PlayedSound> SoundsPlayed => Audio.Played;

    /// <summary>The haptic kinds asked for so far, in order.</summary>
    public IReadOnlyList<HapticKind> HapticsPlayed => Haptics.Played;

    public string ActiveScene => Engine.Scenes.ActiveSceneName;

    /// <summary>Asks for the scene and runs the frame that puts it in place.</summary>
    public void LoadScene(string name)
    {
        if (!Engine.Scenes.LoadScene(name))
            throw new InvalidOperationException("EngineDriver.LoadScene: no scene is registered under the name \"" + name + "\"");
        StepFrame();
    }

    /// <summary>Runs one frame of <paramref name="seconds"/>, or of the target frame rate's length.</summary>
    public void StepFrame(double? seconds = null)
    {
        Clock.Advance(seconds ?? FrameSeconds);
        Engine.RunFrame();
    }

    public void StepFrames(int count, double? seconds = null)
    {
        for (int i = 0; i < count; i++) StepFrame(seconds);
    }

    /// <summary>Runs frames at the target frame rate until at least this much time has passed.</summary>
    public int StepSeconds(double seconds)
    {
        double end = Engine.Time.UnscaledElapsed + seconds - Time.Tolerance;
        int frames = 0;
        while (Engine.Time.UnscaledElapsed < end)
        {
            StepFrame();
            frames++;
        }
        return frames;
    }

    /// <summary>Steps frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            StepFrame();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException("EngineDriver.StepUntil: the condition did not hold within " + maxFrames + " frames");
    }

    /// <summary>An active object by name or by path from a root ("Canvas/Dialog/Ok").</summary>
    public SceneObject Find(string nameOrPath) =>
        Engine.Find(nameOrPath) ?? throw new InvalidOperationException("EngineDriver: no active object \"" + nameOrPath + "\"");

    /// <summary>
    /// Presses and releases the pointer on the middle of the widget, a frame each. Fails when the widget
    /// is missing, off the screen or covered by another widget.
    /// </summary>
    public void Click(string nameOrPath) => ClickAt(PointOver(nameOrPath, "EngineDriver.Click"));

    public void ClickAt(Vector2 point)
    {
        Engine.Input.QueuePointerMove(point);
        Engine.Input.QueuePointerDown(point);
        StepFrame();
        Engine.Input.QueuePointerUp(point);
        StepFrame();
    }

    /// <summary>Presses at one point, moves to another in steps, and releases, a frame per step.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Engine.Input.QueuePointerMove(from);
        Engine.Input.QueuePointerDown(from);
        StepFrame();
        for (int i = 1; i <= steps; i++)
        {
            Engine.Input.QueuePointerMove(Vector2.Lerp(from, to, i / (float)steps));
            StepFrame();
        }
        Engine.Input.QueuePointerUp(to);
        StepFrame();
    }

    /// <summary>
    /// Turns the mouse wheel by <paramref name="notches"/> (positive away from the player) over the middle of
    /// the widget, in one frame. Fails like <see cref="Click"/> when the widget is not under the pointer.
    /// </summary>
    public void Scroll(string nameOrPath, float notches)
    {
        var point = PointOver(nameOrPath, "EngineDriver.Scroll");
        Engine.Input.QueuePointerMove(point);
        Engine.Input.QueueScroll(point, notches);
        StepFrame();
    }

    /// <summary>Clicks the input field, types the text in one frame, and ends the edit with Enter when asked.</summary>
    public void TypeInto(string nameOrPath, string text, bool pressEnter = true)
    {
        Click(nameOrPath);
        Engine.Input.QueueText(text);
        StepFrame();
        if (pressEnter) PressKey(Key.Enter);
    }

    /// <summary>Key down for one frame, then up for one frame.</summary>
    public void PressKey(Key key)
    {
        Engine.Input.QueueKeyDown(key);
        StepFrame();
        Engine.Input.QueueKeyUp(key);
        StepFrame();
    }

    public void PressKey(string name) => PressKey(KeyNames.Parse(name));

    public void HoldKey(Key key) => Engine.Input.QueueKeyDown(key);

    public void ReleaseKey(Key key) => Engine.Input.QueueKeyUp(key);

    /// <summary>The texts drawn now, back to front, without tags.</summary>
    public List<string> TextsShown() => Engine.Widgets.LabelsShown().Select(l => l.PlainText).ToList();

    public List<Image> ImagesShown() => Engine.Widgets.ImagesShown();

    /// <summary>The text of the label on the object, without tags.</summary>
    public string TextOf(string nameOrPath)
    {
        var obj = Find(nameOrPath);
        var label = obj.GetComponent<Label>() ?? obj.GetComponentInChildren<Label>()
            ?? throw new InvalidOperationException("EngineDriver.TextOf: \"" + nameOrPath + "\" shows no text");
        return label.PlainText;
    }

    public bool IsShown(string nameOrPath)
    {
        var obj = Engine.Find(nameOrPath);
        return obj != null && Engine.Widgets.CollectDrawList().Any(d => WidgetSystem.IsShown(d) && d.Graphic.Transform.IsChildOf(obj.Transform));
    }

    /// <summary>
    /// The middle of the widget, when the pointer there is over it (and not over a widget covering it). Laid out
    /// first, as the frame's input step lays out before it routes the pointer, so a widget shown since the last
    /// frame is found where the pointer will find it.
    /// </summary>
    private Vector2 PointOver(string nameOrPath, string operation)
    {
        var target = Find(nameOrPath);
        Engine.Widgets.RebuildLayouts();
        var rt = target.RectTransform ?? throw new InvalidOperationException(operation + ": \"" + target.Name + "\" is not a widget");
        var point = rt.WorldRect.Center;
        var hit = Engine.Widgets.HitTest(point);
        if (hit == null || !hit.Transform.IsChildOf(target.Transform))
            throw new InvalidOperationException(operation + ": \"" + nameOrPath + "\" is not under the pointer at " + point + (hit == null ? " (nothing is)" : " (\"" + hit.Transform.Path + "\" is)"));
        return point;
    }
}
