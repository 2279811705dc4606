namespace Darevev;

/// <summary>A chat message that goes to one user, whose id is its <see cref="ChatMessage.Channel"/>.</summary>
public abstract class PrivateMessage : ChatMessage
{
}
