using Quillon.Services.Values;

namespace Quillon.Services.Chat;

/// <summary>
/// A subscribed channel as the client knows it: its subscribers (only when the channel publishes them), its
/// properties, its limit and the messages received so far (the newest hundred).
/// </summary>
public sealed record ChatChannel
{
    public required string Name { get; init; }
    public IReadOnlyList<string> Subscribers { get; init; } = [];
    public TypedValueMap Properties { get; init; } = TypedValueMap.Empty;
    public int MaxSubscribers { get; init; }
    public bool PublishSubscribers { get; init; }
    public IReadOnlyList<ChatChannelMessage> Messages { get; init; } = [];

    public override string ToString() => $"ChatChannel {{ Name = {Name}, Subscribers = {Subscribers.Count}/{MaxSubscribers}, Properties = {Properties.Count}, Messages = {Messages.Count} }}";
}
