using Quillon.Services.Chat;
using Quillon.Services.Chat.InProcess;
using Quillon.Services.World;

namespace Quillon.Game.Tests.Backend.Support;

/// <summary>
/// Another player's chat connection at the service level, holding his own backend session: what his game would
/// send, without a second game in this process.
/// </summary>
public sealed class ChatPeer
{
    private readonly LocalChatClient _client;

    public ChatPeer(ServiceWorld world, OtherPlayer player)
    {
        Player = player;
        _client = new LocalChatClient(world);
    }

    public OtherPlayer Player { get; }

    public bool Connected => _client.CanChat;

    public void Connect(int status = 2)
    {
        _client.Connect(new ChatConnectRequest
        {
            AppId = Darevev.Configuration.ChatAppID,
            AppVersion = Darevev.Configuration.ChatVersion,
            PlayerId = Player.Id,
            SessionTicket = Player.Ticket,
            Status = status,
        }, null, error => throw new InvalidOperationException("ChatPeer: " + error));
        Pump();
    }

    public void SetStatus(int status)
    {
        _client.SetOnlineStatus(new ChatStatusRequest { Status = status }, null, null);
        Pump();
    }

    /// <summary>Sends the party invitation his game sends a player it invites (message id 5).</summary>
    public void Invite(string targetId, string partyId, bool automatic = false)
    {
        var invite = Darevev.TeamMessage.Invite.Get(targetId, partyId, 15f, 3, Player.Name, automatic);
        _client.SendPrivateMessage(new ChatPrivateMessageRequest { Target = targetId, Payload = invite.Data! }, null, error => throw new InvalidOperationException("ChatPeer: " + error));
        Pump();
    }

    public void Pump() => _client.Pump();
}
