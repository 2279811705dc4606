namespace Quillon.Services.Chat;

/// <summary>Messages of one channel delivered together, in the order they were published.</summary>
public sealed record ChatChannelMessages(string Channel, IReadOnlyList<ChatChannelMessage> Messages);
