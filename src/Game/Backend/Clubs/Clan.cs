/*
 * Signs the player in to the clubs service and then passes nickname, scores and view requests to
 * it. SignIn only sends the request; the answer arrives through the client's SignedIn event, where
 * OnSignedIn sets signedIn, sends the nickname, loads the profile and opens a board that was
 * waiting. The profile answer stores the club in PlayerJSON and, for a club member, reports the
 * scores. Until signedIn is set, the data calls return without doing anything, while the view
 * calls start a sign-in instead. View requests raised by the client are drawn by ClubsView.
 */
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Backend.Profiles;
using Quillon.Services.Calls;
using Quillon.Services.Clubs;
using Quillon.Engine;

namespace Quillon.Game.Backend.Clubs;

/// <summary>
/// The game's client of the social leaderboard and clubs service: the sign-in with the backend's entity token,
/// the nickname, whether the player is in a club and how many notifications wait, the two score reports and the
/// service's views. Kept across scene loads; a second copy destroys itself. The basketball edition has no
/// clubs: there the sign-in stops at once, so nothing else runs.
/// </summary>
public partial class Clan : Component
{
    public const string ObjectName = "Clan";

    /// <summary>The boards by <see cref="Leaderboard"/>.</summary>
    public static readonly string[] LeaderboardIds = [ClubsLeaderboards.TournamentPoints, ClubsLeaderboards.Trophies];

    public static Clan? Instance { get => InstanceRun.Value; private set => InstanceRun.Value = value; }
    private static readonly RunLocal<Clan?> InstanceRun = new();

    public int NotificationCount { get; set; }

    public bool signedIn;
    /// <summary>
    /// Holds a service board id, not an enum value; empty means no board is waiting.
    /// ShowLeaderboard and OpenCurrentClan fill it, and OnSignedIn uses it once.
    /// </summary>
    public string openThisLeaderboardWhenSignedIn = string.Empty;

    private IClubsClient? _controller;
    /// <summary>
    /// True while this component's handlers are attached to _controller; it keeps Listen from
    /// attaching them twice, which would run each handler twice per event.
    /// </summary>
    private bool _listening;

    /// <summary>The clubs client; taken from the running services the first time it is needed, unless set before.</summary>
    public IClubsClient? Controller
    {
        // Reading the property also attaches the event handlers, so code that needs the service's
        // answers must go through it and not through _controller. If no services are running yet,
        // the result is null and the next read tries again.
        get
        {
            if (_controller is null)
            {
                _controller = BackendServices.Current?.Clubs;
            }

            Listen();
            return _controller;
        }
        set
        {
            // Must come before the assignment, because StopListening detaches from whatever
            // _controller holds. The new client gets its handlers at the next read of the
            // property.
            StopListening();
            _controller = value;
        }
    }

    /// <summary>Adds the run's client to a scene being built; a later copy gives way to the first.</summary>
    public static void AddTo(Quillon.Engine.Scenes.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        new SceneObject(ObjectName, scene.Engine).AddComponent<Clan>();
    }

    /// <summary>Forgets the run's client (a new run, or a test).</summary>
    public static void ResetForNewRun() => Instance = null;

    public void SignIn(string? entityToken)
    {
        // Cleared before any check, so a repeated sign-in holds back the data calls until
        // OnSignedIn confirms the new one.
        signedIn = false;
        if (GameEdition.Of(Engine).IsBasketball)
        {
            return;
        }

        // This read attaches OnSignedIn before the request goes out, so the answer cannot be
        // missed.
        if (Controller is not { } controller)
        {
            Log.Error("Clan.SignIn(): no clubs client in this run");
            return;
        }

        controller.SignIn(new ClubsSignInRequest { EntityToken = entityToken ?? string.Empty });
    }

    public void UpdateNickname(string nickname)
    {
        if (GameEdition.Of(Engine).IsBasketball || !signedIn || Controller is not { } controller)
        {
            return;
        }

        Guard("Clan.UpdateNickname unexpected error! ", () => controller.UpdatePlayerProfile(new UpdateClubsProfileRequest { Nickname = nickname }, null, null));
    }

