using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;

namespace Quillon.Game.Backend;

/// <summary>
/// The game backend client. This build has no backend session: every write is dropped as it is for a
/// client that is not logged in, and a login answers Failed one frame after it starts. The write
/// operations are virtual so that a client holding a session can stand in its place.
/// </summary>
public class PlayFabManager : Component
{
    public const string NoBackendText = "No backend in this build";

    private string? _pendingPlayerJson;
    private int _loginStartedFrame = -1;
    private DateTime _serverTime = DateTime.MinValue;
    private long _serverTimeReceivedAt;

    public PlayFabManager()
    {
        _serverTimeReceivedAt = GameHost.Clock.GetTimestamp();
    }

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

    /// <summary>The backend client, when one was created in this run.</summary>
    public static PlayFabManager? instance { get; set; }

    public List<FriendInfo> friendList { get; } = new();

    public bool obtainingFriends { get; set; }

    public string LoginErrorText { get; private set; } = string.Empty;

    /// <summary>The upload waiting for the throttle, if any.</summary>
    public string? PendingPlayerJson => _pendingPlayerJson;

    public virtual bool IsClientLoggedIn => false;

    public static string GetLeaderboardName(LeaderboardStat stat) => stat switch
    {
        LeaderboardStat.NumTrophies => "NUM_TROPHIES",
        LeaderboardStat.NumTrophiesSeason => "NUM_TROPHIES_SEASON",
        LeaderboardStat.TournamentPoints => "TournamentPoints",
        LeaderboardStat.Cheaters => "CHEATERS",
        LeaderboardStat.Country => "COUNTRY_CODE",
        LeaderboardStat.NumTrophiesSeasonNFT => "NUM_TROPHIES_SEASON_NFT",
        _ => string.Empty,
    };

    /// <summary>The backend's time: the last server time received plus the seconds counted since (year 1 before any answer).</summary>
    public static DateTime GetCurrentTime()
    {
        var client = instance;
        if (client is null)
        {
            return DateTime.MinValue;
        }

        return client._serverTime + GameHost.Clock.GetElapsedTime(client._serverTimeReceivedAt);
    }

    public void SetServerTime(DateTime serverTime)
    {
        _serverTime = serverTime;
        _serverTimeReceivedAt = GameHost.Clock.GetTimestamp();
    }

    public void SetUserDataForKey(string key, string value, UserDataPermission permission)
    {
        if (!IsClientLoggedIn)
        {
            VxUtils.Log("PlayFabManager.SetUserDataForKey() not logged in: " + key);
            return;
        }

        SendUserData(key, value, permission);
    }

    public void SetUserDataForKey(string key, int value, UserDataPermission permission)
        => SetUserDataForKey(key, value.ToString(CultureInfo.InvariantCulture), UserDataPermission.Public);

    /// <summary>Hands over the record for upload; a later hand-over replaces a pending one.</summary>
    public void SetUserPlayerJSON(string json, bool instant)
    {
        _pendingPlayerJson = json;
        if (instant)
        {
            CheckSetUserPlayerJSON();
        }
    }

    public void CheckSetUserPlayerJSON()
    {
        if (_pendingPlayerJson is null)
        {
            return;
        }

        string json = _pendingPlayerJson;
        _pendingPlayerJson = null;
        SetUserDataForKey(PlayerJSON.playerPref, json, UserDataPermission.Public);
    }

    public void UpdateStat(string statisticName, int value)
    {
        if (IsClientLoggedIn)
        {
            SendStat(statisticName, value);
        }
    }

    public void UpdateDisplayName(string name)
    {
        if (IsClientLoggedIn)
        {
            SendDisplayName(VxUtils.CleanString(name));
        }
    }

    public void GetFriends()
    {
        if (!IsClientLoggedIn)
        {
            obtainingFriends = false;
        }
    }

    public void LoginWithMethod()
    {
        PlayerJSON.Instance.loginStatus = PlayerJSON.LoginStatus.InProgress;
        _loginStartedFrame = Time.FrameCount;
    }

    protected override void OnCreate()
    {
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

    // A login answers in a later frame than the one that started it; with no backend the answer is a failure.
    protected override void OnUpdate()
    {
        if (_loginStartedFrame < 0 || Time.FrameCount <= _loginStartedFrame)
        {
            return;
        }

        _loginStartedFrame = -1;
        LoginErrorText = NoBackendText;
        PlayerJSON.Instance.loginStatus = PlayerJSON.LoginStatus.Failed;
    }

    protected virtual void SendUserData(string key, string value, UserDataPermission permission)
    {
    }

    protected virtual void SendStat(string statisticName, int value)
    {
    }

    protected virtual void SendDisplayName(string name)
    {
    }

    public sealed record FriendInfo(string PlayFabId, string DisplayName);
}
