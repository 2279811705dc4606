using Quillon.Services.Values;

namespace Quillon.Services.World.Chat;

/// <summary>
/// One authenticated chat connection. Every operation names its player through this handle, so every sender,
/// subscriber and status is the one the world stamped.
/// </summary>
public sealed class ChatSession
{
    internal ChatSession(ServicePartition partition, string playerId, int status, TypedValue? statusMessage, IChatSessionSink sink)
    {
        Partition = partition;
        PlayerId = playerId;
        Status = status;
        StatusMessage = statusMessage;
        Sink = sink;
    }

    public ServicePartition Partition { get; }

    public string PlayerId { get; }

    /// <summary>False once the session ended; operations on it answer NotConnected.</summary>
    public bool IsOpen { get; internal set; } = true;

    internal IChatSessionSink Sink { get; }

    internal int Status { get; set; }

    internal TypedValue? StatusMessage { get; set; }

    internal List<Channel> Subscriptions { get; } = [];

    internal HashSet<string> Following { get; } = new(StringComparer.Ordinal);

    public override string ToString() => $"ChatSession {{ PlayerId = {PlayerId}, {Partition} }}";
}
