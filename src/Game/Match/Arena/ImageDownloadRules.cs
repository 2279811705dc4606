namespace Zozaz;

/// <summary>
/// Which image addresses a match may fetch (data/match/scene/arena.json, "Images"): the addresses come from other
/// players' records and the title data, so only http and https addresses whose host is on the list are fetched,
/// and only so much and so long.
/// </summary>
public sealed class ImageDownloadRules
{
    /// <summary>Hosts whose pictures may be shown; a host matches itself and its subdomains.</summary>
    public List<string> AllowedHosts { get; set; } = new();

    public int MaxBytes { get; set; } = 2 * 1024 * 1024;

    public float TimeoutSeconds { get; set; } = 10f;

    /// <summary>The address as a web address when it may be fetched; else why not.</summary>
    public bool Allows(string address, out Uri? uri, out string reason)
    {
        uri = null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        {
            reason = "not an http or https address";
            return false;
        }

        string host = parsed.IdnHost;
        if (!AllowedHosts.Any(allowed => host.Equals(allowed, StringComparison.OrdinalIgnoreCase) || host.EndsWith("." + allowed, StringComparison.OrdinalIgnoreCase)))
        {
            reason = "the host " + host + " is not on the list of image hosts";
            return false;
        }

        uri = parsed;
        reason = string.Empty;
        return true;
    }
}
