using Quillon.Services.Chat;
using Quillon.Services.Values;

namespace Darevev;

/// <summary>
/// The members' side of the party service: invitations that hold a slot, the leader's slot moves, and the
/// reconciliation of the member list with the channel. The leader decides who is in and where from the channel's
/// subscribers and publishes "TeamPlayers"; every other member follows that map.
/// </summary>
public partial class Team
{
    /// <summary>The most members a follower takes from a leader's map, and the slots they may hold (0 to this minus 1).</summary>
    public const int MAX_MAPPED_PLAYERS = 64;

    private const int ScratchCapacity = 8;

    // The last map refused, so a bad one is reported once and not every frame.
    private TypedValue? _refusedPlayers;

    /// <summary>Holds a slot for the user and sends him an invitation; any member may invite.</summary>
    public void Invite(string? userID, string? userName, bool automatic)
    {
        if (!userID.HasValue())
        {
            TeamLog.Error(ELogGroup.Team, "[Invite] Invalid user ID!");
        }
        else if (IsLocal(userID))
        {
            TeamLog.Error(ELogGroup.Team, "[Invite] Cannot invite self!");
        }
        else if (!IsValid)
        {
            TeamLog.Error(ELogGroup.Team, "[Invite] You have no team!");
        }
        else if (!IsConnected)
        {
            TeamLog.Error(ELogGroup.Team, "[Invite] Not connected!");
        }
        else if (_players.Contains(userID))
        {
            TeamLog.Error(ELogGroup.Team, "[Invite] {0} is already in your team!", userID);
        }
        else if (_invites.Contains(userID!))
        {
            TeamLog.Error(ELogGroup.Team, "[Invite] {0} is already invited!", userID);
        }
        else
        {
            var slot = FindEmptySlot();
            _invites.Add(userID!, slot, _playerInviteTimeout);

            // Kept apart from the party's list: an automatic invitation back is honoured only from someone invited here.
            Quillon.Game.Online.SentInvitations.Record(userID!, _playerInviteTimeout);
            TeamLog.Info(ELogGroup.Team, "Added Invite for player {0}, slot {1}", userID, slot);
            _chat!.SendMessage(TeamMessage.Invite.Get(userID, _teamID, _playerInviteTimeout, _maxPlayers, userName, automatic));
        }
    }

    /// <summary>The lowest slot from 0 that neither a member nor an invitation holds; not bounded by the party size.</summary>
    public int FindEmptySlot()
    {
        var slot = 0;
        while (_players.Contains(slot) || _invites.Contains(slot))
        {
            slot++;
        }

        return slot;
    }

    /// <summary>The leader moves a member to a free slot that no invitation holds; the new map is published at once.</summary>
    public void SetPlayerSlot(string? userID, int slot)
    {
        if (!userID.HasValue())
        {
            TeamLog.Error(ELogGroup.Team, "[SetPlayerSlot] Invalid user ID!");
        }
        else if (!IsValid)
        {
            TeamLog.Error(ELogGroup.Team, "[SetPlayerSlot] You have no team!");
        }
        else if (!IsConnected)
        {
            TeamLog.Error(ELogGroup.Team, "[SetPlayerSlot] Not connected!");
        }
        else if (!IsLeader)
        {
            TeamLog.Error(ELogGroup.Team, "[SetPlayerSlot] Not a leader!");
        }
        else if (_players.Get(userID) is not { } player)
        {
            TeamLog.Error(ELogGroup.Team, "[SetPlayerSlot] Player {0} is not in your team!", userID);
        }
        else if (_players.Contains(slot))
        {
            TeamLog.Error(ELogGroup.Team, "[SetPlayerSlot] Slot {0} is already taken!", slot);
        }
        else if (_invites.Contains(slot))
        {
            TeamLog.Error(ELogGroup.Team, "[SetPlayerSlot] Slot {0} is reserved!", slot);
        }
        else
        {
            player.Slot = slot;
            TeamLog.Info(ELogGroup.Team, "Player {0} changed slot to {1}", player.UserID, slot);
            SafeInvoke(OnPlayerSlotChanged, player);
            PublishPlayersNow();
        }
    }

