/*
 * Fills one scroll list with ranked friends, waiting requests or clubs, depending on ShowClub and
 * inRequest. Initialize picks the view; each view clears the list, and friends and clubs then wait
 * for the backend. Because the user can switch views during that wait, GetFriends and ShowClubs
 * check both flags again before drawing. ShowFriends records its rows in entries, through which
 * UpdatePlayerStatus later reaches them. The open options popup is held in a static field of
 * LeaderboardEntry, so it is closed whenever rows are cleared or the screen is disabled.
 */
using System.Collections;
using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;
using Quillon.Game.Backend.Leaderboards;
using Quillon.Game.Online.Friends;
using Quillon.Services.Values;
using Quillon.Engine;

namespace Quillon.Game.Backend.Friends;

/// <summary>
/// The friends screen: the player and his friends ranked by season trophies, each row with the friend's presence
/// and an options popup (profile, invitation, remove); a tab of waiting friend requests; and the club view.
/// </summary>
public class FriendDisplay : Component
{
    /// <summary>
    /// Delay before the scroll position is put back after the rows are created.
    /// </summary>
    public const float ScrollRestoreSeconds = 0.05f;

    /// <summary>The screen shows the club view; the club button sets it, the friends button clears it.</summary>
    public static ref bool ShowClub => ref ShowClubRun.Value;
    private static readonly RunLocal<bool> ShowClubRun = new();

    public Template? rowTemplate;
    public Template? friendRequestEntry;
    public SceneObject? loadingIcon;
    public ScrollView? scrollRect;
    public Transform? scrollContent;
    /// <summary>
    /// Position recorded by ClearContent and restored by ResetScrollRectPos.
    /// </summary>
    public Vector2 lastScrollPos = new(1f, 1f);
    /// <summary>
    /// True until the first friends list has been shown, which starts from a fixed scroll position
    /// instead of a recorded one.
    /// </summary>
    public bool justStarted = true;
    public SceneObject? profileOptions;
    public PlayFabManager.LeaderboardStat leaderboardStat = PlayFabManager.LeaderboardStat.NumTrophiesSeason;
    /// <summary>
    /// Live rows of the friends tab only; ClearContent replaces the list, so request and club rows
    /// leave it empty.
    /// </summary>
    public List<LeaderboardEntry> entries = new();
    public Color inactiveColor;
    public Color activeColor;
    public Image? friendButton;
    public Image? requestButton;
    /// <summary>
    /// Tells a friends or club answer that arrives late that the requests tab now owns the list.
    /// </summary>
    public bool inRequest;

    /// <summary>The tabs, hidden in the club view; and the label that lists the clubs found there.</summary>
    public SceneObject? tabs;
    public Template? clubTemplate;

    /// <summary>
    /// The routine waiting for the friends answer, kept so that a reload can stop it; null once it
    /// has finished.
    /// </summary>
    private Routine? _waiting;

    /// <summary>One ranked row of the friends tab.</summary>
    public readonly record struct LeaderboardFriend(string userId, string username, string country, int trophy, int customCountry, DateTime? lastLogin);

    protected override void OnEnable() => Initialize();

    public void Initialize()
    {
        if (ShowClub)
        {
            InitializeClub();
        }
        else
        {
            InitializeFriends();
        }
    }

    /// <summary>
    /// ShowClub must already be false, since this method does not clear it and GetFriends draws no
    /// rows while it is set.
    /// </summary>
    public void InitializeFriends()
    {
        inRequest = false;
        tabs?.SetActive(true);
        loadingIcon?.SetActive(true);
        SetFriendButton(true);
        SetRequestButton(false);
        ClearContent();
        var manager = PlayFabManager.instance;
        // Without a login there is nothing to ask for: a login is started and the method ends with
        // the loading icon still on.
        if (manager is not { IsClientLoggedIn: true })
        {
            manager?.LoginWithMethod();
            return;
        }

        // The request goes out before the routine starts, because the routine draws as soon as
        // obtainingFriends is not true. Stopping the earlier routine keeps two quick reloads from
        // drawing the list twice.
        manager.GetFriends();
        StopRoutine(_waiting);
        _waiting = StartRoutine(GetFriends());
    }

