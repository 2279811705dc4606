using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// The quick-chat panel's queue as the input sampling reads it: one code waits until a poll sends it. The panel
/// itself comes with the quick chat; practice and the tutorial have none.
/// </summary>
public sealed class ChatMessageButtons : Component
{
    private int _chatMessage;

    public bool MessageAvailable { get; private set; }

    /// <summary>Queues a code for the next poll; a later code replaces one not yet sent.</summary>
    public void QueueChatMessage(int code)
    {
        _chatMessage = code;
        MessageAvailable = true;
    }

    public int ConsumeChatMessage()
    {
        MessageAvailable = false;
        return _chatMessage;
    }
}
