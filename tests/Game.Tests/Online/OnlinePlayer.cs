/*
 * Builds one player's online services on a single scene object, so several players can share the
 * worlds of one OnlineTestWorld. The constructor makes the two in-process clients first, then
 * realtime, chat, matchmaking and team, in an order that lets the later ones take references to
 * the earlier. Callers connect the player through the exposed services and read what came of it
 * from Room and Received.
 */
using Darevev;
using Quillon.Services.Chat.InProcess;
using Quillon.Services.Realtime;
using Quillon.Services.Realtime.InProcess;

namespace Quillon.Game.Tests.Online;

/// <summary>One player's game side: realtime, chat, party and room services on an object of their own, with his ticket.</summary>
public sealed class OnlinePlayer
{
    public OnlinePlayer(OnlineTestWorld world, string name, string id, string ticket)
    {
        Name = name;
        Id = id;
        Ticket = ticket;
        var holder = world.Object(name);
        Client = new LocalRealtimeClient(world.World);
        ChatClient = new LocalChatClient(world.World);
        Realtime = holder.AddComponent<Darevev.Realtime>();
        Realtime.Client = Client;
        // The lambda reads the Ticket property when it is called, so a ticket set later is used
        // without building the player again.
        Realtime.SessionTicket = () => Ticket;
        Realtime.Initialize();
        Chat = holder.AddComponent<Darevev.Chat>();
        Chat.Client = ChatClient;
        Chat.SessionTicket = () => Ticket;
        Chat.Initialize();
        Chat.SetServices(world.Logger);
        Matchmaking = holder.AddComponent<Darevev.Matchmaking>();
        Matchmaking.RealtimeService = Realtime;
        Matchmaking.Initialize();
        Matchmaking.SetServices(world.Logger, Chat);
        Team = holder.AddComponent<Darevev.Team>();
        Team.SetServices(world.Logger, Chat);
        Matchmaking.TeamService = Team;
        // Only the type name, sender and channel are kept, so tests can compare messages as plain
        // tuples.
        Chat.OnMessageReceived += message => Received.Add((message.GetType().Name, message.Sender, message.Channel));
    }

    public string Name { get; }

    public string Id { get; }

    public string Ticket { get; set; }

    public LocalRealtimeClient Client { get; }

    public LocalChatClient ChatClient { get; }

    public Darevev.Realtime Realtime { get; }

    public Darevev.Chat Chat { get; }

    public Darevev.Matchmaking Matchmaking { get; }

    public Darevev.Team Team { get; }

    /// <summary>Messages the chat service delivered: type, sender, channel.</summary>
    public List<(string Type, string? Sender, string? Channel)> Received { get; } = [];

    public RealtimeRoom? Room => Client.CurrentRoom;

    public override string ToString() => Name;
}
