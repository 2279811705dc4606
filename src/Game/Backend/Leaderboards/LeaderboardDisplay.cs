using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Backend.Profiles;
using Quillon.Services.Backend;

namespace Quillon.Game.Backend.Leaderboards;

/// <summary>
/// A scrolled list of the first rows of one statistic, this season or the one before, with the player's own row
/// also in a fixed row apart from the list. Rows stand at fixed slots by position, whatever order the pages come
/// in. Each load is numbered: a page or own row answered for an earlier load is dropped, so a list switched to
/// another statistic never mixes the two, and each load counts its own pages, a failed one counting as answered.
/// </summary>
public class LeaderboardDisplay : Component
{
    public const int NotSeen = 9999999;

    public bool prevSeason;
    public Template? rowTemplate;
    public LeaderboardEntry? localEntry;
    public SceneObject? loadingIcon;
    public RectTransform? placeHolder1;
    public RectTransform? placeHolder2;
    public ScrollView? scrollRect;
    public List<LeaderboardEntry> entries = new();
    public int maxEntriesAllowedPerPlayfabReq = 100;
    public PlayFabManager.LeaderboardStat leaderboardStat = PlayFabManager.LeaderboardStat.NotSet;
    public int totEntriesToGet = 200;
    public int localUserRank = NotSeen;
    public int numOfReqWeAreWaitingOn;

    private int _load;

    /// <summary>The number of the load under way; answers carry the number of the load that asked.</summary>
    public int Load => _load;

    public bool IsCurrentLoad(int load) => load == _load;

    protected override void OnEnable() => UpdateDisplay();

    public void SetStat(PlayFabManager.LeaderboardStat stat)
    {
        leaderboardStat = stat;
        UpdateDisplay();
    }

    public void UpdateDisplay()
    {
        ClearCurrentEntries();
        if (scrollRect is not null)
        {
            scrollRect.VerticalNormalizedPosition = 1f;
        }

        localUserRank = NotSeen;
        _load++;
        numOfReqWeAreWaitingOn = 0;
        GetTheLeaderboard();
    }

    public void GetTheLeaderboard()
    {
        var manager = PlayFabManager.instance;
        if (manager is not { IsClientLoggedIn: true })
        {
            manager?.LoginWithMethod();
            return;
        }

        string name = PlayFabManager.GetLeaderboardName(leaderboardStat);
        int pageSize = Math.Max(1, maxEntriesAllowedPerPlayfabReq);
        numOfReqWeAreWaitingOn = (Math.Max(0, totEntriesToGet) + pageSize - 1) / pageSize;
        for (int start = 0, remaining = totEntriesToGet; remaining > 0; start += pageSize, remaining -= pageSize)
        {
            PlayFabLeaderboard.GetLeaderboard(this, name, start, Math.Min(remaining, pageSize), prevSeason, false, _load);
        }
    }

    /// <summary>One page of rows; rows of 0 or less are left out, the player's own row also fills the fixed row.</summary>
    public void ShowLeaderboardEntries(IReadOnlyList<PlayerLeaderboardEntry> rows, int load)
    {
        if (load != _load)
        {
            return;
        }

        string own = PlayerJSON.Instance.playFabResultId;
        foreach (var row in rows)
        {
            if (row.StatValue > 0 && rowTemplate is not null && placeHolder1?.Parent is RectTransform content)
            {
                var made = Engine.Resources.Instantiate(rowTemplate, content);
                PlaceAtSlot(made.RectTransform!, row.Position);
                var entry = made.GetComponent<LeaderboardEntry>()!;
                entry.Initialize(this);
                Fill(entry, row, own);
                entries.Add(entry);
            }

            if (row.PlayFabId == own)
            {
                ShowLocalUserLeaderboardEntry(row, row.Position);
                localUserRank = row.Position;
            }
        }

        PageAnswered();
    }

    /// <summary>A page that failed counts as answered, so the own-row request still follows the other page.</summary>
    public void PageFailed(int load)
    {
        if (load == _load)
        {
            PageAnswered();
        }
    }

    public void ShowLocalUserLeaderboardEntry(PlayerLeaderboardEntry row, int position)
    {
        if (localEntry is null)
        {
            return;
        }

        localEntry.Transform.Parent?.Owner.SetActive(true);
        Fill(localEntry, row, row.PlayFabId, position);
        var player = PlayerJSON.Instance;
        player.country = PlayFabHelper.GetCountryCode(row.Profile);
        player.SaveToPlayerPrefs(true, false, false);
    }

    public void ClearCurrentEntries()
    {
        loadingIcon?.SetActive(true);
        foreach (var entry in entries)
        {
            SceneObject.Destroy(entry.SceneObject);
        }

        entries = new List<LeaderboardEntry>();
        localEntry?.Transform.Parent?.Owner.SetActive(false);
        if (placeHolder1?.Parent is RectTransform content)
        {
            content.SetHeight(0f);
        }
    }

    public void HideLoadingIcon() => loadingIcon?.SetActive(false);

    private void PageAnswered()
    {
        numOfReqWeAreWaitingOn--;
        if (numOfReqWeAreWaitingOn <= 0 && localUserRank > totEntriesToGet)
        {
            PlayFabLeaderboard.GetCurrentUserLeaderBoardRank(this, PlayFabManager.GetLeaderboardName(leaderboardStat), prevSeason, _load);
        }

        HideLoadingIcon();
    }

    private void Fill(LeaderboardEntry entry, PlayerLeaderboardEntry row, string lookingId, int? position = null) =>
        entry.UpdateDisplay(position ?? row.Position, row.DisplayName, leaderboardStat, row.StatValue, row.PlayFabId, row.Profile?.LastLoginUtc,
            lookingId, PlayFabHelper.GetCountryCode(row.Profile), false, PlayFabHelper.GetStatistic(row.Profile, PlayFabManager.COUNTRY_LEADERBOARD_NAME) ?? 0);

    // Rows hang from the content's top at the first slot, one slot step further down per position; the content
    // grows to hold the lowest row, so the list scrolls to it.
    private void PlaceAtSlot(RectTransform row, int position)
    {
        var first = placeHolder1!;
        row.Place(first.AnchorMin, first.AnchorMax, first.Pivot, new Vector2(first.AnchoredPosition.X, first.AnchoredPosition.Y + SlotStep * position), first.SizeDelta);
        if (first.Parent is RectTransform content)
        {
            content.SetHeight(Math.Max(content.Size.Y, ContentHeight(position + 1)));
        }
    }

    private float SlotStep => placeHolder2 is null ? -placeHolder1!.Size.Y : placeHolder2.AnchoredPosition.Y - placeHolder1!.AnchoredPosition.Y;

    // The height from the content's top down to the bottom edge of the lowest of that many rows.
    private float ContentHeight(int rows)
    {
        if (rows <= 0)
        {
            return 0f;
        }

        var first = placeHolder1!;
        return -(first.AnchoredPosition.Y + SlotStep * (rows - 1)) + first.Size.Y * first.Pivot.Y;
    }
}
