/*
 * Keeps connected sessions and rooms in two dictionaries and moves players between them. A player
 * connects first; his room operations then pass through InSession, or InRoom where they need a
 * membership, into the service world's Run, and their result or error goes to the answer delegate.
 * Creating, joining by name and joining at random end in Enter; leaving, dropping and timing out
 * end in Leave, and both hand on the master role and notify the others. A dropped player stays in
 * the member list without a session until Upkeep removes him, so a join by name can return his
 * slot. Reserve adds rooms from the server's side that may stand empty until a deadline.
 */
using Quillon.Services.Calls;
using Quillon.Services.Realtime;
using Quillon.Services.Tournaments;
using Quillon.Services.Values;
using static Quillon.Services.World.WorldErrors;

namespace Quillon.Services.World.Realtime;

/// <summary>
/// The realtime rooms of a service world: sessions by application, version and region, rooms with members,
/// reserved slots, a master, write rules and plug-ins. Every operation runs under the world's lock and answers
/// (and notifies) through delegates called inside it, so each connection hears things in the order they happened.
/// User ids and actor numbers come from the session, never from a request.
/// </summary>
public sealed class RealtimeWorld : IRealtimeWorld
{
    private const string LogSource = "Realtime";

    private readonly ServiceWorld _world;
    /// <summary>
    /// Keyed by partition and player id without the region, so a player who connects to a second
    /// region under the same application version replaces his first connection.
    /// </summary>
    private readonly Dictionary<(ServicePartition, string), RealtimeSession> _sessions = [];
    /// <summary>
    /// Keyed by partition, region and room name, so the same name can exist once in each region.
    /// </summary>
    private readonly Dictionary<(ServicePartition, string, string), Room> _rooms = [];
    private readonly Dictionary<string, IRoomPlugin> _plugins = new(StringComparer.Ordinal);
    /// <summary>
    /// Raised for each new room and never lowered here, so a smaller number means an older room;
    /// JoinRandomRoom picks by it because a dictionary promises no order.
    /// </summary>
    private long _nextRoomSequence;

    internal RealtimeWorld(ServiceWorld world)
    {
        _world = world;
    }

    private ServiceWorldOptions Options => _world.Options;

    private DateTime Now => _world.Clock.UtcNow;

    /// <summary>Makes a plug-in available to rooms that name it; a room naming an unknown plug-in runs without it.</summary>
    public void RegisterPlugin(IRoomPlugin plugin)
    {
        ArgumentNullException.ThrowIfNull(plugin);
        lock (_world.Gate)
        {
            // A second plug-in of the same name replaces the first for rooms made from then on.
            // Plug-ins start when a room is made, so rooms that exist already keep the instances
            // they have.
            _plugins[plugin.Name] = plugin;
        }
    }