    /// <summary>The leader swaps two members' slots; the new map is published at once.</summary>
    public void ExchangePlayerSlots(string? userID1, string? userID2)
    {
        if (!userID1.HasValue())
        {
            TeamLog.Error(ELogGroup.Team, "[ExchangePlayerSlots] Invalid user ID 1!");
        }
        else if (!userID2.HasValue())
        {
            TeamLog.Error(ELogGroup.Team, "[ExchangePlayerSlots] Invalid user ID 2!");
        }
        else if (userID1 == userID2)
        {
            TeamLog.Error(ELogGroup.Team, "[ExchangePlayerSlots] Same user IDs!");
        }
        else if (!IsValid)
        {
            TeamLog.Error(ELogGroup.Team, "[ExchangePlayerSlots] You have no team!");
        }
        else if (!IsConnected)
        {
            TeamLog.Error(ELogGroup.Team, "[ExchangePlayerSlots] Not connected!");
        }
        else if (!IsLeader)
        {
            TeamLog.Error(ELogGroup.Team, "[ExchangePlayerSlots] Not a leader!");
        }
        else if (_players.Get(userID1) is not { } first)
        {
            TeamLog.Error(ELogGroup.Team, "[ExchangePlayerSlots] Player {0} is not in your team!", userID1);
        }
        else if (_players.Get(userID2) is not { } second)
        {
            TeamLog.Error(ELogGroup.Team, "[ExchangePlayerSlots] Player {0} is not in your team!", userID2);
        }
        else
        {
            (first.Slot, second.Slot) = (second.Slot, first.Slot);
            foreach (var player in (ReadOnlySpan<TeamPlayer>)[first, second])
            {
                TeamLog.Info(ELogGroup.Team, "Player {0} changed slot to {1}", player.UserID, player.Slot);
                SafeInvoke(OnPlayerSlotChanged, player);
            }

            PublishPlayersNow();
        }
    }

    /// <summary>
    /// Brings the member list in step with the channel: on the leader from the subscribers, publishing the map when
    /// it differs (at most once a second unless forced); elsewhere from the leader's map. A quiet party returns
    /// after one comparison, and the scratch lists come from the shared pools, so a pass allocates nothing.
    /// </summary>
    public void SynchronizePlayers(ChatChannel channel, bool force)
    {
        ArgumentNullException.ThrowIfNull(channel);
        var ids = ListPool<string>.Get(ScratchCapacity);
        var left = ListPool<TeamPlayer>.Get(ScratchCapacity);
        var joined = ListPool<TeamPlayer>.Get(ScratchCapacity);
        try
        {
            if (_chat is { IsConnected: true } && UserID.HasValue() && UserID == LeaderOf(channel))
            {
                SynchronizeAsLeader(channel, force, ids, left, joined);
            }
            else if (channel.Properties.TryGetValue(PROPERTY_PLAYERS, out var map) && !IsSameMap(map))
            {
                var moved = ListPool<TeamPlayer>.Get(ScratchCapacity);
                try
                {
                    FollowLeader(channel, map, ids, left, joined, moved);
                }
                finally
                {
                    ListPool.Return(moved);
                }
            }
        }
        finally
        {
            ListPool.Return(ids);
            ListPool.Return(left);
            ListPool.Return(joined);
        }
    }

