/*
 * Builds the table that maps an operation's number to the code answering it, for the backend,
 * realtime, chat, clubs and tournament calls alike. Build wraps each typed body in one of three
 * adapters that cast the request, run the body and send the outcome back under the request's id.
 * State lives on the ClientConnection: a login or Authenticate gives it a player and ticket, and
 * the connect and clubs sign-in calls add a session or token that later calls read. So a client
 * logs in first, then connects to a service, then uses it; a realtime or chat call without its
 * session is answered with NotConnected.
 */
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Clubs;
using Quillon.Services.Clubs.InProcess;
using Quillon.Services.Network;
using Quillon.Services.Network.Bodies;
using Quillon.Services.Realtime;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;
using Quillon.Services.World;

namespace Quillon.Server;

/// <summary>
/// What the host does with each call: the backend's with the ticket the connection holds, realtime and chat on
/// the connection's own sessions (opened only for the player it speaks for), clubs with the entity token its
/// sign-in kept. Sizes of properties and chat payloads are checked here against the settings.
/// </summary>
internal static class ServiceHandlers
{
    /// <summary>Answers one call; a call that waits for a password hash answers later and returns its task, others null.</summary>
    public delegate Task? Handler(ClientConnection connection, object? request, uint requestId);

    /// <summary>
    /// The handlers capture the four worlds passed in and keep no state of their own, so one table
    /// can serve many connections; whatever differs per client is read from the connection argument
    /// at call time. Nothing here writes to the dictionary after it is returned. An operation that
    /// is not registered here has no entry, so the caller's lookup must cope with a miss.
    /// </summary>
    public static Dictionary<ushort, Handler> Build(BackendWorld backend, ServiceWorld world, ClubsWorld clubs, TournamentWorld tournaments)
    {
        // Entries are written through the indexer, which replaces without an exception: if two
        // operations shared a Kind, say 12, the later registration would win and the earlier one
        // would be unreachable. Kinds must therefore be distinct.
        var handlers = new Dictionary<ushort, Handler>();

        // For bodies that have their outcome at once: the reply is sent before the handler
        // returns, and the null task tells the caller there is nothing to wait for. An exception
        // from the body reaches the caller directly and no reply is sent from here.
        void Sync<TRequest, TResult>(ServiceOperation<TRequest, TResult> operation, Func<ClientConnection, TRequest?, ServiceOutcome<TResult>> body) =>
            handlers[operation.Kind] = (connection, request, id) =>
            {
                // A null request passes the cast when TRequest is a reference type, which is why
                // the bodies use request?. or test for null. An object of another type throws
                // InvalidCastException, so the caller must hand over the type that belongs to this
                // Kind.
                connection.Reply(id, body(connection, (TRequest?)request));
                return null;
            };

        // For worlds that answer through a callback. The request's id is captured in the answer
        // delegate, so the reply is matched to its request even when the callback runs after this
        // handler has returned. A null task here does not mean the call was answered. Each path
        // through a body has to lead to one answer: none leaves the client waiting, two send two
        // replies for one id.
        void Async<TRequest, TResult>(ServiceOperation<TRequest, TResult> operation, Action<ClientConnection, TRequest?, Action<ServiceOutcome<TResult>>> body) =>
            handlers[operation.Kind] = (connection, request, id) =>
            {
                body(connection, (TRequest?)request, outcome => connection.Reply(id, outcome));
                return null;
            };

        // For bodies that await. The handler runs on the caller's thread up to the first
        // unfinished await; after it, because of ConfigureAwait(false), the reply may be sent from
        // a thread pool thread, possibly after later calls were handled. The task is returned so
        // that the caller can observe its end, and an exception in the body surfaces there instead
        // of being thrown at the caller.
        void Awaited<TRequest, TResult>(ServiceOperation<TRequest, TResult> operation, Func<ClientConnection, TRequest?, Task<ServiceOutcome<TResult>>> body) =>
            handlers[operation.Kind] = async (connection, request, id) => connection.Reply(id, await body(connection, (TRequest?)request).ConfigureAwait(false));

        // Shared last step of the login calls: it passes the backend's outcome through unchanged
        // and, on success, ties the connection to the player. A failed login does not touch the
        // connection, so a player it already speaks for stays.
        ServiceOutcome<LoginResult> Login(ClientConnection connection, ServiceOutcome<LoginResult> outcome)
        {
            if (outcome.IsSuccess)
            {
                // This runs before the reply, because the adapters reply with the value the body
                // returns. A client that sends its next call on seeing the login result thus finds
                // the connection already speaking for the player.
                connection.SpeakFor(outcome.Value!.PlayFabId, outcome.Value.SessionTicket);
            }

            return outcome;
        }

        // The connection's own.
        Sync(ServiceOperations.Ping, (_, ping) => ServiceOutcome<PingBody>.Success(ping ?? new PingBody(0)));
        // Lets a new connection take up a session the backend already knows, without another
        // login. The id and the ticket are checked as a pair: a live ticket of player "A" sent
        // with the id "B" is refused, and the connection keeps the identity it had. On success the
        // same SpeakFor call as in a login follows, so later handlers need not know which way the
        // player came in.
        Sync(ServiceOperations.Authenticate, (connection, request) =>
        {
            if (request is null || !backend.IsSessionOf(request.PlayerId, request.SessionTicket))
            {
                // A null request lands here too; Shorten turns its missing id into an empty
                // string, so the message reads player "".
                return ServiceError.Of(ServiceErrorCode.NotAuthenticated, $"Authenticate: player \"{Shorten(request?.PlayerId)}\" has no live backend session with that ticket; log in first");
            }

            connection.SpeakFor(request.PlayerId, request.SessionTicket);
            return ServiceOutcome<AuthenticateResult>.Success(new AuthenticateResult(request.PlayerId));
        });

        // The backend.
        Sync(ServiceOperations.LoginWithAndroidDeviceId, (connection, request) => Login(connection, backend.LoginWithAndroidDeviceId(request)));
        Sync(ServiceOperations.LoginWithIosDeviceId, (connection, request) => Login(connection, backend.LoginWithIosDeviceId(request)));
        Sync(ServiceOperations.LoginWithCustomId, (connection, request) => Login(connection, backend.LoginWithCustomId(request)));
        // Goes through Awaited because the password hash is waited for. There is no ticket yet to
        // identify the caller, so the backend gets the connection's Origin instead. Login runs
        // after the await, so SpeakFor may be called on another thread than the one that took the
        // call.
        Awaited(ServiceOperations.LoginWithEmailAddress, async (connection, request) => Login(connection, await backend.LoginWithEmailAddressAsync(request, connection.Origin).ConfigureAwait(false)));
        Sync(ServiceOperations.LoginWithSocialToken, (connection, request) => Login(connection, backend.LoginWithSocialToken(request)));
        // From here on the backend calls take the ticket from the connection, not from the request
        // body, so a client cannot act for another player by naming a ticket in its message.
        // Whether the ticket is good is left to the backend, whose outcome is sent back as it is.
        Sync(ServiceOperations.GetTime, (connection, request) => backend.GetTime(connection.SessionTicket, request));
        Sync(ServiceOperations.UpdateUserData, (connection, request) => backend.UpdateUserData(connection.SessionTicket, request));
        Sync(ServiceOperations.GetUserData, (connection, request) => backend.GetUserData(connection.SessionTicket, request));
        Sync(ServiceOperations.UpdatePlayerStatistics, (connection, request) => backend.UpdatePlayerStatistics(connection.SessionTicket, request));
        Sync(ServiceOperations.UpdateUserTitleDisplayName, (connection, request) => backend.UpdateUserTitleDisplayName(connection.SessionTicket, request));
        Sync(ServiceOperations.GetTitleData, (connection, request) => backend.GetTitleData(connection.SessionTicket, request));
        Sync(ServiceOperations.GetUserInventory, (connection, request) => backend.GetUserInventory(connection.SessionTicket, request));
        Sync(ServiceOperations.ConsumeItem, (connection, request) => backend.ConsumeItem(connection.SessionTicket, request));
        // The ticket is read when the call starts and handed over as an argument, so a login that
        // completes on this connection during the hashing does not change whose account the
        // password is added to.
        Awaited(ServiceOperations.AddUsernamePassword, (connection, request) => backend.AddUsernamePasswordAsync(connection.SessionTicket, request));
        Sync(ServiceOperations.LinkAndroidDeviceId, (connection, request) => backend.LinkAndroidDeviceId(connection.SessionTicket, request));
        Sync(ServiceOperations.LinkIosDeviceId, (connection, request) => backend.LinkIosDeviceId(connection.SessionTicket, request));
        Sync(ServiceOperations.LinkCustomId, (connection, request) => backend.LinkCustomId(connection.SessionTicket, request));
        Sync(ServiceOperations.UnlinkAndroidDeviceId, (connection, request) => backend.UnlinkAndroidDeviceId(connection.SessionTicket, request));
        Sync(ServiceOperations.UnlinkIosDeviceId, (connection, request) => backend.UnlinkIosDeviceId(connection.SessionTicket, request));
        Sync(ServiceOperations.UnlinkCustomId, (connection, request) => backend.UnlinkCustomId(connection.SessionTicket, request));
        // Account recovery has to work for someone who cannot log in, so this call carries no
        // ticket; Origin tells the backend where the request came from.
        Sync(ServiceOperations.SendAccountRecoveryEmail, (connection, request) => backend.SendAccountRecoveryEmail(request, connection.Origin));
        // Like the recovery mail, this passes Origin and no session ticket, so the backend has to
        // decide from the request and where it came from.
        Sync(ServiceOperations.RevokeDeviceToken, (connection, request) => backend.RevokeDeviceToken(request, connection.Origin));
        Sync(ServiceOperations.GetAccountInfo, (connection, request) => backend.GetAccountInfo(connection.SessionTicket, request));
        Sync(ServiceOperations.GetFriendsList, (connection, request) => backend.GetFriendsList(connection.SessionTicket, request));
        Sync(ServiceOperations.AddFriend, (connection, request) => backend.AddFriend(connection.SessionTicket, request));
        Sync(ServiceOperations.RemoveFriend, (connection, request) => backend.RemoveFriend(connection.SessionTicket, request));
        Sync(ServiceOperations.GetLeaderboard, (connection, request) => backend.GetLeaderboard(connection.SessionTicket, request));
        Sync(ServiceOperations.GetFriendLeaderboard, (connection, request) => backend.GetFriendLeaderboard(connection.SessionTicket, request));
        Sync(ServiceOperations.GetLeaderboardAroundPlayer, (connection, request) => backend.GetLeaderboardAroundPlayer(connection.SessionTicket, request));
        Sync(ServiceOperations.ReportPlayer, (connection, request) => backend.ReportPlayer(connection.SessionTicket, request));
        Sync(ServiceOperations.ListMembership, (connection, request) => backend.ListMembership(connection.SessionTicket, request));
        Sync(ServiceOperations.ListGroupMembers, (connection, request) => backend.ListGroupMembers(connection.SessionTicket, request));
        Sync(ServiceOperations.GetEntityProfiles, (connection, request) => backend.GetEntityProfiles(connection.SessionTicket, request));
        Sync(ServiceOperations.CreateGroup, (connection, request) => backend.CreateGroup(connection.SessionTicket, request));
        Sync(ServiceOperations.InviteToGroup, (connection, request) => backend.InviteToGroup(connection.SessionTicket, request));
        Sync(ServiceOperations.AcceptGroupInvitation, (connection, request) => backend.AcceptGroupInvitation(connection.SessionTicket, request));
        Sync(ServiceOperations.ApplyToGroup, (connection, request) => backend.ApplyToGroup(connection.SessionTicket, request));
        Sync(ServiceOperations.AcceptGroupApplication, (connection, request) => backend.AcceptGroupApplication(connection.SessionTicket, request));
        Sync(ServiceOperations.RemoveMembers, (connection, request) => backend.RemoveMembers(connection.SessionTicket, request));
        Sync(ServiceOperations.RedeemCoupon, (connection, request) => backend.RedeemCoupon(connection.SessionTicket, request));
        Sync(ServiceOperations.ClaimReward, (connection, request) => backend.ClaimReward(connection.SessionTicket, request));
        Sync(ServiceOperations.RequestAdvertReceipt, (connection, _) => backend.RequestAdvertReceipt(connection.SessionTicket));

        // Realtime: one session per connection, only for the player it speaks for.
        Async(ServiceOperations.RealtimeConnect, (connection, request, answer) =>
        {
            // Compares the id the client names with the one the connection speaks for, so a
            // session cannot be opened under another player's id. A null request has no id to
            // compare and goes on to Connect, which has to answer it.
            if (request is not null && request.PlayerId != connection.PlayerId)
            {
                answer(NotHim("RealtimeConnect", request.PlayerId));
                return;
            }

            world.Realtime.Connect(request, connection, outcome =>
            {
                if (outcome.IsSuccess)
                {
                    // Stored before the answer goes out, so that a room call sent right after the
                    // reply finds its session in InRealtime. On failure the property is left as it
                    // was.
                    connection.Realtime = outcome.Value!;
                }

                // The session object itself stays on the host; the client gets a
                // RealtimeSessionInfo copied from its id, region and nickname. The failure branch
                // counts on a failed outcome carrying an Error, which then converts to an outcome
                // of this result type.
                answer(outcome.IsSuccess ? Ok(new RealtimeSessionInfo(outcome.Value!.PlayerId, outcome.Value.Region, outcome.Value.NickName)) : outcome.Error!);
            });
        });
        Sync(ServiceOperations.RealtimeDisconnect, (connection, _) =>
        {
            // Disconnecting without a session is a success that does nothing, so a client may
            // repeat the call.
            if (connection.Realtime is { } session)
            {
                // Cleared before Disconnect, so anything that looks at the connection while the
                // world tears the session down already sees it as disconnected, and an exception
                // from Disconnect cannot leave the old session attached.
                connection.Realtime = null;
                world.Realtime.Disconnect(session);
            }

            return Ok(NoBody.Instance);
        });
        Sync(ServiceOperations.RealtimeCounts, (connection, _) =>
        {
            // Makes its own session test instead of using InRealtime, because a Sync body returns
            // its outcome while InRealtime reports through an answer callback.
            if (connection.Realtime is not { } session)
            {
                return NotConnected<RealtimeCounts>("RealtimeCounts");
            }

            var (players, inRooms) = world.Realtime.Counts(session);
            return Ok(new RealtimeCounts(players, inRooms));
        });
        // The pattern for calls that carry properties: sizes first, then the session, then the
        // world. With ?? the first refusal wins, so player properties are looked at only when the
        // room's own have passed. A client with oversized properties and no session is told about
        // the properties, not the session. The request?. chains keep a null request from throwing
        // here; it is passed on to the world as null.
        Async(ServiceOperations.CreateRoom, (connection, request, answer) =>
            Unless(connection.CheckProperties("CreateRoom", request?.Options?.CustomProperties) ?? connection.CheckProperties("CreateRoom", request?.PlayerProperties), answer, () => InRealtime(connection, answer, session => world.Realtime.CreateRoom(session, request, answer))));
        Async(ServiceOperations.JoinRoom, (connection, request, answer) =>
            Unless(connection.CheckProperties("JoinRoom", request?.PlayerProperties), answer, () => InRealtime(connection, answer, session => world.Realtime.JoinRoom(session, request, answer))));
        Async(ServiceOperations.JoinRandomRoom, (connection, request, answer) =>
            Unless(connection.CheckProperties("JoinRandomRoom", request?.PlayerProperties), answer, () => InRealtime(connection, answer, session => world.Realtime.JoinRandomRoom(session, request, answer))));
        // Leaving carries no properties to measure, so Unless is skipped and only the session is
        // required; SetRoomOptions and FindRoom do the same.
        Async(ServiceOperations.LeaveRoom, (connection, request, answer) => InRealtime(connection, answer, session => world.Realtime.LeaveRoom(session, request, answer)));
        // The expected values, which the client sends alongside the new ones, are measured as
        // well, since they are client input of the same kind and could be just as large.
        // SetActorProperties and SetChannelProperties follow the same rule.
        Async(ServiceOperations.SetRoomProperties, (connection, request, answer) =>
            Unless(connection.CheckProperties("SetRoomProperties", request?.Properties) ?? connection.CheckProperties("SetRoomProperties", request?.ExpectedProperties), answer, () => InRealtime(connection, answer, session => world.Realtime.SetRoomProperties(session, request, answer))));
        Async(ServiceOperations.SetActorProperties, (connection, request, answer) =>
            Unless(connection.CheckProperties("SetActorProperties", request?.Properties) ?? connection.CheckProperties("SetActorProperties", request?.ExpectedProperties), answer, () => InRealtime(connection, answer, session => world.Realtime.SetActorProperties(session, request, answer))));
        Async(ServiceOperations.SetRoomOptions, (connection, request, answer) => InRealtime(connection, answer, session => world.Realtime.SetRoomOptions(session, request, answer)));
        Async(ServiceOperations.FindRoom, (connection, request, answer) => InRealtime(connection, answer, session => world.Realtime.FindRoom(session, request, answer)));

        // Chat: likewise one session per connection.
        Async(ServiceOperations.ChatConnect, (connection, request, answer) =>
        {
            // The same identity rule as in RealtimeConnect. It comes before the size check, so a
            // wrong player is reported first, and both come before Connect, so a refused request
            // opens no session.
            if (request is not null && request.PlayerId != connection.PlayerId)
            {
                answer(NotHim("ChatConnect", request.PlayerId));
                return;
            }

            // The status message is measured here as well as in SetOnlineStatus; without this
            // check, connecting would be a way past the payload bound.
            if (connection.CheckPayload("ChatConnect", request?.StatusMessage) is { } refused)
            {
                answer(refused);
                return;
            }

            world.Chat.Connect(request, connection, outcome =>
            {
                if (outcome.IsSuccess)
                {
                    connection.Chat = outcome.Value!;
                }

                // The status comes from the request, not from the session. request! holds only as
                // long as Connect does not succeed for a null request; a change there would turn
                // this into a NullReferenceException.
                answer(outcome.IsSuccess ? Ok(new ChatSessionInfo(outcome.Value!.PlayerId, request!.Status)) : outcome.Error!);
            });
        });
        Sync(ServiceOperations.ChatDisconnect, (connection, _) =>
        {
            if (connection.Chat is { } session)
            {
                // Same order as in RealtimeDisconnect: the property is emptied first, then the
                // world is told, and a second call finds nothing to do.
                connection.Chat = null;
                world.Chat.Disconnect(session);
            }

            return Ok(NoBody.Instance);
        });
        // Subscribing and unsubscribing go straight to the session check, as they carry neither a
        // payload nor properties to measure here. The calls below that do carry them pass through
        // Unless first.
        Async(ServiceOperations.Subscribe, (connection, request, answer) => InChat(connection, answer, session => world.Chat.Subscribe(session, request, answer)));
        Async(ServiceOperations.Unsubscribe, (connection, request, answer) => InChat(connection, answer, session => world.Chat.Unsubscribe(session, request, answer)));
        Async(ServiceOperations.Publish, (connection, request, answer) =>
            Unless(connection.CheckPayload("Publish", request?.Payload), answer, () => InChat(connection, answer, session => world.Chat.Publish(session, request, answer))));
        Async(ServiceOperations.SendPrivateMessage, (connection, request, answer) =>
            Unless(connection.CheckPayload("SendPrivateMessage", request?.Payload), answer, () => InChat(connection, answer, session => world.Chat.SendPrivateMessage(session, request, answer))));
        Async(ServiceOperations.SetChannelProperties, (connection, request, answer) =>
            Unless(connection.CheckProperties("SetChannelProperties", request?.Properties) ?? connection.CheckProperties("SetChannelProperties", request?.ExpectedProperties), answer, () => InChat(connection, answer, session => world.Chat.SetChannelProperties(session, request, answer))));
        Async(ServiceOperations.AddFriends, (connection, request, answer) => InChat(connection, answer, session => world.Chat.AddFriends(session, request, answer)));
        Async(ServiceOperations.RemoveFriends, (connection, request, answer) => InChat(connection, answer, session => world.Chat.RemoveFriends(session, request, answer)));
        Async(ServiceOperations.SetOnlineStatus, (connection, request, answer) =>
            Unless(connection.CheckPayload("SetOnlineStatus", request?.Message), answer, () => InChat(connection, answer, session => world.Chat.SetOnlineStatus(session, request, answer))));

        // Clubs: a sign-in is taken only with the entity token of the player the connection speaks for.
        Sync(ServiceOperations.ClubsSignIn, (connection, request) =>
        {
            var signedIn = clubs.SignIn(request?.EntityToken);
            // The previous sign-in is dropped before the new one is judged, so a failed attempt
            // also signs the connection out of clubs. Disposing the old listener first keeps a
            // repeated sign-in from leaving two listeners that would each send the profile notice.
            connection.ClubsListening?.Dispose();
            connection.ClubsListening = null;
            connection.ClubsToken = null;
            // The id behind the token must equal the clubs id derived from the connection's
            // player, so a valid token of someone else is refused. The order matters: Value and
            // PlayerId are read only once SignIn has succeeded.
            if (!signedIn.IsSuccess || signedIn.Value != ClubsWorld.ServicePlayerId(connection.PlayerId!))
            {
                return Ok(new ClubsSignedIn(null));
            }

            connection.ClubsToken = request!.EntityToken;
            // Profile changes are pushed to this client as notices without a body, so the client
            // has to fetch the profile itself. The returned handle is kept on the connection
            // because the next sign-in disposes it.
            connection.ClubsListening = clubs.Listen(request.EntityToken, () => connection.Notice(ServiceNotices.ClubsProfileChanged, NoBody.Instance));
            return Ok(new ClubsSignedIn(signedIn.Value));
        });
        // The clubs calls use the token kept at sign-in and ignore any other source. After a
        // failed sign-in it is null, and the clubs world decides what to answer to that.
        Sync(ServiceOperations.ClubsUpdatePlayerProfile, (connection, request) => clubs.UpdateNickname(connection.ClubsToken, request));
        Sync(ServiceOperations.ClubsGetPlayerProfile, (connection, _) => clubs.GetPlayerProfile(connection.ClubsToken));
        Sync(ServiceOperations.ClubsReportScore, (connection, request) => clubs.ReportScore(connection.ClubsToken, request));
        Sync(ServiceOperations.ClubsGetPlayerNotifications, (connection, _) => clubs.GetPlayerNotifications(connection.ClubsToken));
        Sync(ServiceOperations.ClubsGetLeaderboard, (connection, request) => clubs.GetLeaderboard(connection.ClubsToken, request));
        // Only the two ids are passed on; a null request becomes two null ids rather than an
        // exception.
        Sync(ServiceOperations.ClubsOpenView, (connection, request) => clubs.CheckView(connection.ClubsToken, request?.LeaderboardId, request?.ClubId));

        // Tournaments: the player is the connection's; a sign-in naming another player or ticket is refused.
        Sync(ServiceOperations.TournamentSignIn, (connection, request) =>
            request is not null && (request.BackendPlayerId != connection.PlayerId || !SameSecret(request.SessionTicket, connection.SessionTicket))
                ? NotHim("TournamentSignIn", request.BackendPlayerId)
                : tournaments.SignIn(connection.PlayerId, connection.SessionTicket, request));
        // The remaining tournament calls take player and ticket from the connection, so a player
        // id inside a request body does not decide who is acting. They do not depend on a flag set
        // by TournamentSignIn here; what a call without a sign-in gets is up to the tournament
        // world.
        Sync(ServiceOperations.TournamentSynchronize, (connection, _) => tournaments.Synchronize(connection.PlayerId, connection.SessionTicket));
        Sync(ServiceOperations.TournamentChangeNick, (connection, request) => tournaments.ChangeNick(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentGetTournaments, (connection, request) => tournaments.GetTournaments(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentGetTournament, (connection, request) => tournaments.GetTournament(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentGetPhaseMatches, (connection, request) => tournaments.GetPhaseMatches(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentGetPhaseScores, (connection, request) => tournaments.GetPhaseScores(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentGetServerTime, (connection, _) => tournaments.GetServerTime(connection.PlayerId, connection.SessionTicket));
        Sync(ServiceOperations.TournamentGetGameSettings, (connection, _) => tournaments.GetGameSettings(connection.PlayerId, connection.SessionTicket));
        Sync(ServiceOperations.TournamentSignUp, (connection, request) => tournaments.SignUp(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentCreatePartyCode, (connection, request) => tournaments.CreatePartyCode(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentInviteToParty, (connection, request) => tournaments.InviteToParty(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentGetNotifications, (connection, _) => tournaments.GetNotifications(connection.PlayerId, connection.SessionTicket));
        Sync(ServiceOperations.TournamentAcceptPartyInvite, (connection, request) => tournaments.AcceptPartyInvite(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentDeclinePartyInvite, (connection, request) => tournaments.DeclinePartyInvite(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentJoinPartyByCode, (connection, request) => tournaments.JoinPartyByCode(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentRemovePartyMember, (connection, request) => tournaments.RemovePartyMember(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentGetMatches, (connection, request) => tournaments.GetMatches(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentReportMatchPresence, (connection, request) => tournaments.ReportMatchPresence(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentConfirmReady, (connection, request) => tournaments.ConfirmReady(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentGetSeasonProfile, (connection, request) => tournaments.GetSeasonProfile(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentCreateGameSession, (connection, request) => tournaments.CreateGameSession(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentSubmitGameSession, (connection, request) => tournaments.SubmitGameSession(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentGetGameSessions, (connection, request) => tournaments.GetGameSessions(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentDownloadReplay, (connection, request) => tournaments.DownloadReplay(connection.PlayerId, connection.SessionTicket, request));
        Sync(ServiceOperations.TournamentWatchMatch, (connection, request) => tournaments.WatchMatch(connection.PlayerId, connection.SessionTicket, request));
        return handlers;
    }

    /// <summary>Answers the refusal when there is one, else makes the call.</summary>
    private static void Unless<T>(ServiceError? refused, Action<ServiceOutcome<T>> answer, Action call)
    {
        // Exactly one of the two runs, which keeps the rule of one answer per request: after a
        // refusal the call is not made, and otherwise answering becomes the call's duty.
        if (refused is not null)
        {
            answer(refused);
        }
        else
        {
            call();
        }
    }

    /// <summary>
    /// Reads the session once and passes that value on, so the call works with one session even if
    /// the connection's property is cleared meanwhile. Without a session it answers NotConnected
    /// itself and the call is not run.
    /// </summary>
    private static void InRealtime<T>(ClientConnection connection, Action<ServiceOutcome<T>> answer, Action<Services.World.Realtime.RealtimeSession> call)
    {
        if (connection.Realtime is { } session)
        {
            call(session);
        }
        else
        {
            answer(NotConnected<T>("Realtime"));
        }
    }

    /// <summary>
    /// The chat counterpart of InRealtime. The two sessions are independent: a client connected to
    /// realtime alone still gets NotConnected here.
    /// </summary>
    private static void InChat<T>(ClientConnection connection, Action<ServiceOutcome<T>> answer, Action<Services.World.Chat.ChatSession> call)
    {
        if (connection.Chat is { } session)
        {
            call(session);
        }
        else
        {
            answer(NotConnected<T>("Chat"));
        }
    }

    /// <summary>
    /// FixedTimeEquals compares all bytes of equally long inputs, so the time taken does not tell
    /// how many leading characters of a guessed ticket were right; inputs of different length
    /// return false at once. A null on either side is a mismatch, even when both are null, so a
    /// missing ticket cannot match a missing ticket.
    /// </summary>
    private static bool SameSecret(string? one, string? two) =>
        one is not null && two is not null && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(one), System.Text.Encoding.UTF8.GetBytes(two));

    private static ServiceOutcome<T> Ok<T>(T value) => ServiceOutcome<T>.Success(value);

    /// <summary>
    /// Generic because the error has to convert to an outcome of the calling operation's result
    /// type. The service argument is just the message's prefix, as in "Chat: the connection has no
    /// session; connect first".
    /// </summary>
    private static ServiceOutcome<T> NotConnected<T>(string service) =>
        ServiceError.Of(ServiceErrorCode.NotConnected, $"{service}: the connection has no session; connect first");

    /// <summary>
    /// Returns the bare error, not an outcome, so callers with different result types can use it
    /// and let the conversion to ServiceOutcome happen at their end.
    /// </summary>
    private static ServiceError NotHim(string operation, string? playerId) =>
        ServiceError.Of(ServiceErrorCode.NotAuthenticated, $"{operation}: the connection speaks for another player than \"{Shorten(playerId)}\"");

    /// <summary>
    /// Bounds how much client-sent text is echoed in an error message. Up to 40 characters pass
    /// unchanged; an id of 41 becomes its first 40 plus "...", 43 in all. Null becomes an empty
    /// string, so callers need no test of their own.
    /// </summary>
    private static string Shorten(string? text) => text is null ? "" : text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");
}
