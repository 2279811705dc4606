namespace Quillon.Services.Realtime;

/// <summary>
/// A connection to the realtime service as one backend player: the service checks the ticket against the backend
/// and takes the player id as the user id every room sees. A region of "none" is the first region.
/// </summary>
public sealed record RealtimeConnectRequest
{
    public required string AppId { get; init; }
    public required string AppVersion { get; init; }
    public required string PlayerId { get; init; }
    public required string SessionTicket { get; init; }
    public string Region { get; init; } = RealtimeRegions.None;
    public string NickName { get; init; } = "";

    // The ticket and the application id stay out of every log line.
    public override string ToString() => $"RealtimeConnectRequest {{ AppVersion = {AppVersion}, PlayerId = {PlayerId}, Region = {Region}, NickName = {NickName} }}";
}
