namespace Darevev;

/// <summary>A chat message published on the channel named by its <see cref="ChatMessage.Channel"/>.</summary>
public abstract class ChannelMessage : ChatMessage
{
}
