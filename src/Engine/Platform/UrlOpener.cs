using System.Diagnostics;

namespace Quillon.Engine.Platform;

/// <summary>
/// Opens a web page or a mail link in the system's handler. Only http, https and mailto are
/// opened: a file path, a custom scheme or a script address is refused, since addresses come from
/// remote configuration and title data.
/// </summary>
public sealed class UrlOpener
{
    private static readonly string[] AllowedSchemes = { Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto };

    private readonly Action<Uri> _launch;
    private readonly Action<string>? _reportProblem;

    public UrlOpener(Action<Uri> launch, Action<string>? reportProblem = null)
    {
        _launch = launch ?? throw new ArgumentNullException(nameof(launch));
        _reportProblem = reportProblem;
    }

    /// <summary>The opener that hands addresses to the desktop's default handler.</summary>
    public static UrlOpener ForThisSystem(Action<string>? reportProblem = null) => new(LaunchWithSystem, reportProblem);

    /// <summary>Opens the address when it is allowed; answers whether it was handed on.</summary>
    public bool Open(string? url)
    {
        if (!TryAccept(url, out var uri, out var reason))
        {
            _reportProblem?.Invoke($"UrlOpener.Open: refused \"{url}\": {reason}");
            return false;
        }

        try
        {
            _launch(uri);
            return true;
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _reportProblem?.Invoke($"UrlOpener.Open: could not open \"{uri.AbsoluteUri}\": {error.Message}");
            return false;
        }
    }

    public static bool TryAccept(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "empty address";
            return false;
        }

        if (url.Any(char.IsControl))
        {
            reason = "control characters in the address";
            return false;
        }

        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
        {
            reason = "not a web or mail address";
            return false;
        }

        if (!AllowedSchemes.Contains(parsed.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            reason = $"the scheme \"{parsed.Scheme}\" is not http, https or mailto";
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(parsed.Host))
        {
            reason = "no host";
            return false;
        }

        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>
    /// How an accepted address is handed to the desktop: as the one argument of the system's own opener (explorer,
    /// open, xdg-open), never through a command shell or the shell's execute, so nothing in it can be read as a
    /// command or a program to start.
    /// </summary>
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        var start = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    private static void LaunchWithSystem(Uri uri)
    {
        using var process = Process.Start(StartInfoFor(uri));
    }
}
