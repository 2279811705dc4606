/*
 * Tells why a fetch failed; RemoteFetchInfo.Never carries None, the zero value.
 */
namespace Quillon.Services.RemoteConfiguration;

public enum RemoteFetchFailureReason
{
    None = 0,
    Throttled = 1,
    Error = 2,
}
