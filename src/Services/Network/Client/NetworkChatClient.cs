using Quillon.Services.Calls;
using Quillon.Services.Chat;

namespace Quillon.Services.Network.Client;

/// <summary>One game's chat client of a standalone host: the same client as in process, over the program's <see cref="ServiceConnection"/>.</summary>
public sealed class NetworkChatClient(ServiceConnection connection, CallbackQueue? queue = null, ILogSink? log = null)
    : ChatClient(new RemoteChatWorld(connection ?? throw new ArgumentNullException(nameof(connection))), queue, log);
