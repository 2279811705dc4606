namespace Quillon.Services.World.Realtime;

/// <summary>
/// One authenticated realtime connection. Every operation names its player through this handle, so no request can
/// claim another user id.
/// </summary>
public sealed class RealtimeSession
{
    internal RealtimeSession(ServicePartition partition, string playerId, string region, string nickName, IRealtimeSessionSink sink)
    {
        Partition = partition;
        PlayerId = playerId;
        Region = region;
        NickName = nickName;
        Sink = sink;
    }

    public ServicePartition Partition { get; }

    public string PlayerId { get; }

    public string Region { get; }

    public string NickName { get; }

    /// <summary>False once the session ended; operations on it answer NotConnected.</summary>
    public bool IsOpen { get; internal set; } = true;

    internal IRealtimeSessionSink Sink { get; }

    internal Room? Room { get; set; }

    internal RoomMember? Member { get; set; }

    public override string ToString() => $"RealtimeSession {{ PlayerId = {PlayerId}, Region = {Region}, {Partition} }}";
}
