using System.Globalization;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Flags;
using Quillon.Game.App.Util;
using Quillon.Game.Backend.Friends;
using Quillon.Game.Backend.Profiles;
using Quillon.Game.Online.Friends;
using Quillon.Engine;

namespace Quillon.Game.Backend.Leaderboards;

/// <summary>
/// One row of a leaderboard or of the friends list: rank badge, flag, name, the id or the last-online time,
/// the value with its icon, and the presence markers. A leaderboard row opens the player's profile; a friend
/// row opens the friends screen's options popup beside it.
/// </summary>
public class LeaderboardEntry : Component
{
    public const int RankedRowLimit = 3;
    public const int ShortestIdForPlaceholderName = 10;

    /// <summary>The options popup open now, shared by every row.</summary>
    public static ref SceneObject? selectedOption => ref selectedOptionRun.Value;
    private static readonly RunLocal<SceneObject?> selectedOptionRun = new();

    public Image? bg;
    public Color bgColor;
    public Color bgColorCurrentUser;
    public Color colorRank1;
    public Color colorRank2;
    public Color colorRank3;
    public Color colorRank4;
    public Image? rankHolder;
    public Label? rankNum;
    public Label? username;
    public Label? playfabId;
    public Label? statAmount;
    public Image? statIcon;
    public Picture? statIcon_trophies;
    public Picture? statIcon_tournamentPoints;
    public Color statColor_trophies;
    public Color statColor_tournamentPoints;
    public Button? button;
    public RectTransform? playerOptionsTransform;
    public FlagIcon? flagIcon;
    public SceneObject? status;
    public SceneObject? playingStatus;
    public bool isFriend;
    public bool isOnline;
    public string playFabId = string.Empty;
    public string playFabDisplayName = string.Empty;
    public ViewProfile? viewProfile;
    public LeaderboardInviteFriend? inviteFriend;
    public RemoveFriend? removeFriend;
    public LeaderboardDisplay? lbDisplay;
    public FriendDisplay? friendDisplay;
    public bool isCurrentUser;
    public SceneObject? gameSounds;
    public PlayFabManager.LeaderboardStat leaderboardStat = PlayFabManager.LeaderboardStat.NotSet;

    private bool _lookedUpSounds;

    /// <summary>The shown name: the display name made plain, or "PLAYER_" and the id's last 7 characters when it has none.</summary>
    public static string ShownName(string? displayName, string id)
    {
        string name = DisplayNames.Plain(displayName);
        if (name.Length == 0 && id.Length >= ShortestIdForPlaceholderName)
        {
            name = "PLAYER_" + id[^7..];
        }

        return VxUtils.EncodeColorsFromString(name);
    }

    /// <summary>
    /// Whole seconds from the last login to the backend's clock, rounded as a single-precision number, halves to
    /// even; a login the clock has not reached yet counts as now.
    /// </summary>
    public static int SecondsSince(DateTime lastLogin, DateTime now) =>
        Math.Max(0, (int)MathF.Round((float)(now - lastLogin).TotalSeconds, MidpointRounding.ToEven));

    public void Initialize(FriendDisplay screen)
    {
        isFriend = true;
        friendDisplay = screen;
    }

    public void Initialize(LeaderboardDisplay display)
    {
        isFriend = false;
        lbDisplay = display;
        viewProfile = GetComponent<ViewProfile>() ?? GetComponentInChildren<ViewProfile>(true);
    }

