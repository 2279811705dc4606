using Darevev;
using Quillon.Services.Chat;
using Quillon.Services.Values;

namespace Quillon.Game.Tests.Online.Support;

/// <summary>
/// Several players' chat and party services on one world with manual clocks; each player's party events are kept
/// as "event name", so a test can read what each device saw, in order.
/// </summary>
public sealed class PartyRig : IDisposable
{
    private readonly Dictionary<string, string> _names = [];
    private readonly Dictionary<OnlinePlayer, List<string>> _events = [];

    public OnlineTestWorld World { get; } = new();

    public IEnumerable<string> LogText => World.LogText;

    /// <summary>A player connected to the chat, with his party events recorded.</summary>
    public OnlinePlayer InChat(string name)
    {
        var player = World.Player(name);
        _names[player.Id] = name;
        var events = new List<string>();
        _events[player] = events;
        var team = player.Team;
        team.OnJoined += p => events.Add("OnJoined " + NameOf(p));
        team.OnLeft += p => events.Add("OnLeft " + NameOf(p));
        team.OnPlayerJoined += p => events.Add("OnPlayerJoined " + NameOf(p));
        team.OnPlayerLeft += p => events.Add("OnPlayerLeft " + NameOf(p));
        team.OnPlayerReconnected += p => events.Add("OnPlayerReconnected " + NameOf(p));
        team.OnPlayerDisconnected += p => events.Add("OnPlayerDisconnected " + NameOf(p));
        team.OnPlayerSlotChanged += p => events.Add("OnPlayerSlotChanged " + NameOf(p));
        team.OnLeaderChanged += p => events.Add("OnLeaderChanged " + NameOf(p));
        player.Chat.Connect(player.Id);
        World.RunUntil(() => player.Chat.IsConnected, 2);
        return player;
    }

    /// <summary>The first player makes the party, the others join in turn; returns once every device sees everyone.</summary>
    public OnlinePlayer[] Party(string code, int size, bool customGame, params string[] names)
    {
        var players = names.Select(InChat).ToArray();
        foreach (var player in players)
        {
            player.Team.Join(code, size, customGame);
            World.RunUntil(() => player.Team.IsConnected, 6);
        }

        World.RunUntil(() => players.All(player => player.Team.Players.Count == players.Length), 6);
        return players;
    }

    public List<string> EventsOf(OnlinePlayer player) => _events[player];

    public string NameOf(IPlayer player) => NameOf(player.UserID);

    public string NameOf(string? userId) => userId is not null && _names.TryGetValue(userId, out var name) ? name : userId ?? "none";

    /// <summary>The members a device sees: name and slot, by slot.</summary>
    public string[] MembersOf(OnlinePlayer player) => player.Team.Players.All.OrderBy(member => member.Slot).Select(member => NameOf(member) + ":" + member.Slot).ToArray();

    public int CountLog(string text) => LogText.Count(line => line.Contains(text, StringComparison.Ordinal));

    /// <summary>A player who speaks the channel protocol by hand: his party service is taken off his chat.</summary>
    public OnlinePlayer ByHand(string name)
    {
        var player = InChat(name);
        player.Team.SetServices(World.Logger, null);
        return player;
    }

    public void SubscribeByHand(OnlinePlayer player, string channel, int size)
    {
        var done = false;
        player.Chat.OnSubscribed += (name, success) => done |= name == channel && success;
        player.Chat.Subscribe(channel, 0, -1, new ChatChannelOptions { MaxSubscribers = size, PublishSubscribers = true, WritePolicy = Team.WritePolicy });
        World.RunUntil(() => done, 2);
    }

    public void WriteByHand(OnlinePlayer player, string channel, string key, TypedValue value)
    {
        player.Chat.SetProperties(channel, TypedValueMap.Of((key, value)));
        World.Run(0.15);
    }

    public static TypedValue Slots(params (OnlinePlayer Player, int Slot)[] slots) =>
        TypedValue.Map(slots.Select(entry => new KeyValuePair<string, TypedValue>(entry.Player.Id, TypedValue.Int32(entry.Slot))));

    public void Dispose() => World.Dispose();
}
