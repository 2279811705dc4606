using Darevev;
using Quillon.Engine.Objects;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Backend;
using Quillon.Services.Chat.InProcess;
using Quillon.Services.Realtime.InProcess;

namespace Quillon.Game.Tests.Online.Support;

/// <summary>
/// Another program beside the game under test, at the protocol level: his own realtime, room and chat services on
/// the game's in-process world, logged in under a device id of his own, kept across the game's scene changes.
/// </summary>
public sealed class RoomPeer
{
    public RoomPeer(string name, string region = Quillon.Services.Realtime.RealtimeRegions.None)
    {
        var services = BackendServices.Current ?? throw new InvalidOperationException("RoomPeer: the game's services are not installed");
        var login = services.World!.LoginWithCustomId(new DeviceLoginRequest { Id = "room-peer-" + name, CreateAccount = true, TitleId = services.World.TitleId }).Value!;
        Id = login.PlayFabId;
        var holder = new SceneObject("Room peer " + name, Quillon.Engine.GameEngine.Current);
        holder.SurviveSceneLoads();
        Client = new LocalRealtimeClient(services.ServiceWorld!);
        Realtime = holder.AddComponent<Darevev.Realtime>();
        Realtime.Client = Client;
        Realtime.SessionTicket = () => login.SessionTicket;
        Chat = holder.AddComponent<Darevev.Chat>();
        Chat.Client = new LocalChatClient(services.ServiceWorld!);
        Chat.SessionTicket = () => login.SessionTicket;
        Chat.SetServices(Log.Instance);
        Matchmaking = holder.AddComponent<Darevev.Matchmaking>();
        Matchmaking.RealtimeService = Realtime;
        Matchmaking.SetServices(Log.Instance, Chat);
        Team = holder.AddComponent<Darevev.Team>();
        Team.SetServices(Log.Instance, Chat);
        Matchmaking.TeamService = Team;
        Realtime.Connect(Id, region);
        Chat.Connect(Id);
    }

    public string Id { get; }

    public LocalRealtimeClient Client { get; }

    public Darevev.Realtime Realtime { get; }

    public Darevev.Chat Chat { get; }

    public Darevev.Matchmaking Matchmaking { get; }

    public Darevev.Team Team { get; }

    public bool Ready => Client.IsConnectedAndReady && Chat.IsConnected;

    /// <summary>Sends the game a matchmaking join message for a room, as a master calls a missing party member.</summary>
    public void CallInto(string userId, string room, string region = Quillon.Services.Realtime.RealtimeRegions.None) =>
        Chat.SendMessage(MatchmakingMessage.Join.Get(userId, EMatchType.Quick, region, room, 1));
}
