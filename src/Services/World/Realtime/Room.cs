using Quillon.Services.Realtime;
using Quillon.Services.Values;

namespace Quillon.Services.World.Realtime;

/// <summary>A room on the server. Changed only under the world's lock.</summary>
internal sealed class Room
{
    public Room(ServicePartition partition, string region, string name, long sequence, RoomOptions options)
    {
        Partition = partition;
        Region = region;
        Name = name;
        Sequence = sequence;
        MaxPlayers = options.MaxPlayers;
        IsOpen = options.IsOpen;
        IsVisible = options.IsVisible;
        PublishUserId = options.PublishUserId;
        Plugins = [.. options.Plugins];
        LobbyProperties = [.. options.LobbyProperties];
        foreach (var (key, value) in options.CustomProperties)
        {
            if (!value.IsNull)
            {
                Properties[key] = value;
            }
        }
    }

    public ServicePartition Partition { get; }

    public string Region { get; }

    public string Name { get; }

    /// <summary>Creation order: random joins fill the oldest fitting room first.</summary>
    public long Sequence { get; }

    public int MaxPlayers { get; }

    public bool IsOpen { get; set; }

    public bool IsVisible { get; set; }

    public bool PublishUserId { get; }

    public IReadOnlyList<string> Plugins { get; }

    public IReadOnlyList<string> LobbyProperties { get; }

    public OrderedDictionary<string, TypedValue> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>Users the room keeps a slot for until they join or leave for good, in the order they were named.</summary>
    public List<string> ExpectedUsers { get; } = [];

    /// <summary>Members by actor number, active and inactive.</summary>
    public List<RoomMember> Members { get; } = [];

    /// <summary>Everyone who was ever a member: a hidden room lets them back in by name.</summary>
    public HashSet<string> FormerMembers { get; } = new(StringComparer.Ordinal);

    public int MasterActorNumber { get; set; }

    /// <summary>Set on a room the server reserved: empty, it stays until then for its expected users.</summary>
    public DateTime? KeepEmptyUntilUtc { get; init; }

    public int LastActorNumber { get; set; }

    public List<(string Name, IRoomPluginInstance Instance)> PluginInstances { get; } = [];

    public RoomMember? MemberOf(string userId) => Members.Find(member => member.UserId == userId);

    public bool IsMaster(RoomMember member) => member.ActorNumber == MasterActorNumber;

    /// <summary>
    /// Whether the joiner and the expected users he brings all find a slot: members hold theirs, inactive ones too,
    /// and every expected user who is not yet a member holds one. Each plug-in must have a place for them as well.
    /// </summary>
    public bool Fits(string joiner, IReadOnlyCollection<string> bringing)
    {
        var coming = new HashSet<string>(bringing, StringComparer.Ordinal) { joiner };
        coming.RemoveWhere(user => MemberOf(user) is not null);
        var reservedForOthers = ExpectedUsers.Where(user => !coming.Contains(user) && MemberOf(user) is null).ToList();
        if (MaxPlayers > 0 && Members.Count + reservedForOthers.Count + coming.Count > MaxPlayers)
        {
            return false;
        }

        var newcomers = coming.Concat(reservedForOthers).ToList();
        return PluginInstances.TrueForAll(plugin => plugin.Instance.Seats(newcomers));
    }

    public void Expect(IEnumerable<string> users)
    {
        foreach (var user in users)
        {
            if (!ExpectedUsers.Contains(user))
            {
                ExpectedUsers.Add(user);
            }
        }
    }

    /// <summary>The room as one member sees it.</summary>
    public RealtimeRoom ViewFor(RoomMember? viewer, TimeSpan playerTimeToLive) => new()
    {
        Name = Name,
        Region = Region,
        MaxPlayers = MaxPlayers,
        IsOpen = IsOpen,
        IsVisible = IsVisible,
        PublishUserId = PublishUserId,
        Properties = new TypedValueMap(Properties),
        LobbyProperties = LobbyProperties,
        ExpectedUsers = [.. ExpectedUsers],
        Plugins = Plugins,
        Members = Members.Select(member => member.View(PublishUserId || member == viewer)).ToArray(),
        MasterActorNumber = MasterActorNumber,
        LocalActorNumber = viewer?.ActorNumber ?? 0,
        PlayerTimeToLive = playerTimeToLive,
        EmptyRoomTimeToLive = TimeSpan.Zero,
        RelayLink = viewer?.RelayLink,
    };
}
