using System.Collections;
using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Core;
using Quillon.Engine.Input;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;

namespace Quillon.Game.App.Scripts;

/// <summary>
/// Plays a script through the game as a player would: it looks at the screen and the log, presses widgets with the
/// pointer where they are drawn and types into fields, never calling the game's code. Each step waits for what it
/// needs (the widget shown and free to press, the text, the log line); one that waits longer than the script's step
/// wait (30 s of the game's clock unless "--script-timeout" says otherwise) gives up with a line saying what it
/// waited for, and the run ends with <see cref="ExitGaveUp"/>.
/// </summary>
public sealed class ScriptRunner : Component
{
    public const string Argument = "--script";

    /// <summary>
    /// The step wait of a run's script: end-to-end runs on a loaded machine raise it, since a program that starts slowly
    /// makes the others' steps wait longer for it.
    /// </summary>
    public const string TimeoutArgument = "--script-timeout";

    /// <summary>The program's exit code when a step gives up (4 already means an unusable data folder).</summary>
    public const int ExitGaveUp = 6;

    public const string EchoPrefix = "echo-log: ";

    /// <summary>What starts the line written when a step is done.</summary>
    public const string DonePrefix = "script done: ";

    /// <summary>Frames a widget must stay in one place before it is pressed.</summary>
    public const int SettledFrames = 3;

    private readonly CaptureLogSink _log = new();
    private GameScript? _script;
    private TextWriter _output = TextWriter.Null;
    private TextWriter _errors = TextWriter.Null;
    private int _logCursor;
    private double _stepStart;

    // Where the widget to press was seen, and on how many frames running: a screen that has just come in is still
    // being laid out, and a press aimed at where a button was a frame ago lands elsewhere.
    private (string Path, Vector2 Centre, int Frames) _aim;

    public static IEnumerable<(string Switch, string Meaning)> Usage =>
    [
        (Argument + " FILE", "play the steps of FILE as a player would (" + string.Join(", ", GameScript.StepNames) + "); a step that waits longer than its wait ends the run with exit code " + ExitGaveUp),
        (TimeoutArgument + " SECONDS", "how long a step of the --script waits before it gives up, above 0 and at most " + GameScript.MostStepTimeout + " (" + GameScript.DefaultStepTimeout + ")"),
    ];

