/*
 * Keeps the live chat state in dictionaries keyed by partition and name or player, and mirrors the
 * channels into a ChannelStore that Load opens and Shutdown closes. Connect makes a session; the
 * requests answered on it pass through InSession, or through InChannel, which also finds the
 * channel and demands a subscription, and then run a body that returns a result or an error. A
 * request that changes a channel checks first, then writes the store, then memory, so a failed
 * write leaves that memory step undone. Sessions, followers and missed joins live in memory alone.
 */
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Values;
using static Quillon.Services.World.WorldErrors;

namespace Quillon.Services.World.Chat;

/// <summary>
/// The chat of a service world: channels with subscribers, properties under a write policy and kept messages,
/// private messages and presence. Every operation runs under the world's lock and answers (and notifies) through
/// delegates called inside it. Channels live in the backend's file: each change is stored before it is answered.
/// </summary>
public sealed class ChatWorld : IChatWorld
{
    private const string LogSource = "Chat";

    private readonly ServiceWorld _world;
    /// <summary>
    /// Holds at most one session per player and partition: Connect closes the older one before it
    /// puts in the new, and Close takes an entry out.
    /// </summary>
    private readonly Dictionary<(ServicePartition, string), ChatSession> _sessions = [];
    private readonly Dictionary<(ServicePartition, string), Channel> _channels = [];
    /// <summary>
    /// The reverse of ChatSession.Following: for a followed player, the sessions that follow him,
    /// whether he is connected or not. The two must change together, or a status goes to the wrong
    /// sessions.
    /// </summary>
    private readonly Dictionary<(ServicePartition, string), HashSet<ChatSession>> _followers = [];

    // Per player, when his join-only subscriptions found no channel, oldest first; kept across his reconnections.
    private readonly Dictionary<(ServicePartition, string), Queue<DateTime>> _failedJoins = [];
    /// <summary>
    /// Null before Load and after Shutdown; the Store property throws in both states.
    /// </summary>
    private ChannelStore? _store;

    // Channels whose admission another server-side world decides: which names it claims, and whom it admits.
    private readonly List<(Func<string, bool> Claims, Func<string, string, bool> Admits)> _admissions = [];

    internal ChatWorld(ServiceWorld world)
    {
        _world = world;
    }

    /// <summary>
    /// Hands who may subscribe the channels another world claims to that world (a tournament's party channels
    /// admit only the party's members). Both questions are asked inside this world's lock, so they must be answered
    /// without taking another world's lock.
    /// </summary>
    public void AddAdmission(Func<string, bool> claims, Func<string, string, bool> admits)
    {
        ArgumentNullException.ThrowIfNull(claims);
        ArgumentNullException.ThrowIfNull(admits);
        lock (_world.Gate)
        {
            _admissions.Add((claims, admits));
        }
    }

    /// <summary>
    /// The first registered world that claims the name decides. When none does, Find returns the
    /// default tuple, whose Admits is null, and the channel is open to the usual rules.
    /// </summary>
    private Func<string, string, bool>? Admission(string channel) => _admissions.Find(admission => admission.Claims(channel)).Admits;

    private ServiceWorldOptions Options => _world.Options;

    private DateTime Now => _world.Clock.UtcNow;

    public void Connect(ChatConnectRequest? request, IChatSessionSink sink, Action<ServiceOutcome<ChatSession>> answer)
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

            // Authentication comes before the lookup of an older session, so a refused caller
            // cannot push the player's present session out.
            if (_world.Authenticate(operation, request.PlayerId, request.SessionTicket) is { } refused)
            {
                return refused;
            }

            var partition = new ServicePartition(request.AppId, request.AppVersion);
            if (_sessions.TryGetValue((partition, request.PlayerId), out var older))
            {
                // The older session is closed in full before it is told why, so its followers see
                // status 0 and then the new status. Its subscriptions and followed players are not
                // carried over to the new session.
                Close(older, persist: true);
                older.Sink.Disconnected(DisconnectCause.ReplacedByNewConnection);
            }

