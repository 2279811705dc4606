using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Engine;

namespace Quillon.Game.Backend.Profiles;

/// <summary>
/// The shown player's rank and value on one statistic, asked for each time the widget is shown; "-" while
/// unknown or when the player has no value.
/// </summary>
public class StatRankAndVal : Component
{
    public const string Unknown = "-";

    /// <summary>The player's own "TournamentPoints" value as last shown; -1 until then.</summary>
    public static ref int TournamentPoints => ref TournamentPointsRun.Value;
    private static readonly RunLocal<int> TournamentPointsRun = new(-1);

    public PlayFabManager.LeaderboardStat stat = PlayFabManager.LeaderboardStat.NumTrophiesSeason;
    public bool prevSeason;
    public Label? rank;
    public Label? val;

    // The player asked for last: a late answer for a profile shown before is not written into this one.
    private string _askedFor = string.Empty;

    protected override void OnEnable()
    {
        if (rank is not null)
        {
            rank.Text = Unknown;
        }

        if (val is not null)
        {
            val.Text = Unknown;
        }

        GetFromPlayFab(ViewProfile.ShownRecord.playFabId);
    }

    /// <summary>Asks for the player's row; an empty id asks for the session's own player.</summary>
    public void GetFromPlayFab(string? id)
    {
        _askedFor = id ?? string.Empty;
        try
        {
            PlayFabLeaderboard.GetStatRankAndVal(this, PlayFabManager.GetLeaderboardName(stat), prevSeason, id);
        }
        catch (Exception error)
        {
            Log.Error("<color=red>StatRankAndVal.GetFromPlayFab(" + PlayFabManager.GetLeaderboardName(stat) + "): " + error.Message + "</color>");
        }
    }

    public void UpdateDisplay(int position, int value, string? id)
    {
        if (id is null && value == 0)
        {
            return;
        }

        if (_askedFor.Length > 0 && id is not null && id != _askedFor)
        {
            return;
        }

        if (rank is not null)
        {
            rank.Text = "#" + (position + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (val is not null)
        {
            val.Text = value.ToString(CultureInfo.InvariantCulture);
        }

        if (id is not null && id == PlayFabManager.instance?.PlayFabID && stat == PlayFabManager.LeaderboardStat.TournamentPoints)
        {
            TournamentPoints = value;
        }
    }
}
