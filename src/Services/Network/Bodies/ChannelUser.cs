namespace Quillon.Services.Network.Bodies;

/// <summary>A user who came to or left a channel.</summary>
public sealed record ChannelUser(string Channel, string UserId);