    public void GetPlayerProfile()
    {
        if (GameEdition.Of(Engine).IsBasketball || !signedIn || Controller is not { } controller)
        {
            return;
        }

        // The answer refreshes the notification count as well as the club. Without a club both
        // club fields are emptied, which also stops ClanButton's polling, since it checks clanId.
        Guard("Clan.GetPlayerProfile() unexpected error! ", () => controller.GetPlayerProfile(GetClubsProfileRequest.Instance, profile =>
        {
            NotificationCount = profile.NotificationCount;
            var player = PlayerJSON.Instance;
            if (profile.Club is { } club)
            {
                player.clanId = club.Id;
                player.clanName = club.Name;
                ReportScoresToClub();
            }
            else
            {
                player.clanId = string.Empty;
                player.clanName = string.Empty;
            }
        }, error => Log.Info(ErrorLine("Clan.GetPlayerProfile() error: ", error))));
    }

    public void ReportScoresToClub()
    {
        if (GameEdition.Of(Engine).IsBasketball || !signedIn)
        {
            return;
        }

        int points = StatRankAndVal.TournamentPoints;
        // Zero points are still reported; only a negative value is left out.
        if (points >= 0)
        {
            ReportScore(Leaderboard.tournament_points, points);
        }

        var player = PlayerJSON.Instance;
        // Unlike the points, a trophy score goes out on each call: a count that fails
        // ValidTrophyCount is replaced by 123 rather than skipped.
        ReportScore(Leaderboard.trophies, player.ValidTrophyCount() ? player.GetTotalTrophies() : 123);
    }

    /// <summary>
    /// The enum value is the index into LeaderboardIds, so trophies (1) picks the second id.
    /// Reordering either one alone would send scores to the wrong board.
    /// </summary>
    public void ReportScore(Leaderboard board, int score)
    {
        if (GameEdition.Of(Engine).IsBasketball || !signedIn || Controller is not { } controller)
        {
            return;
        }

        Guard("Clan.ReportScore() unexpected error! ", () => controller.ReportScore(new ReportScoreRequest
        {
            LeaderboardId = LeaderboardIds[(int)board],
            Score = score,
            AppVersion = LoadApp.BUILD_VERSION.ToString(CultureInfo.InvariantCulture),
        }, null, null));
    }

    public void ShowLeaderboard(Leaderboard board)
    {
        if (Controller is not { } controller)
        {
            return;
        }

        if (!signedIn)
        {
            // Stored before signing in, so that the board is already waiting whenever the answer
            // reaches OnSignedIn.
            openThisLeaderboardWhenSignedIn = LeaderboardIds[(int)board];
            SignIn(PlayFabManager.instance?.PlayFabEntityToken);
            return;
        }

        controller.OpenLeaderboardView(new OpenLeaderboardViewRequest { LeaderboardId = LeaderboardIds[(int)board] }, null,
            error => Log.Info(ErrorLine("Clan.ShowLeaderboard() error: ", error)));
    }

    public void OpenCurrentClan(Leaderboard board)
    {
        if (!signedIn)
        {
            // The club view is not opened after this sign-in: the service's board of all players comes instead.
            openThisLeaderboardWhenSignedIn = LeaderboardIds[(int)Leaderboard.trophies];
            SignIn(PlayFabManager.instance?.PlayFabEntityToken);
            return;
        }

        // Filled by the last profile answer; when it is empty the player has no known club and the
        // general board opens instead.
        string clubId = PlayerJSON.Instance.clanId;
        if (string.IsNullOrEmpty(clubId))
        {
            ShowLeaderboard(board);
        }
        else
        {
            OpenClan(clubId, board);
        }
    }

    public void OpenClan(string clubId, Leaderboard board)
    {
        if (!signedIn)
        {
            SignIn(PlayFabManager.instance?.PlayFabEntityToken);
            return;
        }

        Controller?.OpenClubView(new OpenClubViewRequest { LeaderboardId = LeaderboardIds[(int)board], ClubId = clubId }, null,
            error => Log.Info(ErrorLine("Clan.OpenClan() error: ", error)));
    }

