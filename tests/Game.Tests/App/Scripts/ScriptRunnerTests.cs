/*
 * Parses script text into a GameScript, hands it to a ScriptRunner on an EngineDriver, and steps
 * the engine by hand so that waits of 30 s or more pass in engine time. Building the driver only
 * registers the Scripted scene; tests that play a script load it themselves, before or after the
 * runner starts. Results are read from the runner's ExitCode, the engine's QuitRequested flag and
 * the two writers that collect output and errors. Scripts with wrong lines or arguments are
 * refused with a FormatException before a runner exists.
 */
using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Scripts;

namespace Quillon.Game.Tests.App.Scripts;

/// <summary>Scripts played through the widgets and the log: each step waits for what it needs, and one that waits 30 s gives up.</summary>
public sealed class ScriptRunnerTests
{
    /// <summary>
    /// The driver receives RegisterScene as a callback, and the scene's objects are built when the
    /// scene is loaded, not here.
    /// </summary>
    private readonly EngineDriver _driver = new(RegisterScene);
    private readonly StringWriter _output = new();
    private readonly StringWriter _errors = new();

    [Fact]
    public void A_script_presses_types_reads_the_screen_and_the_log_and_quits()
    {
        var runner = Play("""
            # the scene comes a little later
            wait-screen Scripted
            click Canvas/Go
            wait-log Go was pressed
            type Canvas/Code xyz12
            wait-text Canvas/Status typed XYZ12
            echo-log team code ([A-Z0-9]{5})
            quit
            """);

        // The scene is loaded after the runner has started, so the first step really has to wait
        // for it.
        _driver.Engine.Scenes.LoadScene("Scripted");
        _driver.StepUntil(() => runner.IsDone, 600);

        Assert.True(_driver.Engine.QuitRequested);
        // A normal quit leaves ExitCode null; a step that gives up sets it.
        Assert.Null(runner.ExitCode);
        var lines = _output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // echo-log prints the captured group and not the whole log line: "joining team code XYZ12"
        // yields XYZ12.
        Assert.Contains("echo-log: XYZ12", lines);
        Assert.Equal(7, lines.Count(line => line.StartsWith(ScriptRunner.DonePrefix, StringComparison.Ordinal)));
        Assert.StartsWith(ScriptRunner.DonePrefix + "line 2 (wait-screen Scripted) at ", lines[0], StringComparison.Ordinal);
        Assert.Equal("", _errors.ToString());
    }

    [Fact]
    public void Keys_are_held_from_key_down_to_key_up_and_a_wait_lets_the_seconds_pass()
    {
        _driver.LoadScene("Scripted");
        var runner = Play("key-down e\nwait-seconds 0.5\nkey-up e\nquit");
        var e = Quillon.Engine.Input.Key.E;
        var held = new List<(double At, bool Held)>();
        while (!runner.IsDone)
        {
            _driver.StepFrame(0.05);
            held.Add((_driver.Engine.Time.UnscaledElapsed, _driver.Engine.Input.IsKeyHeld(e)));
        }

        var down = held.Where(h => h.Held).ToList();
        // The key goes down, 0.5 s pass, and it comes up. With frames of 0.05 s the upper bound
        // leaves three frames for moving from step to step.
        Assert.InRange(down[^1].At - down[0].At, 0.5, 0.65);
        Assert.False(held[^1].Held);
    }

    [Fact]
    public void A_wait_file_step_holds_the_script_until_another_program_makes_the_file()
    {
        _driver.LoadScene("Scripted");
        // The random part of the name ensures that the file does not exist when the script starts.
        var gate = Path.Combine(Path.GetTempPath(), "quillon-gate-" + Guid.NewGuid().ToString("N"));
        var runner = Play("wait-file " + gate + "\nquit");

        _driver.StepSeconds(5);
        Assert.False(runner.IsDone);
        // An empty file is enough, as the step waits for the file to exist and not for content.
        File.WriteAllText(gate, "");
        try
        {
            _driver.StepUntil(() => runner.IsDone, 60);
            Assert.True(_driver.Engine.QuitRequested);
            Assert.Null(runner.ExitCode);
        }
        finally
        {
            File.Delete(gate);
        }
    }

