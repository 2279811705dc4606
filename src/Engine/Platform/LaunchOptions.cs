using System.Globalization;

namespace Quillon.Engine.Platform;

/// <summary>
/// The desktop program's own switches. Everything else on the command line is left for the game
/// (such as "-userID abc"). A switch's value may follow it or an equals sign ("--frames=60").
/// </summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The switches of the program and what each does, in the order the usage lists them.</summary>
    public static IReadOnlyList<(string Switch, string Meaning)> Switches { get; } =
    [
        ("--data-dir DIR", "the folder of the player's files (local storage, device id, replays, backend database, analytics events, crash reports); the default is the user's data folder"),
        ("--headless", "run the game loop without a window"),
        ("--frames N", "stop after N frames"),
        ("--screenshot FILE.png", "save a frame to FILE.png: the last one with --frames, else the first one the start-up draws"),
        ("--screenshot-at N:FILE.png", "save frame N to FILE.png; may be given again for more pictures of one run, which then ends after the last"),
        ("--window WxH", $"the window size, {DefaultWidth}x{DefaultHeight} unless given"),
        ("--scene NAME", "the first scene to open instead of the start (Fixture shows the drawing fixture)"),
        ("--link URL", "the link the game was opened with"),
        ("--version", "print the version and end"),
        ("-h, --help", "print this help and end"),
    ];

    public string? DataDirectory { get; private init; }

    public bool Headless { get; private init; }

    /// <summary>Frames to run before stopping; none runs until the window closes or the game quits.</summary>
    public int? Frames { get; private init; }

    public string? ScreenshotPath { get; private init; }

    /// <summary>The pictures "--screenshot-at" asks for: a frame (counted from 1) and its file each, in frame order.</summary>
    public IReadOnlyList<(int Frame, string Path)> ScreenshotsAt { get; private init; } = Array.Empty<(int, string)>();

    /// <summary>
    /// A run that saves pictures: its frames are stepped by a fixed frame time as fast as they draw, so a picture
    /// of frame N shows the same moment of the game however slow or busy the machine is.
    /// </summary>
    public bool TakesScreenshots => ScreenshotPath is not null || ScreenshotsAt.Count > 0;

    public int WindowWidth { get; private init; } = DefaultWidth;

    public int WindowHeight { get; private init; } = DefaultHeight;

    /// <summary>The first scene to load instead of the game's start scene.</summary>
    public string? Scene { get; private init; }

    /// <summary>The link the app was opened with.</summary>
    public string? Link { get; private set; }

    /// <summary>"--help" or "-h" was given: the program prints its usage and does nothing else.</summary>
    public bool ShowHelp { get; private init; }

    /// <summary>"--version" was given: the program prints its version and does nothing else.</summary>
    public bool ShowVersion { get; private init; }

    public IReadOnlyList<string> GameArguments { get; private init; } = Array.Empty<string>();

    /// <summary>The same options without the launch link (one that was refused).</summary>
    public LaunchOptions WithoutLink()
    {
        var copy = (LaunchOptions)MemberwiseClone();
        copy.Link = null;
        return copy;
    }

    /// <summary>
    /// The usage text: the program's switches, then the game's own (<paramref name="gameSwitches"/>) and what
    /// <paramref name="closing"/> adds (such as the exit codes).
    /// </summary>
    public static string Usage(IEnumerable<(string Switch, string Meaning)> gameSwitches, string closing = "")
    {
        ArgumentNullException.ThrowIfNull(gameSwitches);
        var lines = Switches.Take(Switches.Count - 2).Concat(gameSwitches).Concat(Switches.Skip(Switches.Count - 2)).ToList();
        var width = lines.Max(line => line.Switch.Length) + 2;
        var text = new System.Text.StringBuilder("usage: Quillon [switches] [game arguments]\n");
        foreach (var (name, meaning) in lines)
        {
            text.Append("  ").Append(name.PadRight(width)).Append(meaning).Append('\n');
        }

        text.Append("A switch's value may also follow an equals sign (--frames=60). Any other argument is left for the game (such as -userID abc).\n");
        return text.Append(closing).ToString().TrimEnd('\n');
    }

    /// <summary>
    /// Reads the switches; a wrong one throws <see cref="FormatException"/> naming it. <paramref name="gameSwitches"/>
    /// are the game's own switches that take a value (such as "--edition"), <paramref name="gameFlags"/> those that
    /// take none (such as "--practice"): they (and a switch's value) go to <see cref="GameArguments"/>, so a typo in
    /// one of ours is still refused.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> arguments, IReadOnlyCollection<string>? gameSwitches = null, IReadOnlyCollection<string>? gameFlags = null)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        string? dataDirectory = null, screenshot = null, scene = null, link = null;
        int? frames = null;
        var shotsAt = new List<(int Frame, string Path)>();
        var headless = false;
        int width = DefaultWidth, height = DefaultHeight;
        var rest = new List<string>();
        for (var i = 0; i < arguments.Count; i++)
        {
            var (name, inlineValue) = Split(arguments[i]);
            switch (name)
            {
                case "--help" or "-h":
                    return new LaunchOptions { ShowHelp = true };
                case "--version":
                    return new LaunchOptions { ShowVersion = true };
                case "--data-dir":
                    dataDirectory = ValueOf(name, inlineValue, arguments, ref i);
                    break;
                case "--headless":
                    NoValue(name, inlineValue);
                    headless = true;
                    break;
                case "--frames":
                    frames = ParseFrames(ValueOf(name, inlineValue, arguments, ref i));
                    break;
                case "--screenshot":
                    screenshot = PngPath(name, ValueOf(name, inlineValue, arguments, ref i));
                    break;
                case "--screenshot-at":
                    shotsAt.Add(ParseShotAt(ValueOf(name, inlineValue, arguments, ref i)));
                    break;
                case "--window":
                    (width, height) = ParseSize(ValueOf(name, inlineValue, arguments, ref i));
                    break;
                case "--scene":
                    scene = ValueOf(name, inlineValue, arguments, ref i);
                    break;
                case "--link":
                    link = ValueOf(name, inlineValue, arguments, ref i);
                    break;
                default:
                    if (gameFlags is not null && gameFlags.Contains(name))
                    {
                        NoValue(name, inlineValue);
                        rest.Add(name);
                        break;
                    }

                    if (gameSwitches is not null && gameSwitches.Contains(name))
                    {
                        rest.Add(name);
                        rest.Add(ValueOf(name, inlineValue, arguments, ref i));
                        break;
                    }

                    if (name.StartsWith("--", StringComparison.Ordinal))
                    {
                        throw new FormatException($"{name}: not a switch of this program");
                    }

                    rest.Add(arguments[i]);
                    break;
            }
        }

        if (headless && (screenshot is not null || shotsAt.Count > 0))
        {
            throw new FormatException($"{(screenshot is not null ? "--screenshot" : "--screenshot-at")}: needs a window, so it cannot go with --headless");
        }

        CheckShotsAt(shotsAt, screenshot, frames);

        return new LaunchOptions
        {
            DataDirectory = dataDirectory,
            Headless = headless,
            Frames = frames,
            ScreenshotPath = screenshot,
            ScreenshotsAt = shotsAt.OrderBy(shot => shot.Frame).ToList(),
            WindowWidth = width,
            WindowHeight = height,
            Scene = scene,
            Link = link,
            GameArguments = rest,
        };
    }

    // "--name=value" is "--name value"; a single-dash argument is the game's and stays whole.
    private static (string Name, string? Value) Split(string argument)
    {
        var equals = argument.IndexOf('=', StringComparison.Ordinal);
        return argument.StartsWith("--", StringComparison.Ordinal) && equals > 2
            ? (argument[..equals], argument[(equals + 1)..])
            : (argument, null);
    }

    private static string ValueOf(string name, string? inlineValue, IReadOnlyList<string> arguments, ref int index)
    {
        var value = inlineValue;
        if (value is null)
        {
            if (index + 1 >= arguments.Count || arguments[index + 1].StartsWith("--", StringComparison.Ordinal))
            {
                throw new FormatException($"{name}: a value must follow");
            }

            index++;
            value = arguments[index];
        }

        if (string.IsNullOrWhiteSpace(value))
        {
            throw new FormatException($"{name}: the value is empty");
        }

        return value;
    }

    private static void NoValue(string name, string? inlineValue)
    {
        if (inlineValue is not null)
        {
            throw new FormatException($"{name}: takes no value, but \"{inlineValue}\" was given");
        }
    }

    private static int ParseFrames(string text)
    {
        if (text.Length > 0 && text.All(char.IsAsciiDigit) && !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            throw new FormatException($"--frames: {text} is too large; at most {int.MaxValue.ToString(CultureInfo.InvariantCulture)} frames");
        }

        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
        {
            throw new FormatException($"--frames: \"{text}\" is not a whole number of frames above 0");
        }

        return count;
    }

    private static string PngPath(string name, string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? path : throw new FormatException($"{name}: \"{path}\" does not end in .png");

    // "N:FILE.png": the frame is digits up to the first colon, so a path may hold colons of its own.
    private static (int Frame, string Path) ParseShotAt(string text)
    {
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            throw new FormatException($"--screenshot-at: \"{text}\" is not FRAME:FILE.png");
        }

        var frame = text[..colon];
        if (!int.TryParse(frame, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1)
        {
            throw new FormatException($"--screenshot-at: \"{frame}\" in \"{text}\" is not a whole number of frames above 0");
        }

        var path = text[(colon + 1)..];
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new FormatException($"--screenshot-at: \"{text}\" names no file");
        }

        return (number, PngPath("--screenshot-at", path));
    }

    private static void CheckShotsAt(List<(int Frame, string Path)> shots, string? screenshot, int? frames)
    {
        var all = shots.Concat(screenshot is not null && frames is { } end ? [(end, screenshot)] : []).ToList();
        foreach (var (frame, path) in shots)
        {
            if (frames is { } last && frame > last)
            {
                throw new FormatException($"--screenshot-at: frame {frame.ToString(CultureInfo.InvariantCulture)} comes after the last frame (--frames {last.ToString(CultureInfo.InvariantCulture)})");
            }
        }

        // --screenshot with --frames is the last frame's picture.
        if (all.GroupBy(shot => shot.Frame).FirstOrDefault(same => same.Count() > 1) is { } twice)
        {
            throw new FormatException($"--screenshot-at: frame {twice.Key.ToString(CultureInfo.InvariantCulture)} is asked for twice{(screenshot is not null && twice.Key == frames ? " (--screenshot with --frames is the last frame)" : "")}");
        }

        var paths = shots.Select(shot => shot.Path).Concat(screenshot is null ? [] : [screenshot]);
        if (paths.GroupBy(path => Path.GetFullPath(path), StringComparer.Ordinal).FirstOrDefault(same => same.Count() > 1) is { } again)
        {
            throw new FormatException($"--screenshot-at: {again.First()} is named for two pictures");
        }
    }

    private static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) &&
            width is >= 160 and <= 16384 && height is >= 120 and <= 16384)
        {
            return (width, height);
        }

        throw new FormatException($"--window: \"{text}\" is not WIDTHxHEIGHT between 160x120 and 16384x16384");
    }
}