            var session = new ChatSession(partition, request.PlayerId, request.Status, request.StatusMessage, sink);
            _sessions[(partition, request.PlayerId)] = session;
            // This runs before the answer, so the new sink receives its own StatusUpdated before
            // Connect's outcome.
            AnnounceStatus(session, request.Status, request.StatusMessage);
            return ServiceOutcome<ChatSession>.Success(session);
        });
    }

    /// <summary>Ends the session: its subscriptions go and its followers see it offline.</summary>
    public void Disconnect(ChatSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        _world.Run(nameof(Disconnect), () =>
        {
            // Ending a session twice, or one already replaced by a newer connection, does nothing.
            if (session.IsOpen)
            {
                Close(session, persist: true);
            }
        });
    }

    /// <summary>
    /// A join-only subscription over the player's limit of misses is refused before it can find anything; one that
    /// finds no channel counts a miss and answers so.
    /// </summary>
    private ServiceError? FailedJoinRefusal(ChatSession session, bool channelExists)
    {
        var misses = Misses(session);
        // This comes before the look at channelExists, so over the limit a right name and a wrong
        // one get the same answer. The refused attempt is not counted itself, so repeated tries do
        // not lengthen the wait.
        if (misses.Count >= Options.FailedJoinsAllowed)
        {
            // The wait lasts until the oldest miss leaves the window: with a 10 minute window and
            // an oldest miss 4 minutes ago, 6 minutes remain and the message says 360 s.
            var wait = misses.Peek() + Options.FailedJoinWindow - Now;
            return ServiceError.Of(ServiceErrorCode.RateLimited, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Subscribe: {misses.Count} codes that named nothing in {Options.FailedJoinWindow.TotalMinutes:0} minutes; try again in {Math.Ceiling(wait.TotalSeconds):0} s"));
        }

        if (channelExists)
        {
            // Misses has just stored a queue for the player; an empty one is taken out again so
            // that players without misses leave no entry behind.
            if (misses.Count == 0)
            {
                _failedJoins.Remove((session.Partition, session.PlayerId));
            }

            return null;
        }

        misses.Enqueue(Now);
        return ServiceError.Of(ServiceErrorCode.ChannelNotFound, "Subscribe: no channel of that name");
    }

    /// <summary>The player's misses within the window, oldest first (the older ones dropped).</summary>
    private Queue<DateTime> Misses(ChatSession session)
    {
        // The key is the player, not the session, so a reconnection does not clear the count.
        var key = (session.Partition, session.PlayerId);
        if (!_failedJoins.TryGetValue(key, out var misses))
        {
            misses = new Queue<DateTime>();
            _failedJoins[key] = misses;
        }

        // The queue is in time order, so dropping from the front until one is young enough is
        // sufficient. A miss exactly as old as the window is dropped too.
        while (misses.Count > 0 && misses.Peek() <= Now - Options.FailedJoinWindow)
        {
            misses.Dequeue();
        }

        return misses;
    }

    public void Subscribe(ChatSession session, ChatSubscribeRequest? request, Action<ServiceOutcome<ChatSubscribeResult>> answer)
    {
        // Set by the body just before it succeeds and read by the answer wrapper afterwards; it
        // stays null when the subscription is refused.
        ChatChannelMessages? history = null;

        // The kept messages follow the answer, so the client has the channel's record before they arrive.
        InSession(session, nameof(Subscribe), outcome =>
        {
            answer(outcome);
            if (outcome.IsSuccess && history is { Messages.Count: > 0 })
            {
                session.Sink.ChannelMessages(history);
            }
        }, () =>
        {
            const string operation = nameof(Subscribe);
            if (request is null)
            {
                return Invalid(operation, "the request is missing");
            }

            if (CheckName(operation, request.Channel) is { } nameError)
            {
                return nameError;
            }

            // Asked before the channel is looked up, so this refusal is the same whether or not
            // the channel exists, and it counts no miss.
            if (Admission(request.Channel) is { } admits && !admits(request.Channel, session.PlayerId))
            {
                return ServiceError.Of(ServiceErrorCode.NotAllowed, $"{operation}: the channel \"{Shorten(request.Channel)}\" admits only its own members");
            }

            var created = false;
            var known = _channels.TryGetValue((session.Partition, request.Channel), out var channel);
            if (request.JoinOnly && FailedJoinRefusal(session, known) is { } refused)
            {
                return refused;
            }

            // A channel with a write policy (a party) takes a newcomer only through a join-only subscription, which
            // is counted and limited: a plain one would make a missing channel, so it could probe codes uncounted.
            if (known && !request.JoinOnly && channel!.WritePolicy is not null && !channel.Subscribers.Contains(session))
            {
                // Counted in the same queue as the failed joins, so such attempts use up the
                // player's allowance for join-only subscriptions. A session already subscribed
                // does not come here.
                Misses(session).Enqueue(Now);
                return ServiceError.Of(ServiceErrorCode.NotAllowed, $"{operation}: the channel \"{channel.Name}\" exists; a newcomer joins it only by a join");
            }

            // Just a plain subscription gets this far without a channel, since a join-only one was
            // answered ChannelNotFound above. The request's options matter only here; for a
            // channel that exists they are ignored.
            if (!known || channel is null)
            {
                channel = new Channel(session.Partition, request.Channel, request.Options ?? new ChatChannelOptions(), Now);
                // Stored before it enters the dictionary, so a failed insert leaves no channel
                // that lives in memory alone.
                Store.Create(channel);
                _channels[(session.Partition, request.Channel)] = channel;
                created = true;
            }

            // A session that is already subscribed skips the limit and the notices but still gets
            // the channel's view and the messages it asks for.
            if (!channel.Subscribers.Contains(session))
            {
                // A limit of 0 or less means no limit. The check precedes any change, so a refused
                // newcomer does not reset the emptied time.
                if (channel.MaxSubscribers > 0 && channel.Subscribers.Count >= channel.MaxSubscribers)
                {
                    return ServiceError.Of(ServiceErrorCode.ChannelFull, $"{operation}: the channel \"{channel.Name}\" has its {channel.MaxSubscribers} subscribers");
                }

                // The channel is in use again, so Upkeep must no longer count its time towards
                // deletion.
                if (channel.EmptiedUtc is not null)
                {
                    Store.SetEmptied(channel, null);
                    channel.EmptiedUtc = null;
                }

                channel.Subscribers.Add(session);
                session.Subscriptions.Add(channel);
                if (channel.PublishSubscribers)
                {
                    foreach (var other in channel.Subscribers)
                    {
                        if (other != session)
                        {
                            other.Sink.UserSubscribed(channel.Name, session.PlayerId);
                        }
                    }
                }
            }

            // LastMessageId cuts off what the client has, then HistoryCount takes the newest of
            // the rest. With messages 4 to 9, last id 5 and count 2, kept is 6 to 9 and 8 and 9
            // are sent; a negative count sends all four and 0 sends none. The copies made by
            // "with" leave the stored messages unmarked.
            var kept = channel.History.Where(message => message.Id > request.LastMessageId).ToList();
            var wanted = request.HistoryCount < 0 ? kept.Count : Math.Min(request.HistoryCount, kept.Count);
            history = new ChatChannelMessages(channel.Name, kept.Skip(kept.Count - wanted).Select(message => message with { FromHistory = true }).ToArray());
            return ServiceOutcome<ChatSubscribeResult>.Success(new ChatSubscribeResult(channel.View(), created));
        });
    }

    public void Unsubscribe(ChatSession session, ChatUnsubscribeRequest? request, Action<ServiceOutcome<ChatUnsubscribeResult>> answer) =>
        InChannel(session, nameof(Unsubscribe), request?.Channel, answer, channel =>
        {
            // The public method has made sure the session is subscribed; the private overload does
            // the removal, the notices and the emptied time, and is shared with Close.
            Unsubscribe(channel, session, persist: true);
            return ServiceOutcome<ChatUnsubscribeResult>.Success(new ChatUnsubscribeResult(channel.Name));
        });

    public void Publish(ChatSession session, ChatPublishRequest? request, Action<ServiceOutcome<ChatPublishResult>> answer) =>
        InChannel(session, nameof(Publish), request?.Channel, answer, channel =>
        {
            // The request cannot be null here: InChannel gets a null name from a null request and
            // answers before this body runs.
            if (request!.Payload is null)
            {
                return Invalid(nameof(Publish), "the payload is missing");
            }

            var message = new ChatChannelMessage(channel.LastMessageId + 1, session.PlayerId, request.Payload, Now, FromHistory: false);
            var keep = Math.Max(1, Options.ChannelHistoryLimit);
            // The oldest id that remains once the new message is in. With a limit of 3 and
            // messages 5, 6 and 7, index 1 gives id 6, so 5 goes and 6, 7 and 8 stay. Below the
            // limit it is 0, and nothing is removed.
            var oldestKept = channel.History.Count >= keep ? channel.History[channel.History.Count - keep + 1].Id : 0;
            Store.AddMessage(channel, message, oldestKept);
            // Memory moves on after the store has committed: had AddMessage thrown, the same id
            // would still be free for the next message.
            channel.LastMessageId = message.Id;
            channel.History.Add(message);
            channel.History.RemoveAll(kept => kept.Id < oldestKept);
            // The publisher is a subscriber too, so he receives his own message, and does so
            // before the answer that carries its id.
            var delivery = new ChatChannelMessages(channel.Name, [message]);
            foreach (var subscriber in channel.Subscribers)
            {
                subscriber.Sink.ChannelMessages(delivery);
            }

            return ServiceOutcome<ChatPublishResult>.Success(new ChatPublishResult(channel.Name, message.Id));
        });

    public void SendPrivateMessage(ChatSession session, ChatPrivateMessageRequest? request, Action<ServiceOutcome<ChatPrivateMessageResult>> answer) =>
        InSession(session, nameof(SendPrivateMessage), answer, () =>
        {
            const string operation = nameof(SendPrivateMessage);
            if (request?.Payload is null || string.IsNullOrEmpty(request.Target) || request.Target.Length > Options.MaxNameLength)
            {
                return Invalid(operation, "the target user or the payload is missing");
            }

            // The third value joins sender and target in that order, so a message from ann to bob
            // carries "ann:bob" and the reply "bob:ann".
            var message = new ChatPrivateMessage(session.PlayerId, request.Target, session.PlayerId + ":" + request.Target, request.Payload);
            if (_sessions.TryGetValue((session.Partition, request.Target), out var target))
            {
                target.Sink.PrivateMessage(message);
            }

            // The sender gets a copy of what he sent, but one copy alone when he writes to
            // himself. If the target is not connected, target is null, the sender still gets his
            // copy and the answer is a success; the message is not kept for later.
            if (target != session)
            {
                session.Sink.PrivateMessage(message);
            }

            return ServiceOutcome<ChatPrivateMessageResult>.Success(new ChatPrivateMessageResult(request.Target));
        });

    public void SetChannelProperties(ChatSession session, ChatSetPropertiesRequest? request, Action<ServiceOutcome<ChatPropertiesResult>> answer) =>
        InChannel(session, nameof(SetChannelProperties), request?.Channel, answer, channel =>
        {
            const string operation = nameof(SetChannelProperties);
            if (request!.Properties is null || request.Properties.Count == 0)
            {
                return Invalid(operation, "the request writes no property");
            }

            // Every key is judged before anything is written, so one forbidden key refuses the
            // whole request. Without a policy, a subscriber may write any key.
            if (channel.WritePolicy is { } policy)
            {
                foreach (var (key, value) in request.Properties)
                {
                    if (CheckPolicy(operation, channel, policy, session.PlayerId, key, value) is { } refused)
                    {
                        return refused;
                    }
                }
            }

            // Compared under the same lock as the write that follows, so no other request can
            // change the properties between the check and the write.
            if (PropertyWrites.Conflict(operation, channel.Properties, request.ExpectedProperties) is { } conflict)
            {
                return conflict;
            }

            Store.WriteProperties(channel, request.Properties);
            PropertyWrites.Apply(channel.Properties, request.Properties);
            var change = new ChatPropertiesChange(channel.Name, session.PlayerId, request.Properties);
            // The writer is among the subscribers and is told of his own change as well, before
            // his answer.
            foreach (var subscriber in channel.Subscribers)
            {
                subscriber.Sink.PropertiesChanged(change);
            }

            return ServiceOutcome<ChatPropertiesResult>.Success(new ChatPropertiesResult(channel.Name, request.Properties));
        });

    public void AddFriends(ChatSession session, ChatFriendsRequest? request, Action<ServiceOutcome<ChatFriendsResult>> answer) =>
        InSession(session, nameof(AddFriends), answer, () =>
        {
            const string operation = nameof(AddFriends);
            if (request?.UserIds is null)
            {
                return Invalid(operation, "the user ids are missing");
            }

            // Empty, overlong, repeated and already followed ids are dropped silently. ToList is
            // needed: the filter reads Following, which the loop below changes.
            var added = request.UserIds.Where(user => !string.IsNullOrEmpty(user) && user.Length <= Options.MaxNameLength && !session.Following.Contains(user))
                .Distinct(StringComparer.Ordinal).ToList();
            // All or nothing: with 8 followed, a limit of 10 and 3 new ids, 11 is too many and
            // none is added.
            if (session.Following.Count + added.Count > Options.MaxPresenceIds)
            {
                return ServiceError.Of(ServiceErrorCode.TooManyEntries, $"{operation}: {session.Following.Count} followed and {added.Count} more would pass the limit of {Options.MaxPresenceIds}");
            }

            foreach (var user in added)
            {
                session.Following.Add(user);
                Followers(session.Partition, user).Add(session);
                // A connected player's status is sent at once. One who is away gives no update
                // now, but the follower entry is in place, so his next Connect reaches this
                // session.
                if (_sessions.TryGetValue((session.Partition, user), out var followed))
                {
                    session.Sink.StatusUpdated(new ChatStatusUpdate(user, followed.Status, followed.StatusMessage is not null, followed.StatusMessage));
                }
            }

            return ServiceOutcome<ChatFriendsResult>.Success(new ChatFriendsResult(session.Following.Count));
        });

    public void RemoveFriends(ChatSession session, ChatFriendsRequest? request, Action<ServiceOutcome<ChatFriendsResult>> answer) =>
        InSession(session, nameof(RemoveFriends), answer, () =>
        {
            if (request?.UserIds is null)
            {
                return Invalid(nameof(RemoveFriends), "the user ids are missing");
            }

            foreach (var user in request.UserIds)
            {
                // Unfollow runs only if the id was really followed, which keeps both sides of the
                // relation in step; unknown ids are skipped.
                if (user is not null && session.Following.Remove(user))
                {
                    Unfollow(session, user);
                }
            }

            return ServiceOutcome<ChatFriendsResult>.Success(new ChatFriendsResult(session.Following.Count));
        });

    public void SetOnlineStatus(ChatSession session, ChatStatusRequest? request, Action<ServiceOutcome<ChatStatusResult>> answer) =>
        InSession(session, nameof(SetOnlineStatus), answer, () =>
        {
            if (request is null)
            {
                return Invalid(nameof(SetOnlineStatus), "the request is missing");
            }

            session.Status = request.Status;
            // A request without a message keeps the earlier one for those who follow the player
            // later, while the update announced now says that it carries no message.
            session.StatusMessage = request.Message ?? session.StatusMessage;
            AnnounceStatus(session, request.Status, request.Message);
            return ServiceOutcome<ChatStatusResult>.Success(new ChatStatusResult(request.Status));
        });

    /// <summary>Takes the stored channels up; ones that were subscribed when the world stopped count as emptied now.</summary>
    internal void Load()
    {
        lock (_world.Gate)
        {
            _store = ChannelStore.Open(_world.Backend.DatabasePath);
            var now = Now;
            foreach (var channel in _store.LoadAll(problem => _world.Log.Write(ServiceLogLevel.Error, LogSource, "Loading the chat channels: " + problem)))
            {
                // No emptied time in the file means the channel had subscribers when the world
                // stopped. None of those sessions exists any more, so its keeping time starts at
                // this load. A channel with a stored time keeps it, so the hours the world was
                // down count for that one.
                if (channel.EmptiedUtc is null)
                {
                    channel.EmptiedUtc = now;
                    _store.SetEmptied(channel, now);
                }

                _channels[(channel.Partition, channel.Name)] = channel;
            }
        }
    }

    /// <summary>Forgets channels that stayed empty longer than they are kept.</summary>
    internal void Upkeep(DateTime now)
    {
        // Expired channels are gathered first and removed after the scan, so the dictionary does
        // not change while it is enumerated. The list is made only when something has expired.
        List<Channel>? expired = null;
        foreach (var channel in _channels.Values)
        {
            // A channel in use has no emptied time and is passed over. With a keeping time of 10
            // minutes, one emptied at 12:00 goes at the first upkeep from 12:10 on.
            if (channel.EmptiedUtc is { } emptied && now - emptied >= Options.ChannelKeptAfterEmptying)
            {
                (expired ??= []).Add(channel);
            }
        }

        if (expired is null)
        {
            return;
        }

        foreach (var channel in expired)
        {
            Store.Delete(channel);
            _channels.Remove((channel.Partition, channel.Name));
        }
    }

    /// <summary>Ends every session without storing the emptied channels, so a restart gives them their full keeping time.</summary>
    internal void Shutdown()
    {
        // A copy is walked because Close takes each session out of the dictionary. The store is
        // disposed last, after the sessions have been ended.
        foreach (var session in _sessions.Values.ToList())
        {
            Close(session, persist: false);
            session.Sink.Disconnected(DisconnectCause.ServerShutdown);
        }

        _store?.Dispose();
        _store = null;
    }

    // ---- rules ----

    private ServiceError? CheckPolicy(string operation, Channel channel, ChannelWritePolicy policy, string writer, string key, TypedValue value)
    {
        // The holder is read from the properties as they stand before the request. A player who
        // takes over the owner key therefore cannot write the holder's keys in the same request;
        // he needs a second one.
        var holder = channel.Properties.TryGetValue(policy.OwnerKey, out var held) && held.Kind == TypedValueKind.Text ? held.AsText : null;
        // A holder who has left the channel no longer counts, which frees the owner key for any
        // subscriber to take.
        var holderPresent = !string.IsNullOrEmpty(holder) && channel.IsSubscribed(holder);
        if (key == policy.OwnerKey)
        {
            if (holderPresent && holder != writer)
            {
                return NotAllowed(operation, $"\"{key}\" is written by {holder}, who holds it, or by anyone while he is away");
            }

            // The owner key may be given to another subscriber, but not to someone outside the
            // channel. A null value is not text, so the key cannot be removed while the policy
            // applies.
            return value.Kind == TypedValueKind.Text && channel.IsSubscribed(value.AsText!)
                ? null
                : NotAllowed(operation, $"\"{key}\" must name a subscriber of \"{channel.Name}\", not {value}");
        }

        // The order of the checks matters: a key listed both here and among the write-once keys is
        // judged by this rule alone. While no present holder exists, nobody can write these keys.
        if (policy.OwnerKeys.Contains(key))
        {
            return holder == writer && holderPresent ? null : NotAllowed(operation, $"only the holder of \"{policy.OwnerKey}\" writes \"{key}\"");
        }

        if (policy.WriteOnceKeys.Contains(key))
        {
            return channel.Properties.ContainsKey(key) ? NotAllowed(operation, $"\"{key}\" is written once and is already set") : null;
        }

        // Any other key is a player's own, named by his id: ann may write or remove "ann" but not
        // "bob".
        return key == writer ? null : NotAllowed(operation, $"the key \"{key}\" belongs to user \"{key}\"");
    }

    // ---- sessions, subscriptions and presence ----

    private void Close(ChatSession session, bool persist)
    {
        // A copy is walked because Unsubscribe removes the channel from this very list.
        foreach (var channel in session.Subscriptions.ToList())
        {
            Unsubscribe(channel, session, persist);
        }

        // Unfollow touches just the world's side, so Following can be walked directly and is
        // cleared afterwards.
        foreach (var user in session.Following)
        {
            Unfollow(session, user);
        }

        session.Following.Clear();
        session.IsOpen = false;
        // The entry goes only if it still points to this session, so closing one that has been
        // replaced would not remove its successor. With persist false, followers get no status
        // update.
        if (_sessions.TryGetValue((session.Partition, session.PlayerId), out var current) && current == session)
        {
            _sessions.Remove((session.Partition, session.PlayerId));
            if (persist)
            {
                AnnounceStatus(session, 0, null, includeSelf: false);
            }
        }
    }

    private void Unsubscribe(Channel channel, ChatSession session, bool persist)
    {
        // Both sides are unlinked before the notices, so the one who leaves is not told of his own
        // leaving.
        channel.Subscribers.Remove(session);
        session.Subscriptions.Remove(channel);
        if (channel.PublishSubscribers)
        {
            foreach (var other in channel.Subscribers)
            {
                other.Sink.UserUnsubscribed(channel.Name, session.PlayerId);
            }
        }

        if (channel.Subscribers.Count == 0)
        {
            var now = Now;
            // Without persist the emptied time stays in memory and the file still shows the
            // channel as in use, which Load then reads as emptied at the restart.
            if (persist)
            {
                Store.SetEmptied(channel, now);
            }

            channel.EmptiedUtc = now;
        }
    }

    /// <summary>Tells every follower of the session's player, and the player himself, his new status.</summary>
    private void AnnounceStatus(ChatSession session, int status, TypedValue? message, bool includeSelf = true)
    {
        var update = new ChatStatusUpdate(session.PlayerId, status, message is not null, message);
        // A player may follow himself, so his own session can already be among the followers; the
        // set makes sure it is told once.
        var told = new HashSet<ChatSession>();
        if (_followers.TryGetValue((session.Partition, session.PlayerId), out var followers))
        {
            foreach (var follower in followers)
            {
                if (follower.IsOpen && told.Add(follower))
                {
                    follower.Sink.StatusUpdated(update);
                }
            }
        }

        if (includeSelf && told.Add(session))
        {
            session.Sink.StatusUpdated(update);
        }
    }

    /// <summary>
    /// Makes the set when missing, so it is for adding a follower; lookups that must not leave an
    /// empty set use TryGetValue instead.
    /// </summary>
    private HashSet<ChatSession> Followers(ServicePartition partition, string user)
    {
        if (!_followers.TryGetValue((partition, user), out var followers))
        {
            followers = [];
            _followers[(partition, user)] = followers;
        }

        return followers;
    }

    private void Unfollow(ChatSession session, string user)
    {
        // The set is dropped with its last follower, so players nobody follows take up no entry.
        if (_followers.TryGetValue((session.Partition, user), out var followers) && followers.Remove(session) && followers.Count == 0)
        {
            _followers.Remove((session.Partition, user));
        }
    }

    // ---- plumbing ----

    private ChannelStore Store => _store ?? throw new InvalidOperationException("ChatWorld: the channel store is not open");

    private void InSession<T>(ChatSession session, string operation, Action<ServiceOutcome<T>> answer, Func<ServiceOutcome<T>> body)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(answer);
        // IsOpen is read inside the run, not before it, so a session closed while the call was
        // waiting is answered NotConnected. Null arguments throw to the caller instead of being
        // answered.
        _world.Run(operation, answer, () => session.IsOpen ? body() : NotConnected(operation));
    }

    /// <summary>
    /// A missing name, an unknown channel and one the session has not joined all get the same
    /// NotSubscribed answer. The channel is looked up in the session's own partition, so a request
    /// cannot reach another app's or version's channel.
    /// </summary>
    private void InChannel<T>(ChatSession session, string operation, string? name, Action<ServiceOutcome<T>> answer, Func<Channel, ServiceOutcome<T>> body) =>
        InSession(session, operation, answer, () => !string.IsNullOrEmpty(name) && _channels.TryGetValue((session.Partition, name), out var channel) && channel.Subscribers.Contains(session)
            ? body(channel)
            : ServiceError.Of(ServiceErrorCode.NotSubscribed, $"{operation}: the client is not subscribed to the channel \"{Shorten(name)}\""));

    /// <summary>
    /// Returns null for a good name. Control characters are refused besides empty and overlong
    /// names; the message gives the length but does not repeat the name.
    /// </summary>
    private ServiceError? CheckName(string operation, string? name) =>
        string.IsNullOrEmpty(name) || name.Length > Options.MaxNameLength || name.Any(char.IsControl)
            ? Invalid(operation, $"a channel name has 1 to {Options.MaxNameLength} printable characters (got {name?.Length ?? 0})")
            : null;
}