    /// <summary>
    /// Checks the partition, the region and the ticket in that order, and touches the session table
    /// only when all three pass. The sink is kept on the session and receives its notices until the
    /// session ends.
    /// </summary>
    public void Connect(RealtimeConnectRequest? request, IRealtimeSessionSink sink, Action<ServiceOutcome<RealtimeSession>> answer)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ArgumentNullException.ThrowIfNull(answer);
        _world.Run(nameof(Connect), answer, () =>
        {
            const string operation = nameof(Connect);
            if (request is null)
            {
                return Invalid(operation, "the request is missing");
            }

            if (_world.CheckPartition(operation, request.AppId, request.AppVersion) is { } partitionError)
            {
                return partitionError;
            }

            // The region is lower-cased before it is looked up and stored, so "EU" and "eu" lead
            // to the same rooms; a null or empty region becomes RealtimeRegions.None, which must
            // itself be among the configured regions to pass.
            var region = string.IsNullOrEmpty(request.Region) ? RealtimeRegions.None : request.Region.ToLowerInvariant();
            if (!Options.Regions.Contains(region))
            {
                return ServiceError.Of(ServiceErrorCode.UnknownRegion, $"{operation}: there is no region \"{Shorten(request.Region)}\"; the regions are {string.Join(", ", Options.Regions)}");
            }

            // Authentication comes before the older session is ended, so a refused ticket cannot
            // throw out a player who is connected.
            if (_world.Authenticate(operation, request.PlayerId, request.SessionTicket) is { } refused)
            {
                return refused;
            }

            var partition = new ServicePartition(request.AppId, request.AppVersion);
            if (_sessions.TryGetValue((partition, request.PlayerId), out var older))
            {
                // The older session has to end before the new one is stored: ending it turns its
                // member inactive, and JoinRoom gives a slot back only to an inactive member.
                End(older, DisconnectCause.ReplacedByNewConnection);
            }

            var session = new RealtimeSession(partition, request.PlayerId, region, Shorten(NameText.Clean(request.NickName ?? ""), Options.MaxNameLength), sink);
            _sessions[(partition, request.PlayerId)] = session;
            return ServiceOutcome<RealtimeSession>.Success(session);
        });
    }

    /// <summary>Ends the session; its member, if any, goes inactive and keeps his slot for the player time to live.</summary>
    public void Disconnect(RealtimeSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        _world.Run(nameof(Disconnect), () =>
        {
            // A session that was replaced or shut down is closed already, so a late or repeated
            // disconnect does nothing.
            if (session.IsOpen)
            {
                Close(session);
            }
        });
    }

    /// <summary>Players connected in the session's partition and region, and how many of them are in a room.</summary>
    public (int Players, int InRooms) Counts(RealtimeSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        lock (_world.Gate)
        {
            var players = 0;
            var inRooms = 0;
            foreach (var other in _sessions.Values)
            {
                if (other.Partition == session.Partition && other.Region == session.Region)
                {
                    players++;
                    inRooms += other.Room is null ? 0 : 1;
                }
            }

            return (players, inRooms);
        }
    }

    /// <summary>
    /// Every check runs before the room is stored, so a refused request leaves no room, no started
    /// plug-in and no reserved slot. After that the creator enters like any other joiner and
    /// becomes master as the only active member.
    /// </summary>
    public void CreateRoom(RealtimeSession session, CreateRoomRequest? request, Action<ServiceOutcome<RealtimeRoom>> answer) =>
        InSession(session, nameof(CreateRoom), answer, () =>
        {
            const string operation = nameof(CreateRoom);
            if (request?.Options is null)
            {
                return Invalid(operation, "the request or its options are missing");
            }

            if (session.Room is not null)
            {
                return InRoomAlready(operation, session);
            }

            var options = request.Options;
            // A missing name becomes a 36-character GUID, which then passes through the same name
            // check as a name the client chose.
            var name = string.IsNullOrEmpty(request.Name) ? Guid.NewGuid().ToString("D") : request.Name;
            if (CheckName(operation, "room name", name) is { } nameError)
            {
                return nameError;
            }

            if (options.MaxPlayers < 0 || options.MaxPlayers > 255)
            {
                return Invalid(operation, $"the maximum of {options.MaxPlayers} players is outside 0 to 255");
            }

            // Tested before the match-room rule, so creating a match room that exists answers
            // RoomNameTaken, while one that does not exist yet answers NotAllowed.
            if (_rooms.ContainsKey((session.Partition, session.Region, name)))
            {
                return ServiceError.Of(ServiceErrorCode.RoomNameTaken, $"{operation}: the region {session.Region} has a room \"{name}\" already");
            }

            // Only the tournament service makes a match room; a client asking for that name joins it instead.
            if (TournamentRooms.IsMatchRoomName(name))
            {
                return NotAllowed(operation, $"\"{name}\" has the form of a tournament match room, which only the tournament service makes; join it by name");
            }

            // The creator counts as master here although no member exists yet, because he is about
            // to be the first one in; nothing is stored yet, so each key counts as not present.
            foreach (var key in options.CustomProperties.Keys)
            {
                if (Options.RoomWritePolicy.Check(operation, key, session.PlayerId, writerIsMaster: true, atCreation: true, present: false) is { } refused)
                {
                    return refused;
                }
            }

            var room = new Room(session.Partition, session.Region, name, ++_nextRoomSequence, options);
            _rooms[(session.Partition, session.Region, name)] = room;
            StartPlugins(room, operation);
            room.Expect(Users(request.ExpectedUsers));
            return Enter(room, session, rejoined: null, request.PlayerProperties);
        });

    /// <summary>
    /// A returning member skips the hidden, closed and full checks, since his slot was never given
    /// up. For anyone else those three are tested in that order, and the first that fails decides
    /// the error.
    /// </summary>
    public void JoinRoom(RealtimeSession session, JoinRoomRequest? request, Action<ServiceOutcome<RealtimeRoom>> answer) =>
        InSession(session, nameof(JoinRoom), answer, () =>
        {
            const string operation = nameof(JoinRoom);
            if (request is null || string.IsNullOrEmpty(request.Name))
            {
                return Invalid(operation, "the room name is missing");
            }

            if (session.Room is not null)
            {
                return InRoomAlready(operation, session);
            }

            if (!_rooms.TryGetValue((session.Partition, session.Region, request.Name), out var room))
            {
                return ServiceError.Of(ServiceErrorCode.RoomNotFound, $"{operation}: the region {session.Region} has no room \"{Shorten(request.Name)}\"");
            }

            // A dropped member comes back to his own slot, whatever the room's state.
            if (room.MemberOf(session.PlayerId) is { IsActive: false } inactive)
            {
                room.Expect(Users(request.ExpectedUsers));
                return Enter(room, session, rejoined: inactive, request.PlayerProperties);
            }

            var expected = Users(request.ExpectedUsers);
            if (!room.IsVisible && !room.ExpectedUsers.Contains(session.PlayerId) && !room.FormerMembers.Contains(session.PlayerId))
            {
                return NotAllowed(operation, $"the room \"{room.Name}\" is hidden and takes by name only the users it expects and its former members");
            }

            if (!room.IsOpen)
            {
                return ServiceError.Of(ServiceErrorCode.RoomClosed, $"{operation}: the room \"{room.Name}\" is closed");
            }

            // Room for the joiner and the users he expects is tested before Expect reserves
            // anything, so a refused join leaves no reservation behind.
            if (!room.Fits(session.PlayerId, expected))
            {
                return ServiceError.Of(ServiceErrorCode.RoomFull, $"{operation}: the room \"{room.Name}\" has no slot for {expected.Count + 1} more of {room.MaxPlayers} players");
            }

            room.Expect(expected);
            return Enter(room, session, rejoined: null, request.PlayerProperties);
        });

    /// <summary>
    /// Looks through all rooms and takes the oldest that qualifies, so players gather in rooms that
    /// already wait instead of spreading out. It never creates a room; with no match the caller
    /// gets NoMatchingRoom.
    /// </summary>
    public void JoinRandomRoom(RealtimeSession session, JoinRandomRoomRequest? request, Action<ServiceOutcome<RealtimeRoom>> answer) =>
        InSession(session, nameof(JoinRandomRoom), answer, () =>
        {
            const string operation = nameof(JoinRandomRoom);
            if (request?.ExpectedProperties is null)
            {
                return Invalid(operation, "the request is missing");
            }

            if (session.Room is not null)
            {
                return InRoomAlready(operation, session);
            }

            var expected = Users(request.ExpectedUsers);
            Room? found = null;
            foreach (var room in _rooms.Values)
            {
                // A requested maximum of 0 or less accepts any size; otherwise the sizes must be
                // equal, so a request for 4 does not find a room for 8. Fits is part of the
                // filter, so a full room is passed over and the search goes on.
                if (room.Partition == session.Partition && room.Region == session.Region && room.IsOpen && room.IsVisible
                    && (request.MaxPlayers <= 0 || room.MaxPlayers == request.MaxPlayers)
                    && Matches(room, request.ExpectedProperties) && room.Fits(session.PlayerId, expected)
                    && (found is null || room.Sequence < found.Sequence))
                {
                    found = room;
                }
            }

            if (found is null)
            {
                return ServiceError.Of(ServiceErrorCode.NoMatchingRoom, $"{operation}: no open room in region {session.Region} matches {request.ExpectedProperties} with {expected.Count + 1} free slots");
            }

            found.Expect(expected);
            return Enter(found, session, rejoined: null, request.PlayerProperties);
        });

    public void LeaveRoom(RealtimeSession session, LeaveRoomRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer) =>
        InRoom(session, nameof(LeaveRoom), answer, (room, member) =>
        {
            var name = room.Name;
            // A missing request means leaving for good; only an explicit BecomeInactive keeps the
            // slot for the player time to live.
            Leave(room, member, forGood: request is not { BecomeInactive: true });
            return ServiceOutcome<RoomOperationResult>.Success(new RoomOperationResult(name, TypedValueMap.Empty));
        });

    /// <summary>
    /// All or nothing: each key must pass the write policy and the expected values must hold before
    /// the first property changes. One refused key therefore stops the whole request.
    /// </summary>
    public void SetRoomProperties(RealtimeSession session, SetRoomPropertiesRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer) =>
        InRoom(session, nameof(SetRoomProperties), answer, (room, member) =>
        {
            const string operation = nameof(SetRoomProperties);
            if (request?.Properties is null || request.Properties.Count == 0)
            {
                return Invalid(operation, "the request writes no property");
            }

            foreach (var key in request.Properties.Keys)
            {
                if (Options.RoomWritePolicy.Check(operation, key, member.UserId, room.IsMaster(member), atCreation: false, present: room.Properties.ContainsKey(key)) is { } refused)
                {
                    return refused;
                }
            }

            if (PropertyWrites.Conflict(operation, room.Properties, request.ExpectedProperties) is { } conflict)
            {
                return conflict;
            }

            // The write comes before the notices because each notice carries a view of the room
            // made at that moment. The writer is notified as well, and the plug-ins hear of the
            // write after the members.
            PropertyWrites.Apply(room.Properties, request.Properties);
            NotifyAll(room, RoomChangeKind.PropertiesChanged, member, request.Properties);
            foreach (var (pluginName, instance) in room.PluginInstances)
            {
                Guard(pluginName, () => instance.PropertiesWritten(member.UserId, member.ActorNumber, request.Properties));
            }

            return ServiceOutcome<RoomOperationResult>.Success(new RoomOperationResult(room.Name, request.Properties));
        });

    public void SetActorProperties(RealtimeSession session, SetActorPropertiesRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer) =>
        InRoom(session, nameof(SetActorProperties), answer, (room, member) =>
        {
            const string operation = nameof(SetActorProperties);
            if (request?.Properties is null || request.Properties.Count == 0)
            {
                return Invalid(operation, "the request writes no property");
            }

            // The actor number in the request is only compared with the session's own member; it
            // never selects whose properties are written.
            if (request.ActorNumber != member.ActorNumber)
            {
                return NotAllowed(operation, $"actor {member.ActorNumber} may not write the properties of actor {request.ActorNumber}");
            }

            if (PropertyWrites.Conflict(operation, member.Properties, request.ExpectedProperties) is { } conflict)
            {
                return conflict;
            }

            // Unlike room properties, these pass no write policy and are not reported to the
            // plug-ins.
            PropertyWrites.Apply(member.Properties, request.Properties);
            NotifyAll(room, RoomChangeKind.ActorPropertiesChanged, member, request.Properties);
            return ServiceOutcome<RoomOperationResult>.Success(new RoomOperationResult(room.Name, request.Properties));
        });

    public void SetRoomOptions(RealtimeSession session, SetRoomOptionsRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer) =>
        InRoom(session, nameof(SetRoomOptions), answer, (room, member) =>
        {
            const string operation = nameof(SetRoomOptions);
            if (request is null)
            {
                return Invalid(operation, "the request is missing");
            }

            // Any member may shut the door; only the master opens it again.
            if ((request.IsOpen == true && !room.IsOpen) || (request.IsVisible == true && !room.IsVisible))
            {
                // The refusal covers the whole request: if a member who is not master closes the
                // room and lists it again in one call, the room does not get closed either.
                if (!room.IsMaster(member))
                {
                    return NotAllowed(operation, $"only the master opens or lists the room \"{room.Name}\" again");
                }
            }

            // Worked out before the assignments below, which would hide the difference. A null
            // option leaves the setting as it is, and setting the present value again is no
            // change: IsOpen true on an open room succeeds without a notice.
            var changed = (request.IsOpen is { } open && open != room.IsOpen) | (request.IsVisible is { } visible && visible != room.IsVisible);
            room.IsOpen = request.IsOpen ?? room.IsOpen;
            room.IsVisible = request.IsVisible ?? room.IsVisible;
            if (changed)
            {
                NotifyAll(room, RoomChangeKind.OptionsChanged, member, TypedValueMap.Empty);
            }

            return ServiceOutcome<RoomOperationResult>.Success(new RoomOperationResult(room.Name, TypedValueMap.Empty));
        });

    /// <summary>
    /// Makes a hidden room for the server's own rules, in the application partition of the first expected user who
    /// is connected, with nobody in it yet; the same request again only adds expected users who are new. A name
    /// taken by any other room is refused.
    /// </summary>
    public ServiceOutcome<bool> Reserve(ReservedRoomRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // The lambda below overwrites this with the real answer. The method returns the variable
        // right after Run, so it relies on Run calling the answer before it returns.
        ServiceOutcome<bool> outcome = ServiceOutcome<bool>.Success(false);
        _world.Run<bool>(nameof(Reserve), answer => outcome = answer, () =>
        {
            const string operation = nameof(Reserve);
            var region = request.Region.ToLowerInvariant();
            if (!Options.Regions.Contains(region))
            {
                return ServiceError.Of(ServiceErrorCode.UnknownRegion, $"{operation}: there is no region \"{Shorten(request.Region)}\"; the regions are {string.Join(", ", Options.Regions)}");
            }

            var expected = Users(request.ExpectedUsers);
            // The room must live in the partition its players are connected to, and the caller
            // does not know it. The search walks the sessions, not the expected list, so the order
            // of that list does not decide; the session's region plays no part.
            var connected = _sessions.Values.FirstOrDefault(session => session.IsOpen && expected.Contains(session.PlayerId));
            if (connected is null)
            {
                return ServiceError.Of(ServiceErrorCode.NotConnected, $"{operation}: none of the room's {expected.Count} players is connected to the realtime service");
            }

            var partition = connected.Partition;
            if (_rooms.TryGetValue((partition, region, request.Name), out var existing))
            {
                // A deadline marks a reserved room; CreateRoom never sets one, so null here means
                // a client made the room and it must not be taken over.
                if (existing.KeepEmptyUntilUtc is null)
                {
                    return ServiceError.Of(ServiceErrorCode.RoomNameTaken, $"{operation}: the region {region} has a room \"{request.Name}\" of a client");
                }

                // Only the expected users are merged in; the options and the deadline of the
                // existing room stay as the first request set them.
                existing.Expect(expected);
                return ServiceOutcome<bool>.Success(true);
            }

            // The server's own request passes neither the name check nor the write policy nor the
            // match-room rule that bind clients. No one enters here, so the room has no active
            // master until the first player joins.
            var room = new Room(partition, region, request.Name, ++_nextRoomSequence, request.Options) { KeepEmptyUntilUtc = request.KeepEmptyUntilUtc };
            _rooms[(partition, region, request.Name)] = room;
            StartPlugins(room, operation);
            room.Expect(expected);
            _world.Log.Write(ServiceLogLevel.Info, LogSource, $"{operation}: room \"{request.Name}\" in {region} waits for {expected.Count} users");
            return ServiceOutcome<bool>.Success(true);
        });
        return outcome;
    }

    public void FindRoom(RealtimeSession session, FindRoomRequest? request, Action<ServiceOutcome<RoomLookup>> answer) =>
        InSession(session, nameof(FindRoom), answer, () =>
        {
            const string operation = nameof(FindRoom);
            if (request is null || string.IsNullOrEmpty(request.Name))
            {
                return Invalid(operation, "the room name is missing");
            }

            // A hidden room shows itself only to those it would let in by name.
            if (!_rooms.TryGetValue((session.Partition, session.Region, request.Name), out var room)
                || (!room.IsVisible && !room.ExpectedUsers.Contains(session.PlayerId) && !room.FormerMembers.Contains(session.PlayerId)))
            {
                // A hidden room gets the same answer as a missing one, so the caller cannot tell
                // from it that the room exists.
                return ServiceError.Of(ServiceErrorCode.RoomNotFound, $"{operation}: the region {session.Region} has no room \"{Shorten(request.Name)}\"");
            }

            // Null when nobody in the room is active, as in a reserved room before its first
            // player; the lookup then has no master user id.
            var master = room.Members.Find(member => member.ActorNumber == room.MasterActorNumber);
            return ServiceOutcome<RoomLookup>.Success(new RoomLookup(room.Name, room.Region, master?.UserId, [.. room.ExpectedUsers], room.Members.Count, room.MaxPlayers, room.IsOpen));
        });

    /// <summary>Drops members whose time to live ran out and closes rooms left without members.</summary>
    internal void Upkeep(DateTime now)
    {
        // This runs before every call a client makes: the lists are made only when someone is due to leave.
        List<(Room Room, RoomMember Member)>? expired = null;
        List<Room>? unused = null;
        // This pass only collects. Removing rooms or members here would change the collections
        // being walked, so that happens in the loops below.
        foreach (var room in _rooms.Values)
        {
            if (room.Members.Count == 0 && room.KeepEmptyUntilUtc is { } until && until <= now)
            {
                (unused ??= []).Add(room);
            }

            foreach (var member in room.Members)
            {
                // The limit itself counts as expired: with a time to live of 60 seconds, a member
                // who dropped at 12:00:00 leaves at the first upkeep from 12:01:00 on.
                if (member.InactiveSinceUtc is { } since && now - since >= Options.PlayerTimeToLive)
                {
                    (expired ??= []).Add((room, member));
                }
            }
        }

        if (unused is not null)
        {
            foreach (var room in unused)
            {
                Remove(room);
            }
        }

        if (expired is null)
        {
            return;
        }

        // A room may appear here more than once. If its last two members expired together, the
        // first Leave keeps the room because one member remains, and the second one empties it.
        foreach (var (room, member) in expired)
        {
            Leave(room, member, forGood: true);
        }
    }

    /// <summary>Ends every session, as a stopping world does.</summary>
    internal void Shutdown()
    {
        // Ending a session takes it out of the dictionary, so the loop walks a copy.
        foreach (var session in _sessions.Values.ToList())
        {
            End(session, DisconnectCause.ServerShutdown);
        }
    }

    // ---- membership ----

    private void StartPlugins(Room room, string operation)
    {
        foreach (var pluginName in room.Plugins)
        {
            if (_plugins.TryGetValue(pluginName, out var plugin))
            {
                // Guard returns null when Start throws; the plug-in is then left out of the room's
                // list and is not called again for this room, while the room itself goes on.
                var instance = Guard(pluginName, () => plugin.Start(new RoomPluginContext(room.Name, room.Region, room.MaxPlayers, new TypedValueMap(room.Properties))));
                if (instance is not null)
                {
                    room.PluginInstances.Add((pluginName, instance));
                }
            }
            else
            {
                _world.Log.Write(ServiceLogLevel.Warning, LogSource, $"{operation}: room \"{room.Name}\" names the plug-in \"{Shorten(pluginName)}\", which this world does not run");
            }
        }
    }

    private void Remove(Room room)
    {
        // The name is free again before the plug-ins hear of the closing, and a plug-in that
        // throws there cannot keep the room in the table.
        _rooms.Remove((room.Partition, room.Region, room.Name));
        foreach (var (pluginName, instance) in room.PluginInstances)
        {
            Guard(pluginName, instance.RoomClosed);
        }
    }

    /// <summary>
    /// The last step of each way in. The callers have checked that the player may enter; here the
    /// member is made or revived, tied to the session, announced to the plug-ins and then to the
    /// others. Nothing here refuses him.
    /// </summary>
    private ServiceOutcome<RealtimeRoom> Enter(Room room, RealtimeSession session, RoomMember? rejoined, TypedValueMap? properties)
    {
        // Numbers are not handed out twice: if actors 1, 2 and 3 are in and 3 leaves for good, the
        // next newcomer is 4. A returning member keeps his number.
        var member = rejoined ?? new RoomMember(++room.LastActorNumber, session.PlayerId, session.NickName, session);
        // On a return these are written over the properties he had before: keys he does not send
        // stay, and a null value removes its key.
        if (properties is { Count: > 0 })
        {
            PropertyWrites.Apply(member.Properties, properties);
        }

        if (rejoined is null)
        {
            room.Members.Add(member);
        }
        else
        {
            member.Session = session;
            member.InactiveSinceUtc = null;
            member.NickName = session.NickName;
        }

        // Recorded on entry and not taken back in Leave, so a player who left for good may still
        // find a hidden room and join it by name.
        room.FormerMembers.Add(session.PlayerId);
        session.Room = room;
        session.Member = member;
        // A member who comes back takes the link the plug-in gives him now.
        object? link = null;
        foreach (var (pluginName, instance) in room.PluginInstances)
        {
            // Called outside the ??= on purpose: "link ??= Guard(...)" would skip the call once a
            // link is set, and later plug-ins would never hear of the member. The first link that
            // is not null wins, so answers of null, A and B give A.
            var given = Guard(pluginName, () => instance.MemberJoined(member.UserId, member.ActorNumber, rejoined is not null));
            link ??= given;
        }

        member.RelayLink = link;

        // The joiner learns all of it from his answer; the others hear of him, and of a new master if he is one.
        ElectMaster(room, except: member);
        NotifyAll(room, RoomChangeKind.MemberJoined, member, TypedValueMap.Empty, except: member);
        return ServiceOutcome<RealtimeRoom>.Success(room.ViewFor(member, Options.PlayerTimeToLive));
    }

    /// <summary>
    /// The one way out, for members with or without a connection. For good removes the member and
    /// his reservation; otherwise he stays in the list, holding his slot, with the time he dropped.
    /// </summary>
    private void Leave(Room room, RoomMember member, bool forGood)
    {
        // The session is detached before anyone is notified, so NotifyAll skips the one who
        // leaves, even when he stays in the list as inactive. An expired member has no session
        // left to detach.
        if (member.Session is { } session)
        {
            session.Room = null;
            session.Member = null;
        }

        member.Session = null;
        if (forGood)
        {
            room.Members.Remove(member);
            room.ExpectedUsers.Remove(member.UserId);
            NotifyAll(room, RoomChangeKind.MemberLeft, member, TypedValueMap.Empty);
            foreach (var (pluginName, instance) in room.PluginInstances)
            {
                Guard(pluginName, () => instance.MemberLeft(member.UserId, member.ActorNumber));
            }
        }
        else
        {
            member.InactiveSinceUtc = Now;
            NotifyAll(room, RoomChangeKind.MemberInactive, member, TypedValueMap.Empty);
            foreach (var (pluginName, instance) in room.PluginInstances)
            {
                Guard(pluginName, () => instance.MemberInactive(member.UserId, member.ActorNumber));
            }
        }

        // Inactive members still count, so a room whose players all dropped lives on until the
        // upkeep removes the last of them.
        if (room.Members.Count == 0)
        {
            // A reserved room waits for its players until its time; the upkeep closes it then.
            if (room.KeepEmptyUntilUtc is not { } until || until <= Now)
            {
                Remove(room);
            }

            return;
        }

        ElectMaster(room);
    }

    /// <summary>A master who is gone or inactive hands over to the lowest active actor number.</summary>
    private void ElectMaster(Room room, RoomMember? except = null)
    {
        // An active master keeps the role whoever else comes back. With actors 1, 2 and 5 and
        // master 1 dropping, 2 takes over, and 1 does not get the role back on his return.
        if (room.Members.Find(member => member.ActorNumber == room.MasterActorNumber) is { IsActive: true })
        {
            return;
        }

        var next = room.Members.Where(member => member.IsActive).MinBy(member => member.ActorNumber);
        // Zero stands for no master while everyone is inactive; the next member to enter is then
        // the only active one and is elected.
        room.MasterActorNumber = next?.ActorNumber ?? 0;
        if (next is not null)
        {
            NotifyAll(room, RoomChangeKind.MasterChanged, next, TypedValueMap.Empty, except);
        }
    }

    private void Close(RealtimeSession session)
    {
        // Dropping is never leaving for good: the member goes inactive, and only LeaveRoom or the
        // upkeep takes him off the list.
        if (session.Room is { } room && session.Member is { } member)
        {
            Leave(room, member, forGood: false);
        }

        session.IsOpen = false;
        // The entry is removed only while it still points to this session, so closing an old
        // session cannot drop a newer one of the same player.
        if (_sessions.TryGetValue((session.Partition, session.PlayerId), out var current) && current == session)
        {
            _sessions.Remove((session.Partition, session.PlayerId));
        }
    }

    private void End(RealtimeSession session, DisconnectCause cause)
    {
        // The session is closed and out of its room before its sink hears of the end, so it gets
        // no room notice after Disconnected.
        Close(session);
        session.Sink.Disconnected(cause);
    }

    private void NotifyAll(Room room, RoomChangeKind kind, RoomMember subject, TypedValueMap changed, RoomMember? except = null)
    {
        foreach (var member in room.Members)
        {
            if (member != except && member.Session is { IsOpen: true } session)
            {
                // Each recipient gets his own view. The subject's user id is included only if the
                // room publishes user ids or the recipient is the subject himself.
                session.Sink.RoomChanged(new RealtimeRoomNotice(kind, room.ViewFor(member, Options.PlayerTimeToLive), subject.View(room.PublishUserId || subject == member), changed));
            }
        }
    }

    private static bool Matches(Room room, TypedValueMap expected)
    {
        foreach (var (key, value) in expected)
        {
            // Only properties the room lists for the lobby can match. If a room lists "mode" but
            // not "map", a search for its exact "map" value fails. An empty filter matches every
            // room.
            if (!room.LobbyProperties.Contains(key) || !room.Properties.TryGetValue(key, out var stored) || !stored.Equals(value))
            {
                return false;
            }
        }

        return true;
    }

    // ---- plumbing ----

    private void InSession<T>(RealtimeSession session, string operation, Action<ServiceOutcome<T>> answer, Func<ServiceOutcome<T>> body)
    {
        // A null session or answer throws at the caller, because there is no one to answer; other
        // refusals arrive as an outcome.
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(answer);
        // Whether the session is open is tested inside Run, not before it, so a session that ended
        // while the call waited for its turn is refused.
        _world.Run(operation, answer, () => session.IsOpen ? body() : NotConnected(operation));
    }

    /// <summary>
    /// Enter sets a session's room and member together and Leave clears them together, so the body
    /// gets a matching pair.
    /// </summary>
    private void InRoom<T>(RealtimeSession session, string operation, Action<ServiceOutcome<T>> answer, Func<Room, RoomMember, ServiceOutcome<T>> body) =>
        InSession(session, operation, answer, () => session.Room is { } room && session.Member is { } member
            ? body(room, member)
            : ServiceError.Of(ServiceErrorCode.NotInRoom, $"{operation}: the client is in no room"));

    /// <summary>
    /// Keeps a plug-in's exception from breaking off an operation halfway, for instance after the
    /// properties are written but before the caller is answered. The result is then the default,
    /// null for links and instances, so callers must accept that.
    /// </summary>
    private T? Guard<T>(string pluginName, Func<T> call)
    {
        try
        {
            return call();
        }
        catch (Exception exception)
        {
            _world.Log.Write(ServiceLogLevel.Error, LogSource, $"The room plug-in \"{pluginName}\" threw and was skipped: {exception}");
            return default;
        }
    }

    private void Guard(string pluginName, Action call) => Guard<bool>(pluginName, () =>
    {
        call();
        return true;
    });

    /// <summary>
    /// Empty, overlong and repeated ids are dropped without an error, and a missing list counts as
    /// empty. Ids differ by case: "a", "", "a", "A" gives "a" and "A".
    /// </summary>
    private List<string> Users(IReadOnlyList<string>? users) =>
        users is null ? [] : users.Where(user => !string.IsNullOrEmpty(user) && user.Length <= Options.MaxNameLength).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Does not test for an empty name; CreateRoom has put a generated one in its place before it
    /// calls this.
    /// </summary>
    private ServiceError? CheckName(string operation, string what, string name) =>
        name.Length > Options.MaxNameLength || name.Any(char.IsControl)
            ? Invalid(operation, $"a {what} has 1 to {Options.MaxNameLength} printable characters (got {name.Length})")
            : null;

    /// <summary>
    /// Call it only when the session is in a room, since the message reads that room's name.
    /// </summary>
    private static ServiceError InRoomAlready(string operation, RealtimeSession session) =>
        ServiceError.Of(ServiceErrorCode.AlreadyInRoom, $"{operation}: the client is in the room \"{session.Room!.Name}\"; leave it first");
}
