using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Credentials;
using Quillon.Services.Settings;
using Quillon.Engine;

namespace Quillon.Game.Backend;

/// <summary>
/// The game's one keeper of the backend session: the login and its answer, the server clock, and the mirror of
/// the player's records (throttled record upload, single user-data writes, statistics, title data, inventory).
/// Created with the start-up scene and kept across scene loads; a second copy destroys itself.
/// Everything here runs on the main thread; the backend's answers arrive on the frame's pump.
/// </summary>
public partial class PlayFabManager : Component
{
    public const string PlaceholderId = "00000";

    public enum LeaderboardStat
    {
        NotSet = -1,
        NumTrophies = 0,
        NumTrophiesSeason = 1,
        TournamentPoints = 2,
        Cheaters = 3,
        Country = 4,
        NumTrophiesSeasonNFT = 6,
    }

    public enum UserDataPermission
    {
        Private = 0,
        Public = 1,
    }

    private IBackendClient? _client;
    private ICredentialStore? _credentials;
    private ServiceSettings? _settings;

    // Set after a refused login or a logout: the session still held belongs to an account this phone's record
    // must not overwrite, so nothing is written under it until a login is accepted.
    private bool _writesHeld;

    /// <summary>The one live component.</summary>
    public static PlayFabManager? instance { get => instanceRun.Value; set => instanceRun.Value = value; }
    private static readonly RunLocal<PlayFabManager?> instanceRun = new();

    public static PlayFabManager? Instance => instance;

    /// <summary>The backend player id of the session; the placeholder until the first login answer.</summary>
    public string PlayFabID { get; protected internal set; } = PlaceholderId;

    public string? PlayFabSessionTicket { get; internal set; }

    public string? PlayFabEntityToken { get; internal set; }

    /// <summary>The combined information of the last login answer, a refused one included.</summary>
    public CombinedInfoPayload? lastInfoResultPayload { get; internal set; }

    /// <summary>Why the last login failed; empty after an accepted one.</summary>
    public string? loginError;

    /// <summary>The login status label that registered itself last.</summary>
    public LoginStatus? loginStatus;

    public DateTime timeFromServer = DateTime.MinValue;
    // Counted in double: a float summing 50 steps a second drifts by seconds within an hour.
    public double secondsSinceGettingTimeFromServer;
    public float checkLoggedInFreq = 3f;
    public float checkLoggedInTimer;
    public bool shouldCheckConnectivity;

    /// <summary>The social login's token; nothing in this build obtains one.</summary>
    public string accessToken = string.Empty;

    /// <summary>The backend's answer to the last friends request that succeeded; none before the first.</summary>
    public List<FriendInfo>? friendList { get; set; }

    public bool obtainingFriends { get; set; }

    /// <summary>The backend client; taken from the engine's services when the component wakes, unless set before.</summary>
    public IBackendClient? Client
    {
        get => _client ??= BackendServices.Current?.Backend;
        set => _client = value;
    }

    public ICredentialStore? Credentials
    {
        get => _credentials ??= BackendServices.Current?.Credentials;
        set => _credentials = value;
    }

    public ServiceSettings Settings
    {
        get => _settings ??= BackendServices.Current?.Settings ?? ServiceSettings.Default;
        set => _settings = value;
    }

    /// <summary>The backend title of the running edition.</summary>
    public string TitleId => Settings.TitleIdFor(LoadApp.IS_BBALL);

    public virtual bool IsClientLoggedIn => Client?.IsClientLoggedIn() ?? false;

    /// <summary>Whether writes are held back after a refused login or a logout.</summary>
    public bool WritesHeld => _writesHeld;

    /// <summary>The friend profile parts every friends and leaderboard answer carries.</summary>
    public static ProfileConstraints FriendProfileParts { get; } = new()
    {
        ShowDisplayName = true,
        ShowLocations = true,
        ShowStatistics = true,
        ShowLastLogin = true,
    };

