using System.Globalization;

namespace Quillon.Engine.Platform;

/// <summary>
/// The desktop program's own switches. Everything else on the command line is left for the game
/// (such as "-userID abc").
/// </summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int ScreenshotFramesWhenUnset = 5;

    public string? DataDirectory { get; private init; }

    public bool Headless { get; private init; }

    /// <summary>Frames to run before stopping; none runs until the window closes or the game quits.</summary>
    public int? Frames { get; private init; }

    public string? ScreenshotPath { get; private init; }

    public int WindowWidth { get; private init; } = DefaultWidth;

    public int WindowHeight { get; private init; } = DefaultHeight;

    /// <summary>The first scene to load instead of the game's start scene.</summary>
    public string? Scene { get; private init; }

    /// <summary>The link the app was opened with.</summary>
    public string? Link { get; private init; }

    public IReadOnlyList<string> GameArguments { get; private init; } = Array.Empty<string>();

    /// <summary>Frames to run, with a screenshot run stopping on its own after a few frames.</summary>
    public int? FramesToRun => Frames ?? (ScreenshotPath is null ? null : ScreenshotFramesWhenUnset);

    public static string Usage =>
        "usage: Quillon [--data-dir DIR] [--headless] [--frames N] [--screenshot FILE.png] [--window WxH] [--scene NAME] [--link URL] [game arguments]";

    /// <summary>
    /// Reads the switches; a wrong one throws <see cref="FormatException"/> naming it. <paramref name="gameSwitches"/>
    /// are the game's own switches that take a value (such as "--edition"): they and their value go to
    /// <see cref="GameArguments"/>, so a typo in one of ours is still refused.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> arguments, IReadOnlyCollection<string>? gameSwitches = null)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        string? dataDirectory = null, screenshot = null, scene = null, link = null;
        int? frames = null;
        var headless = false;
        int width = DefaultWidth, height = DefaultHeight;
        var rest = new List<string>();
        for (var i = 0; i < arguments.Count; i++)
        {
            var argument = arguments[i];
            switch (argument)
            {
                case "--data-dir":
                    dataDirectory = ValueAfter(arguments, ref i);
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--frames":
                    var text = ValueAfter(arguments, ref i);
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
                    {
                        throw new FormatException($"--frames: \"{text}\" is not a whole number of frames above 0");
                    }

                    frames = count;
                    break;
                case "--screenshot":
                    screenshot = ValueAfter(arguments, ref i);
                    if (!screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        throw new FormatException($"--screenshot: \"{screenshot}\" does not end in .png");
                    }

                    break;
                case "--window":
                    (width, height) = ParseSize(ValueAfter(arguments, ref i));
                    break;
                case "--scene":
                    scene = ValueAfter(arguments, ref i);
                    break;
                case "--link":
                    link = ValueAfter(arguments, ref i);
                    break;
                default:
                    if (gameSwitches is not null && gameSwitches.Contains(argument))
                    {
                        rest.Add(argument);
                        rest.Add(ValueAfter(arguments, ref i));
                        break;
                    }

                    if (argument.StartsWith("--", StringComparison.Ordinal))
                    {
                        throw new FormatException($"{argument}: not a switch of this program");
                    }

                    rest.Add(argument);
                    break;
            }
        }

        if (headless && screenshot is not null)
        {
            throw new FormatException("--screenshot: needs a window, so it cannot go with --headless");
        }

        return new LaunchOptions
        {
            DataDirectory = dataDirectory,
            Headless = headless,
            Frames = frames,
            ScreenshotPath = screenshot,
            WindowWidth = width,
            WindowHeight = height,
            Scene = scene,
            Link = link,
            GameArguments = rest,
        };
    }

    private static string ValueAfter(IReadOnlyList<string> arguments, ref int index)
    {
        var name = arguments[index];
        if (index + 1 >= arguments.Count || arguments[index + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new FormatException($"{name}: a value must follow");
        }

        index++;
        return arguments[index];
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