    /// <summary>Set when the script gave up; the program ends with it.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>The step being played, or none once the script is done.</summary>
    public ScriptStep? Current { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>The script the game arguments name, or none; a script that cannot be read throws <see cref="FormatException"/>.</summary>
    public static GameScript? FromArguments(IReadOnlyList<string> arguments)
    {
        var timeout = GameScript.DefaultStepTimeout;
        string? file = null;
        var given = false;
        for (var i = 0; i < arguments.Count; i++)
        {
            if (arguments[i] == Argument)
            {
                given = true;
                file = i + 1 < arguments.Count ? arguments[i + 1] : throw new FormatException(Argument + ": the script file is missing");
            }
            else if (arguments[i] == TimeoutArgument)
            {
                var text = i + 1 < arguments.Count ? arguments[i + 1] : "";
                if (!double.TryParse(text, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out timeout)
                    || !(timeout > 0 && timeout <= GameScript.MostStepTimeout))
                {
                    throw new FormatException($"{TimeoutArgument}: \"{text}\" is not a number of seconds above 0 and at most {GameScript.MostStepTimeout}");
                }
            }
        }

        if (!given && arguments.Contains(TimeoutArgument))
        {
            throw new FormatException(TimeoutArgument + ": goes with " + Argument + " FILE");
        }

        return given ? GameScript.Load(file!, timeout) : null;
    }

    /// <summary>Starts playing the script on an object that outlives scene changes; echoes go to the output, give-ups to the errors.</summary>
    public static ScriptRunner Start(GameEngine engine, GameScript script, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(script);
        var holder = new SceneObject("ScriptRunner", engine);
        holder.SurviveSceneLoads();
        var runner = holder.AddComponent<ScriptRunner>();
        runner._script = script;
        runner._output = output ?? TextWriter.Null;
        runner._errors = errors ?? TextWriter.Null;
        engine.Log.AddSink(runner._log);
        runner.StartRoutine(runner.Play());
        return runner;
    }

    private IEnumerator Play()
    {
        foreach (var step in _script!.Steps)
        {
            Current = step;
            _aim = default;
            _stepStart = Time.UnscaledElapsed;
            var deadline = _stepStart + _script.StepTimeout;
            var why = "";
            while (!Ready(step, ref why))
            {
                if (Time.UnscaledElapsed >= deadline)
                {
                    GiveUp(step, why);
                    yield break;
                }

                yield return null;
            }

            switch (step.Kind)
            {
                case ScriptStepKind.Click:
                case ScriptStepKind.Type:
                    var point = Centre(Engine.Find(step.Path)!);
                    Engine.Input.QueuePointerMove(point);
                    Engine.Input.QueuePointerDown(point);
                    yield return null;
                    Engine.Input.QueuePointerUp(point);
                    yield return null;
                    if (step.Kind == ScriptStepKind.Type && Engine.Find(step.Path)?.GetComponentInChildren<InputField>() is { IsFocused: true } field)
                    {
                        // Erases what the field shows, then types, as a player would.
                        Engine.Input.QueueText(new string('\b', field.Text.Length) + step.Text);
                        yield return null;
                        Engine.Input.QueueText("\n");
                        yield return null;
                    }
                    else if (step.Kind == ScriptStepKind.Type)
                    {
                        GiveUp(step, "the field took no focus when pressed");
                        yield break;
                    }

                    break;
                case ScriptStepKind.KeyDown:
                    Engine.Input.QueueKeyDown(KeyNames.Parse(step.Text));
                    yield return null;
                    break;
                case ScriptStepKind.KeyUp:
                    Engine.Input.QueueKeyUp(KeyNames.Parse(step.Text));
                    yield return null;
                    break;
                case ScriptStepKind.Quit:
                    Report(step);
                    Current = null;
                    IsDone = true;
                    Engine.Quit();
                    yield break;
            }

            Report(step);
        }

        Current = null;
        IsDone = true;
    }

    /// <summary>Whether the step can be played now; when not, <paramref name="why"/> says what it waits for.</summary>
    private bool Ready(ScriptStep step, ref string why)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.WaitScreen:
                var scene = Engine.Scenes.ActiveSceneName;
                var screen = scene == SceneLoader.defaultSceneName ? MainUiManager.currentScreen.ToString() : "";
                why = $"the scene is \"{scene}\"" + (screen.Length > 0 ? $", the menu screen \"{screen}\"" : "");
                return scene == step.Text || screen == step.Text;
            case ScriptStepKind.Click:
            case ScriptStepKind.Type:
                return Pressable(step.Path, step.Kind == ScriptStepKind.Type, ref why);
            case ScriptStepKind.WaitText:
                return Shows(step.Path, step.Text, ref why);
            case ScriptStepKind.WaitSeconds:
                why = "the seconds to wait have not passed";
                return Time.UnscaledElapsed - _stepStart >= double.Parse(step.Text, System.Globalization.CultureInfo.InvariantCulture);
            case ScriptStepKind.WaitFile:
                why = $"no file \"{step.Text}\"";
                return File.Exists(step.Text);
            case ScriptStepKind.WaitLog:
            case ScriptStepKind.EchoLog:
                why = "no log line " + (step.Kind == ScriptStepKind.WaitLog ? "holds \"" + step.Text + "\"" : "matches " + step.Text);
                return ReadLog(step);
            default:
                return true;
        }
    }

    private bool Pressable(string path, bool field, ref string why)
    {
        var target = Engine.Find(path);
        if (target?.RectTransform is null)
        {
            why = $"no widget \"{path}\" is shown";
            return false;
        }

        var point = Centre(target);
        var hit = Engine.Widgets.HitTest(point);
        if (hit is null || !hit.Transform.IsChildOf(target.Transform))
        {
            why = $"\"{path}\" is not under the pointer at {point}" + (hit is null ? "" : $" (\"{hit.Transform.Path}\" is)");
            return false;
        }

        _aim = _aim.Path == path && _aim.Centre == point ? _aim with { Frames = _aim.Frames + 1 } : (path, point, 1);
        if (_aim.Frames < SettledFrames)
        {
            why = $"\"{path}\" is still moving";
            return false;
        }

        var selectable = field ? target.GetComponentInChildren<InputField>() : target.GetComponentInChildren<Selectable>();
        if (selectable is null || !selectable.Interactable)
        {
            why = selectable is null ? $"\"{path}\" holds no {(field ? "input field" : "button")}" : $"\"{path}\" is disabled";
            return false;
        }

        return true;
    }

    private bool Shows(string path, string text, ref string why)
    {
        var target = Engine.Find(path);
        if (target is null)
        {
            why = $"no widget \"{path}\" is shown";
            return false;
        }

        var shown = Engine.Widgets.LabelsShown().Where(label => label.Transform.IsChildOf(target.Transform)).Select(label => label.PlainText).ToList();
        why = $"\"{path}\" shows " + (shown.Count == 0 ? "no text" : string.Join(" | ", shown.Select(line => "\"" + line + "\"")));
        return shown.Any(line => line.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Looks at the lines logged since the last line a step matched, so each wait reads new lines.</summary>
    private bool ReadLog(ScriptStep step)
    {
        var lines = _log.Messages;
        for (var i = _logCursor; i < lines.Count; i++)
        {
            if (step.Kind == ScriptStepKind.WaitLog ? lines[i].Contains(step.Text, StringComparison.Ordinal) : step.Pattern!.Match(lines[i]) is { Success: true } match && Echo(match))
            {
                _logCursor = i + 1;
                return true;
            }
        }

        return false;
    }

    /// <summary>Each step's end, with the run's real time, so a harness can tell how long the game took between two of them.</summary>
    private void Report(ScriptStep step)
    {
        _output.WriteLine(FormattableString.Invariant($"{DonePrefix}{step} at {Time.UnscaledElapsed:0.000} s"));
        _output.Flush();
    }

    private bool Echo(System.Text.RegularExpressions.Match match)
    {
        _output.WriteLine(EchoPrefix + (match.Groups.Count > 1 ? match.Groups[1].Value : match.Value));
        _output.Flush();
        return true;
    }

    private void GiveUp(ScriptStep step, string why)
    {
        _errors.WriteLine($"Quillon: {Argument} {_script!.File}: {step} gave up after {_script.StepTimeout.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} s: {why}");
        _errors.Flush();
        ExitCode = ExitGaveUp;
        Current = null;
        Engine.Quit();
    }

    private static Vector2 Centre(SceneObject target) => target.RectTransform!.WorldRect.Center;
}