    /// <summary>Waits for the friends answer, then shows the rows unless the requests tab was opened meanwhile.</summary>
    public IEnumerator GetFriends()
    {
        // Checks once per frame; a missing manager also ends the wait.
        while (PlayFabManager.instance is { obtainingFriends: true })
        {
            yield return null;
        }

        if (!inRequest && !ShowClub)
        {
            ShowFriends();
        }

        HideLoadingIcon();
        _waiting = null;
    }

    /// <summary>The player first, then every friend with a season value, by trophies, highest first; ties keep that order.</summary>
    public static List<LeaderboardFriend> SortFriends(PlayerJSON player, IReadOnlyList<Quillon.Services.Backend.FriendInfo>? friends)
    {
        // The player's own row needs no statistic and is always present, so a null or empty friend
        // list still gives one row.
        var rows = new List<LeaderboardFriend>
        {
            new(player.playFabResultId, player.username, player.country, player.GetTotalTrophies(), player.customCountryFlag.index, null),
        };
        foreach (var friend in friends ?? [])
        {
            var profile = friend.Profile;
            // A friend without a season value is left out rather than ranked at zero; a stored
            // value of 0 does count and keeps him in.
            if (PlayFabHelper.GetStatistic(profile, PlayFabManager.TROPHY_LEADERBOARDSEASON_NAME) is not { } trophies)
            {
                continue;
            }

            rows.Add(new LeaderboardFriend(friend.FriendPlayFabId, profile.DisplayName ?? string.Empty, PlayFabHelper.GetCountryCode(profile), trophies,
                PlayFabHelper.GetStatistic(profile, PlayFabManager.COUNTRY_LEADERBOARD_NAME) ?? 0, profile.LastLoginUtc));
        }

        // OrderByDescending is stable: a player with 50 and friends with 80 and 50 come out as 80,
        // the player's 50, then the friend's 50.
        return rows.OrderByDescending(row => row.trophy).ToList();
    }

    public List<LeaderboardFriend> SortFriends() => SortFriends(PlayerJSON.Instance, PlayFabManager.instance?.friendList);

    public void ShowFriends()
    {
        // Clears again although InitializeFriends already did, so a direct call does not append to
        // rows already on screen.
        ClearContent();
        if (rowTemplate is null || scrollContent is null)
        {
            return;
        }

        string own = PlayerJSON.Instance.playFabResultId;
        var ranked = SortFriends();
        for (int i = 0; i < ranked.Count; i++)
        {
            var friend = ranked[i];
            // The row template must carry a LeaderboardEntry; the result is used without a null
            // check.
            var entry = Engine.Resources.Instantiate(rowTemplate, scrollContent).GetComponent<LeaderboardEntry>()!;
            entry.Initialize(this);
            // The position passed is zero-based: the top row gets 0.
            entry.UpdateDisplay(i, friend.username, leaderboardStat, friend.trophy, friend.userId, friend.lastLogin, own, friend.country, false, friend.customCountry);
            // Presence comes from a separate list, matched by user id. A friend missing there
            // keeps his row without a status until UpdatePlayerStatus is called for him.
            var followed = OnlineFriends.AllFriends.Find(known => known.userId == friend.userId);
            if (followed is not null)
            {
                entry.ShowStatus(followed.status);
            }
            else
            {
                VxUtils.Log("FriendDisplay.ShowFriends(): " + friend.userId + " is not followed yet");
            }

            entries.Add(entry);
        }

        // ClearContent has just recorded the view's own position, so on the first fill that value
        // is overwritten with (1, 1).
        if (justStarted)
        {
            lastScrollPos = new Vector2(1f, 1f);
            justStarted = false;
        }

        ResetScrollRectPos(ScrollRestoreSeconds);
    }

    public void InitializeRequests()
    {
        // Set first, so a friends routine still waiting will not draw its rows over the requests.
        inRequest = true;
        tabs?.SetActive(true);
        HideLoadingIcon();
        SetFriendButton(false);
        SetRequestButton(true);
        ClearContent();
        FriendRequestEntry.CreateRows(friendRequestEntry, scrollContent, this);
    }

    /// <summary>The clubs of the fixed entity the settings name, or of the player when it names none.</summary>
    public void InitializeClub()
    {
        // ShowClub must be true by now, or ShowClubs will drop the answer.
        inRequest = false;
        tabs?.SetActive(false);
        ClearContent();
        var manager = PlayFabManager.instance;
        if (manager is not { IsClientLoggedIn: true })
        {
            manager?.LoginWithMethod();
            return;
        }

        loadingIcon?.SetActive(true);
        string entity = SocialSettings.Current.ClubViewEntityId;
        if (string.IsNullOrEmpty(entity))
        {
            entity = manager.PlayFabID;
        }

        // The answer comes through ShowClubs, possibly after the user has left this view.
        manager.ListGroups(PlayFabManager.EntityKeyMaker(entity, PlayFabManager.PlayerEntityType), ShowClubs);
    }

