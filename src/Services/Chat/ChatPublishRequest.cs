using Quillon.Services.Values;

namespace Quillon.Services.Chat;

/// <summary>Publishes a payload on a subscribed channel; every subscriber, the publisher included, receives it.</summary>
public sealed record ChatPublishRequest
{
    public required string Channel { get; init; }
    public required TypedValue Payload { get; init; }
}