    /// <summary>
    /// ClanButton calls this repeatedly while the player is in a club. The count is kept here, and
    /// the button reads it back in DrawCount.
    /// </summary>
    public void GetPlayerNotications(ClanButton? button)
    {
        if (!signedIn || Controller is not { } controller)
        {
            return;
        }

        Guard("Clan.GetPlayerNotications() unexpected error! ", () => controller.GetPlayerNotifications(GetClubsNotificationsRequest.Instance, result =>
        {
            NotificationCount = result.Notifications.Count;
            // The button may have been destroyed while the request was under way; the count is
            // stored either way, but only a living button is redrawn.
            if (button is { IsAlive: true })
            {
                button.DrawCount();
            }
        }, error => Log.Info(ErrorLine("Clan.GetPlayerNotications() error: ", error))));
    }

    protected override void OnCreate()
    {
        // Only a living client of the same engine counts as the first copy; one that is destroyed
        // or belongs to another engine is replaced.
        if (Instance is { } live && live != this && live.IsAlive && live.Engine == Engine)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        Instance = this;
        SceneObject.SurviveSceneLoads();
    }

    protected override void OnDestroy()
    {
        StopListening();
        // A duplicate that destroys itself also passes through here, and without this check it
        // would clear the reference to the first copy.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// A notice without a player id is a refusal: signedIn stays false, so the data calls keep
    /// returning early.
    /// </summary>
    private void OnSignedIn(ClubsSignedIn notice)
    {
        if (notice.PlayerId is not { } id)
        {
            Log.Info("Clan.SignIn(): the clubs service refused the sign-in");
            return;
        }

        var player = PlayerJSON.Instance;
        player.clanPlayerId = id;
        // Has to be set before the next two calls, as both return at once while it is false.
        signedIn = true;
        UpdateNickname(NicknameFor(player.username));
        GetPlayerProfile();
        if (openThisLeaderboardWhenSignedIn.Length > 0)
        {
            // Copied and cleared before the view opens, so that a later sign-in does not open the
            // same board again.
            string board = openThisLeaderboardWhenSignedIn;
            openThisLeaderboardWhenSignedIn = string.Empty;
            _controller?.OpenLeaderboardView(new OpenLeaderboardViewRequest { LeaderboardId = board }, null, null);
        }
    }

    /// <summary>The user name as the service is told it: cleaned, without colour codes or tags, within the service's 25 characters.</summary>
    public static string NicknameFor(string? username) => DisplayNames.Plain(VxUtils.RemoveColorsFromString(VxUtils.CleanString(username)), 25);

    /// <summary>
    /// Loads the whole profile again, which brings PlayerJSON's club fields up to date and reports
    /// the scores if there is a club.
    /// </summary>
    private void OnProfileChanged() => GetPlayerProfile();

    private void OnViewRequested(ClubsViewRequest request) => ClubsView.Open(request);

    /// <summary>
    /// Can be called any number of times. With no client it leaves _listening false, so a later
    /// read can still attach the handlers.
    /// </summary>
    private void Listen()
    {
        if (_listening || _controller is not { } controller)
        {
            return;
        }

        controller.SignedIn += OnSignedIn;
        controller.ProfileChanged += OnProfileChanged;
        controller.ViewRequested += OnViewRequested;
        _listening = true;
    }

    private void StopListening()
    {
        if (!_listening || _controller is not { } controller)
        {
            return;
        }

        controller.SignedIn -= OnSignedIn;
        controller.ProfileChanged -= OnProfileChanged;
        controller.ViewRequested -= OnViewRequested;
        _listening = false;
    }

    /// <summary>
    /// Logs an exception thrown while making the call instead of passing it on. In OnSignedIn, for
    /// example, a nickname update that throws does not stop the profile request after it. Errors
    /// the service reports go to the error callbacks instead.
    /// </summary>
    private void Guard(string prefix, Action call)
    {
        try
        {
            call();
        }
        catch (Exception error)
        {
            Log.Info(prefix + error.Message);
        }
    }

    private static string ErrorLine(string prefix, ServiceError error) =>
        prefix + error.Code.ToString(CultureInfo.InvariantCulture) + ": " + error.Name + ": " + error.Message;
}
