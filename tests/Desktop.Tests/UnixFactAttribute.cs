namespace Quillon.Desktop.Tests;

/// <summary>A test of signals sent to the program; reported as skipped on Windows, which has none to send.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "signals are sent on Linux and macOS only";
        }
    }
}
