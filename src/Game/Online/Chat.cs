namespace Darevev;

/// <summary>The chat service: presence, private messages and channels. Without a chat client it is never connected.</summary>
public class Chat
{
    /// <summary>Raised with each received chat message.</summary>
    public event Action<ChatMessage>? OnMessageReceived;

    public virtual bool IsConnected => false;

    /// <summary>Sets the chat presence; false when there is no chat client.</summary>
    public virtual bool SetOnlineStatus(int status) => SetOnlineStatus(status, null);

    public virtual bool SetOnlineStatus(int status, string? message) => false;

    /// <summary>Hands a received message to the subscribers.</summary>
    protected void Receive(ChatMessage message) => OnMessageReceived?.Invoke(message);
}