    public void UpdateDisplay(int position, string? displayName, PlayFabManager.LeaderboardStat stat, int value, string id, DateTime? lastLogin,
        string lookingId, string? country, bool friends, int chosenFlag)
    {
        string name = ShownName(displayName, id);
        isCurrentUser = id == lookingId;
        leaderboardStat = stat;
        if (bg is not null)
        {
            bg.Color = isCurrentUser ? bgColorCurrentUser : bgColor;
        }

        if (rankHolder is not null)
        {
            rankHolder.Color = position switch { 0 => colorRank1, 1 => colorRank2, 2 => colorRank3, _ => colorRank4 };
        }

        if (playfabId is not null)
        {
            playfabId.Text = lastLogin is { } login
                ? Engine.Localization.Translate("Last online 123 ago").Replace("123",
                    "<color=#D4D4D4>" + VxUtils.GetTimeFromSeconds(SecondsSince(login, PlayFabManager.GetCurrentTime()), true) + "</color>", StringComparison.Ordinal)
                : id;
        }

        if (rankNum is not null)
        {
            rankNum.Text = (position + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (statAmount is not null)
        {
            statAmount.Text = value.ToString(CultureInfo.InvariantCulture);
        }

        if (username is not null)
        {
            username.Text = name;
        }

        if (chosenFlag != 0)
        {
            flagIcon?.SetCountry(chosenFlag);
        }
        else
        {
            flagIcon?.SetCountry(country);
        }

        playFabId = id;
        playFabDisplayName = name;
        bool tournament = stat == PlayFabManager.LeaderboardStat.TournamentPoints;
        if (statIcon is not null)
        {
            statIcon.Picture = tournament ? statIcon_tournamentPoints : statIcon_trophies;
            statIcon.Color = tournament ? statColor_tournamentPoints : statColor_trophies;
        }

        if (statAmount is not null)
        {
            statAmount.Color = tournament ? statColor_tournamentPoints : statColor_trophies;
        }
    }

    /// <summary>Shows a presence status: 3 in a match, 2 in the menus (invitable), anything else the id or last-online text.</summary>
    public void ShowStatus(int presence)
    {
        bool inMatch = presence == 3;
        bool inMenus = presence == 2;
        status?.SetActive(inMatch || inMenus);
        playingStatus?.SetActive(inMatch);
        isOnline = inMenus;
        bool showsSub = !inMatch && !inMenus;
        playfabId?.SceneObject.SetActive(showsSub);
        // Alone, the name takes the row's whole height so it lines up with the rank badge and the trophies.
        if (username?.Transform is RectTransform name)
        {
            name.AnchorMin = new System.Numerics.Vector2(name.AnchorMin.X, showsSub ? 0.5f : 0f);
        }
    }

    /// <summary>A leaderboard row opens the player's profile; a friend row opens the options popup; the own row neither.</summary>
    public void ShowProfile()
    {
        if (playFabId == PlayerJSON.Instance.playFabResultId)
        {
            return;
        }

        if (!isFriend)
        {
            if (viewProfile is not null)
            {
                viewProfile.playerId = playFabId;
                viewProfile.ViewPlayerProfile();
            }

            return;
        }

        if (friendDisplay?.profileOptions is not { } options)
        {
            return;
        }

        var profile = options.GetComponentInChildren<ViewProfile>(true);
        var invite = options.GetComponent<LeaderboardInviteFriend>();
        var remove = options.GetComponentInChildren<RemoveFriend>(true);
        if (profile is not null)
        {
            profile.playerId = playFabId;
        }

        if (invite is not null)
        {
            invite.lbEntry = this;
        }

        remove?.Initialize(friendDisplay, playFabId);
        if (selectedOption is { } open && open != options)
        {
            open.SetActive(false);
        }

        selectedOption = options;
        options.SetActive(true);
        if (playerOptionsTransform is not null && options.RectTransform is { } popup)
        {
            popup.Position = playerOptionsTransform.Position;
        }
    }

    /// <summary>The own row opens the own profile; another's plays the click.</summary>
    public void OnClick()
    {
        if (!_lookedUpSounds)
        {
            _lookedUpSounds = true;
            gameSounds = Engine.Find("GameSounds");
        }

        if (isCurrentUser)
        {
            Engine.Find(ShowPlayerProfileButton.ObjectName)?.SendMessage("ShowProfile");
            return;
        }

        ClickSound.Play();
        // Nothing in the menus answers a challenge; the message goes where a challenge box would listen.
        Engine.Find("LeaderboardPanel")?.SendMessage("ShowChallengeBox", new[] { playFabId, playFabDisplayName });
    }
}
