/*
 * Starts the game from the command line and turns the way it ends into an exit code. Main parses
 * the switches, answers help and version requests, then checks the edition, game arguments, script
 * and screenshot paths, and last the display, all before a DesktopRunner is made. The runner
 * shares the signal listener opened at the top, which stays open until Main returns. Errors are
 * told on standard error, and the calling shell gets the code.
 */
using Quillon.Engine.Drawing;
using Quillon.Engine.Platform;
using Quillon.Game.App.Scripts;
using Quillon.Game.App.Startup;

namespace Quillon.Desktop;

public static class Program
{
    /// <summary>
    /// Usage spells these numbers out as plain digits, so a changed or added code must be changed
    /// in that text too.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadArguments = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitDataFolder = 4;
    public const int ExitDataFolderInUse = 5;

    public static string Usage => LaunchOptions.Usage(GameStartup.Usage,
        "Exit codes: 0 done, 1 failed, 2 a wrong switch, 3 no display for the window,\n" +
        "            4 the data folder cannot be used, 5 another copy of the game is running on the data folder,\n" +
        $"            {ScriptRunner.ExitGaveUp} a step of the script gave up.");

    public static int Main(string[] args)
    {
        // Listening before anything else, so a signal during the start still ends in the orderly quit.
        using var signals = QuitSignals.Listen();
        LaunchOptions options;
        GameScript? script;
        try
        {
            options = LaunchOptions.Parse(args, GameStartup.Switches, GameStartup.Flags);
            // Help and version return before the edition and game arguments are checked, so only
            // an error from Parse itself can keep them from printing.
            if (options.ShowHelp)
            {
                Console.WriteLine(Usage);
                return ExitOk;
            }

            if (options.ShowVersion)
            {
                Console.WriteLine($"Quillon {LoadApp.VERSION_NAME} (build {LoadApp.BUILD_VERSION})");
                return ExitOk;
            }

            // Checked here for the exit code; the run's engine takes the edition when it is made.
            LoadApp.ChooseEdition(options.GameArguments);
            GameStartup.CheckArguments(options.GameArguments);
            script = ScriptRunner.FromArguments(options.GameArguments);
        }
        catch (Exception error) when (error is FormatException or ArgumentException)
        {
            return BadArguments(error.Message);
        }

        // Prepend puts the --screenshot path first, so its problem is reported ahead of one from
        // --screenshot-at. A path that was not given is null and is skipped.
        foreach (var (shot, name) in options.ScreenshotsAt.Select(at => ((string?)at.Path, "--screenshot-at")).Prepend((options.ScreenshotPath, "--screenshot")))
        {
            if (shot is not null && ScreenshotTarget.Problem(shot, name) is { } problem)
            {
                return BadArguments(problem);
            }
        }

        // A headless run opens no window, so it goes on without a display.
        if (!options.Headless && !DisplayCheck.IsDisplayAvailable())
        {
            Console.Error.WriteLine("Quillon: cannot open a window: " + DisplayCheck.Explain());
            return ExitNoDisplay;
        }

        // Made outside the try so that the last catch can still ask it for a crash report.
        var runner = new DesktopRunner(options, signals, script);
        try
        {
            return runner.Run();
        }
        catch (DataFolderInUseException error)
        {
            Console.Error.WriteLine($"Quillon: {error.Message}; close it, or give another --data-dir");
            return ExitDataFolderInUse;
        }
        catch (DataFolderException error)
        {
            Console.Error.WriteLine("Quillon: " + error.Message);
            return ExitDataFolder;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Catches are tried from the top, so the data folder errors above get their own codes
            // before this wider group answers 1, with a message but no crash report.
            Console.Error.WriteLine("Quillon: " + error.Message);
            return ExitFailed;
        }
        catch (Exception error)
        {
            var report = runner.ReportCrash(error);
            Console.Error.WriteLine($"Quillon: stopped by an unexpected error ({error.GetType().Name}: {error.Message})" +
                (report is null ? "" : "; the crash report is " + report));
            return ExitFailed;
        }
    }

    private static int BadArguments(string message)
    {
        Console.Error.WriteLine("Quillon: " + message);
        Console.Error.WriteLine("usage: Quillon [switches] [game arguments]; Quillon --help lists the switches");
        return ExitBadArguments;
    }
}