    /// <summary>The clubs found, one row each with its members' names; "Not in a club" when there is none.</summary>
    public void ShowClubs(IReadOnlyList<(string Name, IReadOnlyList<string> Members)> clubs)
    {
        HideLoadingIcon();
        // An answer for a view no longer shown is dropped, so clubs never mix with friends or
        // requests.
        if (!ShowClub || inRequest || clubTemplate is null || scrollContent is null)
        {
            return;
        }

        ClearContent();
        if (clubs.Count == 0)
        {
            Row(Engine.Localization.Translate("Not in a club").ToUpperInvariant(), string.Empty);
            return;
        }

        foreach (var (name, members) in clubs)
        {
            // Club and member names are text chosen by players, so both are made plain before a
            // label reads them.
            Row(DisplayNames.Plain(name), string.Join(", ", members.Select(member => DisplayNames.Plain(member))));
        }

        void Row(string title, string detail)
        {
            // The club template needs two labels named "Name" and "Members". The null checks above
            // cover this local function, which runs only after them.
            var row = Engine.Resources.Instantiate(clubTemplate!, scrollContent!);
            Quillon.Engine.Layouts.LayoutLibrary.Get<Label>(row, "Name").Text = title;
            Quillon.Engine.Layouts.LayoutLibrary.Get<Label>(row, "Members").Text = detail;
        }
    }

    /// <summary>
    /// Rows already destroyed are skipped, and a user without a row is ignored.
    /// </summary>
    public void UpdatePlayerStatus(string userId, int status, bool gotMessage, TypedValue? message) =>
        entries.Find(entry => entry.IsAlive && entry.playFabId == userId)?.ShowStatus(status);

    public void ClearContent()
    {
        if (scrollRect is not null)
        {
            // Must be read before the children are destroyed, since emptying the content can move
            // the scroll position.
            lastScrollPos = scrollRect.NormalizedPosition;
        }

        // The popup is closed while its row still exists; afterwards the static field would point
        // at a destroyed object.
        CloseOptions();
        if (scrollContent is not null)
        {
            VxUtils.DestroyChildren(scrollContent);
        }

        entries = new List<LeaderboardEntry>();
    }

    public void CloseOptions()
    {
        LeaderboardEntry.selectedOption?.SetActive(false);
        // Cleared as well as hidden, so a second call does nothing.
        LeaderboardEntry.selectedOption = null;
    }

    /// <summary>Whether the pointer is over a button now.</summary>
    public bool IsButtonClick() =>
        Engine.Widgets.HitTest(Engine.Input.PointerPosition) is { } hit
        && (hit.GetComponent<Button>() ?? hit.GetComponentInParent<Button>()) is not null;

    /// <summary>
    /// The position is read when the delay ends, not when this is called, so a ClearContent in
    /// between changes what is restored.
    /// </summary>
    public void ResetScrollRectPos(float delay) => CallLater(() =>
    {
        if (scrollRect is not null)
        {
            scrollRect.NormalizedPosition = lastScrollPos;
        }
    }, delay);

    public void SetFriendButton(bool active) => ColourTab(friendButton, active, activeColor, inactiveColor);

    public void SetRequestButton(bool active) => ColourTab(requestButton, active, activeColor, inactiveColor);

    /// <summary>Colours a tab's mark as the chosen tab's or the other's.</summary>
    public static void ColourTab(Image? tab, bool active, Color activeColor, Color inactiveColor)
    {
        if (tab is not null)
        {
            tab.Color = active ? activeColor : inactiveColor;
        }
    }

    public void HideLoadingIcon() => loadingIcon?.SetActive(false);

    protected override void OnUpdate()
    {
        // Releasing over a button leaves the popup open, so its own buttons can still act;
        // releasing anywhere else closes it.
        if (Engine.Input.PointerReleasedThisFrame && !IsButtonClick())
        {
            CloseOptions();
        }
    }

    /// <summary>
    /// The selection is static and would outlive this screen if it were not cleared here.
    /// </summary>
    protected override void OnDisable() => CloseOptions();
}
