using Quillon.Engine.Drawing;
using Quillon.Engine.Platform;
using Quillon.Game.App.Startup;

namespace Quillon.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitBadArguments = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitFailed = 1;

    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args, [LoadApp.EditionArgument]);
            LoadApp.ChooseEdition(options.GameArguments);
        }
        catch (Exception error) when (error is FormatException or ArgumentException)
        {
            Console.Error.WriteLine("Quillon: " + error.Message);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return ExitBadArguments;
        }

        if (!options.Headless && !DisplayCheck.IsDisplayAvailable())
        {
            Console.Error.WriteLine("Quillon: cannot open a window: " + DisplayCheck.Explain());
            return ExitNoDisplay;
        }

        try
        {
            return new DesktopRunner(options).Run();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine("Quillon: " + error.Message);
            return ExitFailed;
        }
    }
}