    /// <summary>
    /// Each row can never be satisfied in the Scripted scene: the click targets are covered or
    /// disabled, the label keeps "waiting", and no other scene, log line or file turns up. The
    /// message must give the state found, not just the step that failed.
    /// </summary>
    [Theory]
    [InlineData("wait-screen Elsewhere", "line 1 (wait-screen Elsewhere) gave up after 30 s: the scene is \"Scripted\"")]
    [InlineData("click Canvas/Covered", "\"Canvas/Covered\" is not under the pointer")]
    [InlineData("click Canvas/Off", "\"Canvas/Off\" is disabled")]
    [InlineData("wait-text Canvas/Status never", "\"Canvas/Status\" shows \"waiting\"")]
    [InlineData("wait-log nobody says this", "no log line holds \"nobody says this\"")]
    [InlineData("wait-file /nonexistent/quillon-gate", "no file \"/nonexistent/quillon-gate\"")]
    public void A_step_that_waits_30_s_gives_up_with_what_it_waited_for_and_exit_code_6(string step, string why)
    {
        _driver.LoadScene("Scripted");
        var runner = Play(step + "\nquit");

        // 29.5 s is just inside the 30 s limit and one more second is just past it, so giving up
        // too early fails here and too late fails below.
        _driver.StepSeconds(29.5);
        Assert.Null(runner.ExitCode);
        _driver.StepSeconds(1);

        Assert.Equal(ScriptRunner.ExitGaveUp, runner.ExitCode);
        Assert.True(_driver.Engine.QuitRequested);
        Assert.Contains(why, _errors.ToString(), StringComparison.Ordinal);
        Assert.StartsWith("Quillon: --script game.script: line 1 (", _errors.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("clik Canvas/Go", "line 1 (\"clik Canvas/Go\"): \"clik\" is not a step (the steps are wait-screen, click, type, wait-text, wait-log, echo-log, key-down, key-up, wait-seconds, wait-file, quit)")]
    [InlineData("key-down shift-w", "line 1 (\"key-down shift-w\"): key-down takes one key name")]
    [InlineData("wait-seconds 30", "line 1 (\"wait-seconds 30\"): wait-seconds takes a number of seconds from 0 to under 30 (a step's wait)")]
    [InlineData("\n\ntype Canvas/Code", "line 3 (\"type Canvas/Code\"): type takes a widget path and a text")]
    [InlineData("echo-log code ([A-Z", "line 1 (\"echo-log code ([A-Z\"): the pattern does not read")]
    [InlineData("quit now", "line 1 (\"quit now\"): quit takes nothing")]
    [InlineData("click", "line 1 (\"click\"): click takes one widget path")]
    public void A_wrong_line_is_refused_before_the_run_naming_the_file_and_the_line(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => GameScript.Parse(text, "game.script"));

        Assert.Contains("--script game.script: " + message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_step_wait_raised_by_the_switch_gives_up_only_after_it_and_allows_longer_waits()
    {
        var file = Path.Combine(Path.GetTempPath(), "quillon-script-" + Guid.NewGuid().ToString("N") + ".script");
        File.WriteAllText(file, "wait-seconds 40\nwait-screen Elsewhere\nquit");
        try
        {
            // FromArguments returns null when there is no --script switch, so the result is
            // asserted non-null here.
            var script = ScriptRunner.FromArguments(["--script", file, "--script-timeout", "90"])!;
            Assert.Equal(90, script.StepTimeout);
            // The same file is refused without the switch, because its wait of 40 s is not under
            // the default 30 s.
            Assert.Throws<FormatException>(() => ScriptRunner.FromArguments(["--script", file]));
            _driver.LoadScene("Scripted");
            var runner = ScriptRunner.Start(_driver.Engine, script, _output, _errors);

            // The timeout counts from the start of a step, not of the script: 40 s go to the first
            // step, and the second is then 0.5 s short of its 90 s.
            _driver.StepSeconds(40 + 89.5);
            Assert.Null(runner.ExitCode);
            _driver.StepSeconds(1);

            Assert.Equal(ScriptRunner.ExitGaveUp, runner.ExitCode);
            Assert.Contains("line 2 (wait-screen Elsewhere) gave up after 90 s", _errors.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("--script-timeout", "0")]
    [InlineData("--script-timeout", "-5")]
    [InlineData("--script-timeout", "soon")]
    [InlineData("--script-timeout", "3601")]
    [InlineData("--script-timeout")]
    public void A_wrong_step_wait_is_refused_naming_the_switch(params string[] timeout)
    {
        // The script name is not a file made by the test, yet the error must be about the timeout,
        // so the switch has to be checked before the file is read.
        var error = Assert.Throws<FormatException>(() => ScriptRunner.FromArguments(["--script", "any.script", .. timeout]));

        Assert.StartsWith("--script-timeout: ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_arguments_name_the_script_and_a_missing_file_is_refused()
    {
        // Arguments without --script mean no script, which is null and not an error. The switch
        // without a value, or with a file that cannot be read, is refused.
        Assert.Null(ScriptRunner.FromArguments(["-userID", "abc"]));
        Assert.Throws<FormatException>(() => ScriptRunner.FromArguments(["--script"]));
        var missing = Assert.Throws<FormatException>(() => ScriptRunner.FromArguments(["--script", "/no/such/file.script"]));
        Assert.Contains("cannot read \"/no/such/file.script\"", missing.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The name "game.script" is only a label for error messages; no file is read.
    /// </summary>
    private ScriptRunner Play(string text) => ScriptRunner.Start(_driver.Engine, GameScript.Parse(text, "game.script"), _output, _errors);

    /// <summary>
    /// Builds one widget for each situation the scripts need. Go writes the log line that wait-log
    /// looks for, and ending an edit in Code updates both the Status label and the log.
    /// </summary>
    private static void RegisterScene(GameEngine engine) => engine.Scenes.Register("Scripted", scene =>
    {
        var canvas = new SceneObject("Canvas", scene.Engine, widget: true);
        canvas.AddComponent<Canvas>();
        var status = Widget("Status", canvas, new Vector2(0, 300)).AddComponent<Label>();
        status.Text = "waiting";
        Button("Go", canvas, new Vector2(-300, 0)).OnClick.AddListener(() => scene.Engine.Log.Info("Go was pressed"));
        Button("Off", canvas, new Vector2(300, 0)).Interactable = false;
        Button("Covered", canvas, new Vector2(0, -300));
        // Cover is created after Covered at the same position and size, so it lies on top and
        // takes the pointer, which makes a click on Covered wait.
        Widget("Cover", canvas, new Vector2(0, -300)).AddComponent<Image>();

        var code = Widget("Code", canvas, new Vector2(0, 0));
        code.AddComponent<Image>();
        var text = Widget("Text", code, Vector2.Zero).AddComponent<Label>();
        // The label fills the middle of the field, so it must not catch the pointer in place of
        // Code.
        text.RaycastTarget = false;
        var field = code.AddComponent<InputField>();
        field.TextLabel = text;
        // The field starts with text so that typing has something to replace: the script expects
        // XYZ12, not OLDXYZ12.
        field.SetTextWithoutNotify("OLD");
        // Upper-casing the typed text shows that the handler ran, and the echo-log pattern accepts
        // capitals and digits only.
        field.OnEndEdit.AddListener(typed =>
        {
            status.Text = "typed " + typed.ToUpperInvariant();
            scene.Engine.Log.Info("joining team code " + typed.ToUpperInvariant());
        });
    });

    private static Button Button(string name, SceneObject canvas, Vector2 position)
    {
        var widget = Widget(name, canvas, position);
        widget.AddComponent<Image>();
        return widget.AddComponent<Button>();
    }

    /// <summary>
    /// At 240 by 80, widgets placed 300 apart do not touch: Go spans x from -420 to -180 and Code
    /// from -120 to 120. Cover overlaps Covered only because both get the same position.
    /// </summary>
    private static SceneObject Widget(string name, SceneObject parent, Vector2 position)
    {
        var widget = SceneObject.CreateWidget(name, parent);
        widget.RectTransform!.AnchoredPosition = position;
        widget.RectTransform.SizeDelta = new Vector2(240, 80);
        return widget;
    }
}
