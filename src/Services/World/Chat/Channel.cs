using Quillon.Services.Chat;
using Quillon.Services.Values;

namespace Quillon.Services.World.Chat;

/// <summary>A channel on the server: its subscribers, properties and kept messages. Changed only under the world's lock.</summary>
internal sealed class Channel
{
    public Channel(ServicePartition partition, string name, ChatChannelOptions options, DateTime createdUtc)
    {
        Partition = partition;
        Name = name;
        MaxSubscribers = Math.Max(0, options.MaxSubscribers);
        PublishSubscribers = options.PublishSubscribers;
        WritePolicy = options.WritePolicy;
        CreatedUtc = createdUtc;
    }

    public ServicePartition Partition { get; }

    public string Name { get; }

    public int MaxSubscribers { get; }

    public bool PublishSubscribers { get; }

    public ChannelWritePolicy? WritePolicy { get; }

    public DateTime CreatedUtc { get; }

    /// <summary>When the last subscriber left; null while anyone is subscribed.</summary>
    public DateTime? EmptiedUtc { get; set; }

    public List<ChatSession> Subscribers { get; } = [];

    public OrderedDictionary<string, TypedValue> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>The kept messages, oldest first, as published (not flagged as history).</summary>
    public List<ChatChannelMessage> History { get; } = [];

    public long LastMessageId { get; set; }

    public bool IsSubscribed(string userId) => Subscribers.Exists(session => session.PlayerId == userId);

    public ChatChannelOptions Options => new() { MaxSubscribers = MaxSubscribers, PublishSubscribers = PublishSubscribers, WritePolicy = WritePolicy };

    /// <summary>The channel as a subscriber's client records it; the messages follow separately.</summary>
    public ChatChannel View() => new()
    {
        Name = Name,
        Subscribers = PublishSubscribers ? Subscribers.Select(session => session.PlayerId).ToArray() : [],
        Properties = new TypedValueMap(Properties),
        MaxSubscribers = MaxSubscribers,
        PublishSubscribers = PublishSubscribers,
    };
}