    /// <summary>Asks the backend for the friends list; the answer replaces <see cref="friendList"/> and refreshes the presence list.</summary>
    public void GetFriends()
    {
        obtainingFriends = true;
        if (!IsClientLoggedIn || Client is not { } client)
        {
            obtainingFriends = false;
            return;
        }

        client.GetFriendsList(new GetFriendsListRequest { ProfileConstraints = FriendProfileParts }, result =>
        {
            obtainingFriends = false;
            friendList = result.Friends.ToList();
            if (Darevev.Services.Chat is { IsConnected: true })
            {
                Quillon.Game.Online.Friends.OnlineFriends.AddFriends();
            }
        }, error =>
        {
            obtainingFriends = false;
            Log.Warning("PlayFabManager.GetFriends() error: " + error);
        });
    }

    /// <summary>Puts the player on the session player's friends list; false, and nothing sent, without a session.</summary>
    public bool AddFriend(string playFabId, Action<AddFriendResult>? onResult, Action<ServiceError>? onError)
    {
        if (!IsClientLoggedIn || Client is not { } client)
        {
            return false;
        }

        client.AddFriend(new AddFriendRequest { FriendPlayFabId = playFabId }, onResult, onError);
        return true;
    }

    /// <summary>
    /// The display name the backend holds for a player (none when he has none); false, and nothing asked, without a
    /// session. A name another player typed into a message of his own is never a stand-in for this.
    /// </summary>
    public bool GetDisplayName(string playFabId, Action<string?> named)
    {
        ArgumentNullException.ThrowIfNull(named);
        if (!IsClientLoggedIn || Client is not { } client || string.IsNullOrEmpty(playFabId))
        {
            return false;
        }

        client.GetEntityProfiles(new Quillon.Services.Backend.Groups.GetEntityProfilesRequest { Entities = [Quillon.Services.Backend.Groups.EntityKey.Player(playFabId)] },
            found => named(found.Profiles.FirstOrDefault(profile => profile.Entity.Id == playFabId)?.DisplayName),
            error =>
            {
                Log.Info("PlayFabManager.GetDisplayName(): " + error.Code.ToString(System.Globalization.CultureInfo.InvariantCulture));
                named(null);
            });
        return true;
    }

    /// <summary>Takes the player off the session player's friends list; false, and nothing sent, without a session.</summary>
    public bool RemoveFriend(string playFabId, Action<RemoveFriendResult>? onResult, Action<ServiceError>? onError)
    {
        if (!IsClientLoggedIn || Client is not { } client)
        {
            return false;
        }

        client.RemoveFriend(new RemoveFriendRequest { FriendPlayFabId = playFabId }, onResult, onError);
        return true;
    }

    /// <summary>Whether the backend id is on the friends list that last arrived.</summary>
    public bool IsFriend(string? playFabId) =>
        playFabId is not null && friendList is { } friends && friends.Exists(friend => friend.FriendPlayFabId == playFabId);

    protected override void OnCreate()
    {
        var live = instance;
        if (live is not null && live != this && live.IsAlive && live.Engine == Engine)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        instance = this;
        SceneObject.SurviveSceneLoads();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnFixedUpdate()
    {
        float step = Time.DeltaTime;
        secondsSinceGettingTimeFromServer += step;

        if (PlayerJSON.Instance.loginMethod == PlayerJSON.LoginMethod.Email && shouldCheckConnectivity)
        {
            checkLoggedInTimer += step;
            if (checkLoggedInTimer > checkLoggedInFreq)
            {
                checkLoggedInTimer = 0f;
                if (GameHost.ActiveSceneName == "MainUI")
                {
                    GetTime();
                }
            }
        }

        CheckSetUserPlayerJSON();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            timeOfLastSetUserPlayerJSON = 0f;
            CheckSetUserPlayerJSON();
        }
        else
        {
            GetTime();
        }
    }
}