    private void SynchronizeAsLeader(ChatChannel channel, bool force, List<string> ids, List<TeamPlayer> left, List<TeamPlayer> joined)
    {
        DropMembers(channel, map: null, ids, left);
        var localJoined = false;
        var local = _players.Get(UserID);
        var localSubscribed = IsSubscriber(channel, UserID);
        if (local is null && localSubscribed)
        {
            local = AddMember(channel, UserID!, isLocal: true, FindEmptySlot());
            localJoined = true;
        }

        if (local is not null || localSubscribed)
        {
            var subscribers = channel.Subscribers;
            for (var i = 0; i < subscribers.Count; i++)
            {
                var userID = subscribers[i];
                if (!userID.HasValue() || _players.Contains(userID))
                {
                    continue;
                }

                // An invited user sits where he was invited, unless a member took that slot meanwhile.
                var slot = _invites.Get(userID) is { } invite && !_players.Contains(invite.Slot) ? invite.Slot : FindEmptySlot();
                var player = AddMember(channel, userID, isLocal: false, slot);
                ids.Add(userID);
                if (!localJoined)
                {
                    joined.Add(player);
                }
            }

            for (var i = 0; i < subscribers.Count; i++)
            {
                if (subscribers[i].HasValue() && _invites.Remove(subscribers[i]))
                {
                    TeamLog.Info(ELogGroup.Team, "Removed invite for incoming player {0}", subscribers[i]);
                }
            }
        }

        AddToPresence(ids);
        if (localJoined)
        {
            TeamLog.Warning(ELogGroup.Team, "Local Player {0} joined team {1}, total players {2}", UserID, channel.Name, _players.Count);
            SafeInvoke(OnJoined, local!);
        }

        RaiseLeftAndJoined(channel, left, joined);
        if (channel.Properties.TryGetValue(PROPERTY_PLAYERS, out var map) && IsSameMap(map))
        {
            return;
        }

        if (_updatePlayersTimeout <= 0f || force)
        {
            TeamLog.Info(ELogGroup.Team, "[SynchronizePlayers] Updating {0} team players => channel properties", _players.Count);
            var slots = _players.ToDictionary();
            WriteProperty(PROPERTY_PLAYERS, TypedValue.Map(slots.Select(entry => new KeyValuePair<string, TypedValue>(entry.Key, TypedValue.Int32(entry.Value)))));
            _updatePlayersTimeout = UPDATE_PLAYERS_INTERVAL;
        }
    }

    private void FollowLeader(ChatChannel channel, TypedValue map, List<string> ids, List<TeamPlayer> left, List<TeamPlayer> joined, List<TeamPlayer> moved)
    {
        if (!IsReadableMap(map))
        {
            if (!ReferenceEquals(map, _refusedPlayers))
            {
                _refusedPlayers = map;
                TeamLog.Warning(ELogGroup.Team, "[SynchronizePlayers] Ignoring a team player map that is not up to {0} user ids with distinct slots from 0 to {1}", MAX_MAPPED_PLAYERS, MAX_MAPPED_PLAYERS - 1);
            }

            return;
        }

        var slots = map.AsMap;
        DropMembers(channel, slots, ids, left);
        var localJoined = false;
        var local = _players.Get(UserID);
        if (UserID is { Length: > 0 } localID && slots.TryGetValue(localID, out var ownSlot))
        {
            if (local is null)
            {
                local = AddMember(channel, localID, isLocal: true, ownSlot.AsInt32);
                localJoined = true;
            }
            else if (local.Slot != ownSlot.AsInt32)
            {
                local.Slot = ownSlot.AsInt32;
                moved.Add(local);
            }
        }

        if (local is not null)
        {
            foreach (var (userID, slot) in slots)
            {
                if (_players.Get(userID) is { } member)
                {
                    if (member.Slot != slot.AsInt32)
                    {
                        member.Slot = slot.AsInt32;
                        moved.Add(member);
                    }

                    continue;
                }

                var player = AddMember(channel, userID, isLocal: false, slot.AsInt32);
                ids.Add(userID);
                if (!localJoined)
                {
                    joined.Add(player);
                }
            }

            TeamLog.Info(ELogGroup.Team, "[SynchronizePlayers] Updating channel properties => {0} team players", _players.Count);
        }

        AddToPresence(ids);
        if (localJoined)
        {
            TeamLog.Warning(ELogGroup.Team, "Local Player {0} joined team {1}, slot {2}, total players {3}", UserID, channel.Name, local!.Slot, _players.Count);
            SafeInvoke(OnJoined, local);
        }

        RaiseLeftAndJoined(channel, left, joined);
        foreach (var player in moved)
        {
            TeamLog.Info(ELogGroup.Team, "Player {0} changed slot to {1}", player.UserID, player.Slot);
            SafeInvoke(OnPlayerSlotChanged, player);
        }
    }

