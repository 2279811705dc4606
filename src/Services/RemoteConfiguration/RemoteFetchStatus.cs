/*
 * Names a fetch's states; RemoteFetchInfo.Never starts at None, the zero value.
 */
namespace Quillon.Services.RemoteConfiguration;

public enum RemoteFetchStatus
{
    None = 0,
    Success = 1,
    Failure = 2,
    Pending = 3,
}
