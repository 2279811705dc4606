namespace Darevev;

/// <summary>One received chat message: its kind, the sender's user id, the channel and the decoded body.</summary>
public sealed record ChatMessage(byte ID, string Sender, string Channel, object? Data);