    /// <summary>
    /// Removes, from the last to the first, the members that are gone: on the leader (no map) those unsubscribed
    /// for the whole kick time-out, elsewhere those missing from the map. The local member is never removed here.
    /// </summary>
    private void DropMembers(ChatChannel channel, TypedValueMap? map, List<string> ids, List<TeamPlayer> left)
    {
        for (var i = _players.Count - 1; i >= 0; i--)
        {
            var player = _players.All[i];
            if (IsLocal(player.UserID))
            {
                continue;
            }

            var gone = map is null
                ? !IsSubscriber(channel, player.UserID) && player.Timeout >= _playerKickTimeout
                : !map.ContainsKey(player.UserID);
            if (gone)
            {
                player.SendPlayerData = null;
                _players.Remove(player.UserID);
                ids.Add(player.UserID);
                left.Add(player);
            }
        }

        if (ids.Count > 0)
        {
            _chat?.RemoveFriends(ids.ToArray());
            ids.Clear();
        }
    }

    private TeamPlayer AddMember(ChatChannel channel, string userID, bool isLocal, int slot)
    {
        var player = _players.Add(userID, isLocal, slot);
        if (isLocal)
        {
            player.SendPlayerData = SendPlayerData;
        }

        if (channel.Properties.TryGetValue(userID, out var record))
        {
            TakeRecord(player, record);
        }

        return player;
    }

    private void AddToPresence(List<string> ids)
    {
        if (ids.Count > 0)
        {
            _chat?.AddFriends(ids.ToArray());
            ids.Clear();
        }
    }

    private void RaiseLeftAndJoined(ChatChannel channel, List<TeamPlayer> left, List<TeamPlayer> joined)
    {
        foreach (var player in left)
        {
            TeamLog.Warning(ELogGroup.Team, "Player {0} left team {1} and removed from friends", player.UserID, channel.Name);
            SafeInvoke(OnPlayerLeft, player);
        }

        foreach (var player in joined)
        {
            TeamLog.Warning(ELogGroup.Team, "Player {0} joined team {1}, slot {2} and added to friends", player.UserID, channel.Name, player.Slot);
            SafeInvoke(OnPlayerJoined, player);
        }
    }

    private void PublishPlayersNow()
    {
        if (_chat is not null && _chat.TryGetChannel(_teamID!, out var channel))
        {
            SynchronizePlayers(channel, true);
        }
    }

    private bool IsSameMap(TypedValue map) => map.Kind == TypedValueKind.Map && _players.Compare(map.AsMap);

    /// <summary>A leader's map this build follows: up to 64 user ids, each with its own slot from 0 to 63.</summary>
    private static bool IsReadableMap(TypedValue map)
    {
        if (map.Kind != TypedValueKind.Map || map.AsMap.Count > MAX_MAPPED_PLAYERS)
        {
            return false;
        }

        ulong taken = 0;
        foreach (var (userID, slot) in map.AsMap)
        {
            if (!userID.HasValue() || slot.Kind != TypedValueKind.Int32 || (uint)slot.AsInt32 >= MAX_MAPPED_PLAYERS || (taken & (1UL << slot.AsInt32)) != 0)
            {
                return false;
            }

            taken |= 1UL << slot.AsInt32;
        }

        return true;
    }

    private static string? LeaderOf(ChatChannel channel) =>
        channel.Properties.TryGetValue(PROPERTY_LEADER, out var leader) && leader.Kind == TypedValueKind.Text ? leader.AsText : null;
}
