using System.Text.RegularExpressions;

namespace Quillon.Game.App.Scripts;

/// <summary>
/// A script of steps for end-to-end runs, one a line: "wait-screen NAME", "click PATH", "type PATH TEXT",
/// "wait-text PATH TEXT", "wait-log TEXT", "echo-log REGEX", "key-down KEY", "key-up KEY", "wait-seconds N",
/// "wait-file FILE" or "quit". A wait-file step is a gate another program opens by making the file, so programs that
/// start at different speeds can act together.
/// A key is named as the engine names keys ("w", "space", "left"). Blank lines and lines starting with '#' are
/// left out. A path names a widget as the scene tree does ("Canvas/Home/Play") and holds no blank; a text is the rest
/// of the line.
/// </summary>
public sealed class GameScript
{
    public static readonly string[] StepNames = ["wait-screen", "click", "type", "wait-text", "wait-log", "echo-log", "key-down", "key-up", "wait-seconds", "wait-file", "quit"];

    /// <summary>How long a step waits before it gives up, unless the run says otherwise.</summary>
    public const double DefaultStepTimeout = 30;

    /// <summary>The longest step wait a run may ask for: an hour.</summary>
    public const double MostStepTimeout = 3600;

    private GameScript(string file, IReadOnlyList<ScriptStep> steps, double stepTimeout)
    {
        File = file;
        Steps = steps;
        StepTimeout = stepTimeout;
    }

    public string File { get; }

    /// <summary>Seconds a step waits for what it needs before it gives up; a wait-seconds step must be shorter.</summary>
    public double StepTimeout { get; }

    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>Reads a script file; a missing file or a wrong line throws <see cref="FormatException"/> naming the file and the line.</summary>
    public static GameScript Load(string file, double stepTimeout = DefaultStepTimeout)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FormatException($"--script: cannot read \"{file}\": {error.Message}", error);
        }

        return Parse(text, file, stepTimeout);
    }

    public static GameScript Parse(string text, string file, double stepTimeout = DefaultStepTimeout)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!(stepTimeout > 0 && stepTimeout <= MostStepTimeout))
        {
            throw new ArgumentOutOfRangeException(nameof(stepTimeout), stepTimeout, "GameScript: a step's wait must be above 0 and at most " + MostStepTimeout + " s");
        }

        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length > 0 && !line.StartsWith('#'))
            {
                steps.Add(Step(i + 1, line, file, stepTimeout));
            }
        }

        return new GameScript(file, steps, stepTimeout);
    }

    private static ScriptStep Step(int number, string line, string file, double stepTimeout)
    {
        var parts = line.Split(' ', 2, StringSplitOptions.TrimEntries);
        var rest = parts.Length > 1 ? parts[1] : "";
        FormatException Wrong(string why) => new($"--script {file}: line {number} (\"{line}\"): {why}");

        switch (parts[0])
        {
            case "wait-screen":
                return rest.Length > 0 && !rest.Contains(' ') ? new(number, ScriptStepKind.WaitScreen, line, Text: rest) : throw Wrong("wait-screen takes one screen or scene name");
            case "click":
                return rest.Length > 0 && !rest.Contains(' ') ? new(number, ScriptStepKind.Click, line, rest) : throw Wrong("click takes one widget path");
            case "type":
            case "wait-text":
                var words = rest.Split(' ', 2, StringSplitOptions.TrimEntries);
                if (words.Length < 2 || words[0].Length == 0 || words[1].Length == 0)
                {
                    throw Wrong(parts[0] + " takes a widget path and a text");
                }

                return new(number, parts[0] == "type" ? ScriptStepKind.Type : ScriptStepKind.WaitText, line, words[0], words[1]);
            case "wait-log":
                return rest.Length > 0 ? new(number, ScriptStepKind.WaitLog, line, Text: rest) : throw Wrong("wait-log takes a text");
            case "echo-log":
                try
                {
                    return rest.Length > 0
                        ? new(number, ScriptStepKind.EchoLog, line, Text: rest, Pattern: new Regex(rest, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1)))
                        : throw Wrong("echo-log takes a pattern");
                }
                catch (ArgumentException error)
                {
                    throw Wrong("the pattern does not read: " + error.Message);
                }

            case "key-down":
            case "key-up":
                return rest.Length > 0 && Quillon.Engine.Input.KeyNames.TryParse(rest, out _)
                    ? new(number, parts[0] == "key-down" ? ScriptStepKind.KeyDown : ScriptStepKind.KeyUp, line, Text: rest)
                    : throw Wrong(parts[0] + " takes one key name");
            case "wait-seconds":
                return double.TryParse(rest, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds >= 0 && seconds < stepTimeout
                    ? new(number, ScriptStepKind.WaitSeconds, line, Text: rest)
                    : throw Wrong("wait-seconds takes a number of seconds from 0 to under " + stepTimeout.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (a step's wait)");
            case "wait-file":
                return rest.Length > 0 ? new(number, ScriptStepKind.WaitFile, line, Text: rest) : throw Wrong("wait-file takes a file");
            case "quit":
                return rest.Length == 0 ? new(number, ScriptStepKind.Quit, line) : throw Wrong("quit takes nothing");
            default:
                throw Wrong($"\"{parts[0]}\" is not a step (the steps are {string.Join(", ", StepNames)})");
        }
    }
}
