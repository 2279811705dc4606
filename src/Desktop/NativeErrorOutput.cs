using System.Runtime.InteropServices;

namespace Quillon.Desktop;

/// <summary>
/// Sends the process's standard error nowhere while native code that chatters on it runs: on a machine without
/// sound the audio system prints dozens of lines while it looks for a device, and the game says what came of it
/// in one line of its own log instead.
/// </summary>
internal static class NativeErrorOutput
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static T Silenced<T>(Func<T> run)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return run();
        }

        Console.Error.Flush();
        var saved = Dup(StandardError);
        var nowhere = saved < 0 ? -1 : Open("/dev/null", WriteOnly);
        if (nowhere < 0 || Dup2(nowhere, StandardError) < 0)
        {
            Close(nowhere);
            Close(saved);
            return run();
        }

        try
        {
            return run();
        }
        finally
        {
            Dup2(saved, StandardError);
            Close(saved);
            Close(nowhere);
        }
    }

    // Plain platform calls: the program allows no unsafe code, which the generated form would need.
    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int descriptor);

    [DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int descriptor, int replaced);

    [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int descriptor);
}
