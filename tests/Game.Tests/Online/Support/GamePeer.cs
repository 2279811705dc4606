using Darevev;
using Quillon.Engine.Objects;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Backend;
using Quillon.Services.Chat.InProcess;

namespace Quillon.Game.Tests.Online.Support;

/// <summary>
/// Another player beside the game under test: his own chat and party services on the game's own in-process world
/// (logged in to its backend under a device id of his own), kept across the game's scene changes.
/// </summary>
public sealed class GamePeer
{
    public GamePeer(string name)
    {
        var services = BackendServices.Current ?? throw new InvalidOperationException("GamePeer: the game's services are not installed");
        var login = services.World!.LoginWithCustomId(new DeviceLoginRequest { Id = "peer-" + name, CreateAccount = true, TitleId = services.World.TitleId }).Value!;
        Name = name;
        Id = login.PlayFabId;
        var holder = new SceneObject("Peer " + name, Quillon.Engine.GameEngine.Current);
        holder.SurviveSceneLoads();
        Chat = holder.AddComponent<Darevev.Chat>();
        Chat.Client = new LocalChatClient(services.ServiceWorld!);
        Chat.SessionTicket = () => login.SessionTicket;
        Chat.SetServices(Log.Instance);
        Team = holder.AddComponent<Team>();
        Team.SetServices(Log.Instance, Chat);
        Chat.Connect(Id);
    }

    public string Name { get; }

    public string Id { get; }

    public Darevev.Chat Chat { get; }

    public Team Team { get; }

    /// <summary>Publishes the peer's record with the status, as his party controller would.</summary>
    public void Publish(string status) => Team.Players.Get(Id)?.Data.Set(Name, status, 30, Id, 100, 0, 50, 1, 0, "", 1);
}
