using System.Collections;
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Tournaments.UI.List;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments;

/// <summary>
/// The player's session with the tournament service for the scene "Tournaments": it waits for the backend login,
/// initialises the client (again every 5 s while that fails), signs the player in with the backend account (signing
/// out a tournament user bound to another account first, so nobody acts as another's user), then shows the screens
/// and reopens the hub of the tournament last watched. A failed sign-in leaves its error under the loading indicator.
/// </summary>
public class BackboneIntegration : Component
{
    public SceneObject? tournamentUIContainer;
    public SceneObject? loadingIndicator;
    public Label? loadingIndicatorErrorText;
    public GUITournamentListScreen? tournamentListScreen;

    public ITournamentService? service;

    private readonly WaitSeconds waitOneSec = new(1f);

    public static ref long RecentPlayedTournament => ref RecentTournamentRun.Value;
    private static readonly RunLocal<long> RecentTournamentRun = new();

    public static ref int RecentTournamentPhaseId => ref RecentPhaseRun.Value;
    private static readonly RunLocal<int> RecentPhaseRun = new();

    public static ref int RecentTournamentRoundId => ref RecentRoundRun.Value;
    private static readonly RunLocal<int> RecentRoundRun = new();

    public static ref long RecentTournamentMatchId => ref RecentMatchRun.Value;
    private static readonly RunLocal<long> RecentMatchRun = new();

    public ITournamentService? Service => service ??= Backend.Hosting.BackendServices.Current?.Tournaments;

    public static bool IsUnlocked() => PlayFabManager.instance?.IsClientLoggedIn ?? false;

    /// <summary>The nick the player signs in with: the cleaned name, after the custom flag's code in brackets when there is one.</summary>
    public static string Nick(string? username, string? countryCode)
    {
        string cleaned = VxUtils.CleanString(username);
        return string.IsNullOrEmpty(countryCode) ? cleaned : "[" + countryCode + "]" + cleaned;
    }

    protected override void OnStart() => StartRoutine(SignIn());

    private IEnumerator SignIn()
    {
        tournamentUIContainer?.SetActive(false);
        loadingIndicator?.SetActive(true);
        SetStatus("Initializing...");
        while (!IsUnlocked())
        {
            yield return waitOneSec;
        }

        if (Service is not { } client)
        {
            SetStatus("ERROR: Could not connect. There is no tournament service in this run");
            yield break;
        }

        while (!client.IsInitialized)
        {
            var initialised = client.InitializeAsync();
            yield return initialised;
            if (initialised.Result)
            {
                break;
            }

            SetStatus((loadingIndicatorErrorText?.Text ?? string.Empty) + ".");
            yield return new WaitSeconds(5f);
        }

        var manager = PlayFabManager.instance!;
        if (client.User is { } stale && stale.BackendPlayerId != manager.PlayFabID)
        {
            Log.Info("BackboneIntegration: tournament user " + stale.UserId + " is bound to another backend account than " + manager.PlayFabID + "; signing it out");
            yield return client.SignOutAsync();
        }

        var player = PlayerJSON.Instance;
        string nick = Nick(player.username, player.customCountryFlag.countryCode);
        if (!client.IsSignedIn)
        {
            SetStatus("Logging in...");
            var signIn = client.SignInAsync(new TournamentSignInRequest
            {
                CreateNewUser = true,
                Nick = nick,
                BackendPlayerId = manager.PlayFabID,
                SessionTicket = manager.PlayFabSessionTicket ?? string.Empty,
            });
            yield return signIn;
            SetStatus(signIn.Error is { } error
                ? "ERROR CODE: " + error.Code + " ERROR MESSAGE: " + error.Message + " USER: " + player.username + " ID: " + manager.PlayFabID
                : string.Empty);
        }

        if (client.User is not { } user)
        {
            yield break;
        }

        Log.Info("BackboneIntegration: signed in as tournament user " + user.UserId);
        if (RecentPlayedTournament > 0 && client.FindTournament(RecentPlayedTournament) is null)
        {
            // The list has not loaded yet on a fresh start; the tournament played last is fetched on its own.
            yield return client.GetTournamentAsync(RecentPlayedTournament);
        }

        if (RecentPlayedTournament > 0 && client.FindTournament(RecentPlayedTournament) is { } recent)
        {
            tournamentListScreen?.OpenTournamentHubScreen(recent);
        }

        tournamentUIContainer?.SetActive(true);
        loadingIndicator?.SetActive(false);
        if (user.Nick != nick)
        {
            Log.Info("BackboneIntegration: the nick " + user.Nick + " becomes " + nick);
            yield return client.ChangeNickAsync(nick);
        }
    }

    private void SetStatus(string text)
    {
        if (loadingIndicatorErrorText is not null)
        {
            loadingIndicatorErrorText.Text = text;
        }
    }
}
