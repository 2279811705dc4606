using Quillon.Services.Calls;

namespace Quillon.Services.Tournaments;

/// <summary>
/// One player's client of the tournament service. The house form: every call that reaches the service takes a
/// request and two callbacks and answers on the pump, nothing throws into the caller. The session: initialise, then
/// sign in through the backend account (player id and live ticket, which the backend checks); the user then reads
/// tournaments, their phases, matches and standings. The client keeps every record it has loaded, looked up by id
/// (<see cref="FindTournament"/>, <see cref="FindMatch"/>), the answer that loaded it replacing the last.
/// </summary>
public partial interface ITournamentService : IPumpedService
{
    /// <summary>Initialised and not yet shut down; a plain read.</summary>
    bool IsInitialized { get; }

    /// <summary>The signed-in user; none before a sign-in was delivered and after a sign-out.</summary>
    TournamentUser? User { get; }

    bool IsSignedIn { get; }

    /// <summary>Makes the client ready; true on the pump when the service could be reached.</summary>
    void Initialize(Action<bool>? onDone);

    void SignIn(TournamentSignInRequest request, Action<TournamentUser>? onResult, Action<ServiceError>? onError);

    /// <summary>Forgets the session here and on the service; done on the pump.</summary>
    void SignOut(Action? onDone);

    /// <summary>Changes the nick (cleaned and cut to the service's length); the user with his new nick and number.</summary>
    void ChangeNick(ChangeNickRequest request, Action<TournamentUser>? onResult, Action<ServiceError>? onError);

    /// <summary>Reads the user again from the service.</summary>
    void Synchronize(Action<TournamentUser>? onResult, Action<ServiceError>? onError);

    void GetTournaments(GetTournamentsRequest request, Action<TournamentList>? onResult, Action<ServiceError>? onError);

    void GetTournament(GetTournamentRequest request, Action<TournamentRecord>? onResult, Action<ServiceError>? onError);

    void GetPhaseMatches(GetPhaseMatchesRequest request, Action<TournamentMatchPage>? onResult, Action<ServiceError>? onError);

    void GetPhaseScores(GetPhaseScoresRequest request, Action<TournamentScorePage>? onResult, Action<ServiceError>? onError);

    void GetServerTime(Action<TournamentServerTime>? onResult, Action<ServiceError>? onError);

    void GetGameSettings(Action<TournamentGameSettings>? onResult, Action<ServiceError>? onError);

    /// <summary>Signs the user up alone; the tournament as it stands after.</summary>
    void SignUp(SignUpRequest request, Action<TournamentRecord>? onResult, Action<ServiceError>? onError);

    /// <summary>The code of the user's party; with recreate false an existing code comes back again.</summary>
    void CreatePartyCode(CreatePartyCodeRequest request, Action<PartyCodeResult>? onResult, Action<ServiceError>? onError);

    /// <summary>Invites a user by nick and number into the user's party; the invitation reaches him as a notification.</summary>
    void InviteToParty(PartyInviteRequest request, Action<PartyInviteResult>? onResult, Action<ServiceError>? onError);

    /// <summary>The user's notifications, newest first (party invitations are of the party-invitation kind).</summary>
    void GetNotifications(Action<TournamentNotificationList>? onResult, Action<ServiceError>? onError);

    void AcceptPartyInvite(AcceptPartyInviteRequest request, Action<JoinPartyAnswer>? onResult, Action<ServiceError>? onError);

    /// <summary>Declines an invitation; the notifications as they stand after.</summary>
    void DeclinePartyInvite(DeclinePartyInviteRequest request, Action<TournamentNotificationList>? onResult, Action<ServiceError>? onError);

    void JoinPartyByCode(JoinPartyRequest request, Action<JoinPartyAnswer>? onResult, Action<ServiceError>? onError);

    /// <summary>Removes a member of the user's party (the leader anyone, a member only himself).</summary>
    void RemovePartyMember(RemovePartyMemberRequest request, Action<RemoveMemberAnswer>? onResult, Action<ServiceError>? onError);

    /// <summary>Loads the named matches of a tournament, kept like every loaded match.</summary>
    void GetMatches(GetMatchesRequest request, Action<TournamentMatchPage>? onResult, Action<ServiceError>? onError);

    /// <summary>The user's own report on his match: he is there (checking him in) and ready for its next game or not.</summary>
    void ReportMatchPresence(MatchPresenceRequest request, Action<TournamentMatch>? onResult, Action<ServiceError>? onError);

    /// <summary>Confirms the user ready for his next game or match.</summary>
    void ConfirmReady(ConfirmReadyRequest request, Action<TournamentRecord>? onResult, Action<ServiceError>? onError);

    /// <summary>Loads a user's season profile (season 0 the current, user 0 oneself); kept as <see cref="SeasonProfile"/>.</summary>
    void GetSeasonProfile(GetSeasonProfileRequest request, Action<TournamentSeasonProfile>? onResult, Action<ServiceError>? onError);

    /// <summary>The season profile loaded last; none before.</summary>
    TournamentSeasonProfile? SeasonProfile { get; }

    /// <summary>The connected hub; none before <see cref="ConnectHub"/> and after <see cref="DisconnectHub"/>.</summary>
    TournamentHub? Hub { get; }

    /// <summary>
    /// Connects the hub for one tournament and one target, disconnecting the one before (which then tells its target
    /// nothing more); the target hears it is initialised on the pump that delivers the first load.
    /// </summary>
    void ConnectHub(long tournamentId, ITournamentHubCallbacks target);

    void DisconnectHub();

    /// <summary>A tournament the client has loaded; none otherwise.</summary>
    TournamentRecord? FindTournament(long tournamentId);

    /// <summary>A match of a tournament the client has loaded; none otherwise.</summary>
    TournamentMatch? FindMatch(long tournamentId, long matchId);
}
