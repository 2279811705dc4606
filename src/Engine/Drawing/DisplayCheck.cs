using System.Runtime.InteropServices;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Whether a window can be opened. The window library ends the whole process when it finds no
/// display, so we ask the X server ourselves before creating one.
/// </summary>
public static partial class DisplayCheck
{
    // Process-wide: the display belongs to the process, not to one engine.
    private static readonly object Gate = new();
    private static string? _checkedDisplay;
    private static bool _available;

    /// <summary>Asks once per DISPLAY value; Xlib is not safe to call from several threads at once.</summary>
    public static bool IsDisplayAvailable()
    {
        lock (Gate)
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            if (_checkedDisplay != display)
            {
                _available = Ask();
                _checkedDisplay = display;
            }

            return _available;
        }
    }

    private static bool Ask()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Why no window can be opened, for the message the program prints.</summary>
    public static string Explain() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no display: DISPLAY is not set (run under xvfb-run, or pass --headless)"
            : $"no display: the X server at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} cannot be reached (pass --headless to run without a window)";

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
