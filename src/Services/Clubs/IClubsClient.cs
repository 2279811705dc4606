using Quillon.Services.Calls;

namespace Quillon.Services.Clubs;

/// <summary>
/// One player's connection to the social leaderboard and clubs service. The player signs in with his backend
/// entity token; the answer is the <see cref="SignedIn"/> notice. Every other call needs that sign-in, takes a
/// request and two callbacks, and answers on the pump like the backend. The notices are raised on the pump too.
/// </summary>
public interface IClubsClient : IPumpedService
{
    /// <summary>Answers a sign-in: the service's id of the player, or none when the entity token was refused.</summary>
    event Action<ClubsSignedIn>? SignedIn;

    /// <summary>The player's club or waiting notifications changed; read the profile again.</summary>
    event Action? ProfileChanged;

    /// <summary>The service asks the game to show one of its views.</summary>
    event Action<ClubsViewRequest>? ViewRequested;

    /// <summary>The service's id of the signed-in player; null until a sign-in was accepted and delivered.</summary>
    string? PlayerId { get; }

    void SignIn(ClubsSignInRequest request);

    void UpdatePlayerProfile(UpdateClubsProfileRequest request, Action<UpdateClubsProfileResult>? onResult, Action<ServiceError>? onError);

    void GetPlayerProfile(GetClubsProfileRequest request, Action<ClubsProfile>? onResult, Action<ServiceError>? onError);

    void ReportScore(ReportScoreRequest request, Action<ReportScoreResult>? onResult, Action<ServiceError>? onError);

    void GetPlayerNotifications(GetClubsNotificationsRequest request, Action<GetClubsNotificationsResult>? onResult, Action<ServiceError>? onError);

    void OpenLeaderboardView(OpenLeaderboardViewRequest request, Action<OpenViewResult>? onResult, Action<ServiceError>? onError);

    void OpenClubView(OpenClubViewRequest request, Action<OpenViewResult>? onResult, Action<ServiceError>? onError);

    void GetLeaderboard(GetClubsLeaderboardRequest request, Action<ClubsLeaderboard>? onResult, Action<ServiceError>? onError);
}
