namespace Quillon.Services.Chat;

/// <summary>
/// How a channel is made by its first subscriber; later subscribers' options are not looked at.
/// <see cref="MaxSubscribers"/> 0 sets no limit. Without a write policy any subscriber writes any property.
/// </summary>
public sealed record ChatChannelOptions
{
    public int MaxSubscribers { get; init; }
    public bool PublishSubscribers { get; init; }
    public ChannelWritePolicy? WritePolicy { get; init; }
}
