/*
 * Sums the finished match's player entries into two sides and writes the comparison and the MVP
 * into the panel's labels. OnStart calls UpdateDisplay, which sorts the shared player list by MVP
 * points, totals each side, picks the first eligible entry and hands it to ShowMvp. The match data
 * and the MvpCounted flag belong to the shared GameResultsSetup, so several panels can show the
 * same match while the player record is raised once.
 */
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Progression;

namespace Quillon.Game.Match.Results;

/// <summary>
/// The results screens' comparison of the two teams of the finished match (points, assists, passes, possession,
/// tackles, interceptions, a checkmark on the better side) and the match's most valuable player with the
/// champion's details. A local MVP is counted into the player record once per finished match, however many
/// panels show it.
/// </summary>
public partial class GameResultsStats : Component
{
    /// <summary>
    /// Cuts the theme's hex text to its first seven characters, the length of "#RRGGBB", dropping
    /// whatever follows.
    /// </summary>
    public static string LocalColour => GameHost.Layouts.Theme.Colour("highlight").ToHex()[..7];
    public static string TeammateColour => Quillon.Game.App.UI.SideColours.Hex(true);
    public static string OpponentColour => Quillon.Game.App.UI.SideColours.Hex(false);

    public SceneObject? mvpPanel;
    public Label? mvpUsername;
    public Label? mvpChampion;
    public Label? mvpTrophies;
    public Label? mvpLevel;
    public Label? points;
    public Label? points_opp;
    public Label? assists;
    public Label? assists_opp;
    /// <summary>
    /// Index 0 marks the own side and index 1 the opponents, here and in the other checkmark
    /// arrays.
    /// </summary>
    public SceneObject?[] assistsCheckmarks = new SceneObject?[2];
    public Label? passes;
    public Label? passes_opp;
    public SceneObject?[] passesCheckmarks = new SceneObject?[2];
    public Label? possessionTime;
    public Label? possessionTime_opp;
    public SceneObject?[] possessionTimeCheckmarks = new SceneObject?[2];
    public Label? tackles;
    public Label? tackles_opp;
    public SceneObject?[] tacklesCheckmarks = new SceneObject?[2];
    public Label? stolenPasses;
    public Label? stolenPasses_opp;
    public SceneObject?[] stolenPassesCheckmarks = new SceneObject?[2];

    /// <summary>The MVP shown, none when no entry qualifies.</summary>
    public PlayerStats? Mvp { get; private set; }

    /// <summary>The trophies shown for the MVP.</summary>
    public int MvpTrophies { get; private set; }

    protected override void OnStart() => UpdateDisplay();

    /// <summary>
    /// Can be called again: the totals start fresh each time, and counting the local MVP is guarded
    /// in ShowMvp.
    /// </summary>
    public void UpdateDisplay()
    {
        var grs = GameResultsSetup.Instance;
        // Without a player list, the labels and marks keep what they had.
        if (grs.PlayerStats is not { } list)
        {
            Log.Info("ERROR GameResultStats.UpdateDisplay() grs = " + grs);
            return;
        }

        // Sorts the shared list itself, best first and absent entries last. The MVP choice below
        // relies on this order, as it takes the first entry that qualifies.
        list.Sort(SortByMvpPoints);
        var own = new Totals();
        var opp = new Totals();
        // Stays 0 when no entry belongs to the own side, which then reads possession as team 0.
        int ownTeamId = 0;
        PlayerStats? mvp = null;
        foreach (var entry in list)
        {
            if (entry == null) continue;
            bool ownTeam = entry.IsLocal || entry.IsTeammate;
            if (ownTeam)
            {
                own.Add(entry);
                ownTeamId = entry.TeamId;
            }
            else
            {
                opp.Add(entry);
            }

            // After a loss the own side cannot supply the MVP, and after a win the opponents
            // cannot; in a tie the highest scorer of either side is taken. If the top entry is an
            // opponent in a won match, the best own player further down is chosen.
            if (mvp == null && (ownTeam ? grs.Result != GameResultsSetup.GameResultType.Lost : grs.Result != GameResultsSetup.GameResultType.Won)) mvp = entry;
        }

        float team0 = FixedPoint(grs.OrbStats?.SecondsPossessedByTeam0);
        float team1 = FixedPoint(grs.OrbStats?.SecondsPossessedByTeam1);
        // Possession is recorded by team number, so the two values swap when the own team is not
        // team 0.
        float ownSeconds = ownTeamId != 0 ? team1 : team0;
        float oppSeconds = ownTeamId != 0 ? team0 : team1;
        Log.Info("SecondsPossessedByTeam0: " + team0.ToString(CultureInfo.InvariantCulture) + "~" + team1.ToString(CultureInfo.InvariantCulture));

        // Every assist is one of the team's points, so no team shows more assists than points.
        own.Assists = Math.Min(own.Assists, own.Points);
        opp.Assists = Math.Min(opp.Assists, opp.Points);
        Write(points, own.Points);
        Write(points_opp, opp.Points);
        Write(assists, own.Assists);
        Write(assists_opp, opp.Assists);
        Write(passes, own.Passes);
        Write(passes_opp, opp.Passes);
        Write(tackles, own.Tackles);
        Write(tackles_opp, opp.Tackles);
        Write(stolenPasses, own.Interceptions);
        Write(stolenPasses_opp, opp.Interceptions);
        float total = ownSeconds + oppSeconds;
        // With no possession recorded both sides show 50%, which also avoids dividing by zero.
        SetText(possessionTime, total > 0f ? Percent(ownSeconds, total) : "50%");
        SetText(possessionTime_opp, total > 0f ? Percent(oppSeconds, total) : "50%");
        Checkmarks(assistsCheckmarks, own.Assists, opp.Assists);
        Checkmarks(passesCheckmarks, own.Passes, opp.Passes);
        // Compares the seconds themselves, not the percentages printed above.
        Checkmarks(possessionTimeCheckmarks, ownSeconds, oppSeconds);
        Checkmarks(tacklesCheckmarks, own.Tackles, opp.Tackles);
        Checkmarks(stolenPassesCheckmarks, own.Interceptions, opp.Interceptions);
        ShowMvp(grs, mvp);
    }

    /// <summary>
    /// Publishes the chosen entry, hides the panel when there is none, and counts a local MVP
    /// before filling in the details.
    /// </summary>
    private void ShowMvp(GameResultsSetup grs, PlayerStats? mvp)
    {
        Mvp = mvp;
        mvpPanel?.SetActive(mvp != null);
        if (mvpUsername != null) mvpUsername.Text = string.Empty;
        if (mvp == null) return;
        string colour = mvp.IsLocal ? LocalColour : mvp.IsTeammate ? TeammateColour : OpponentColour;
        if (mvpUsername != null) mvpUsername.Text = "<color=\"" + colour + "\">" + VxUtils.EncodeNameColors(mvp.PlayerName) + "</color>";

        var setup = GamePlaySetup.Instance;
        var player = PlayerJSON.Instance;
        // The flag is raised before the save and sits on the shared result, so another panel for
        // the same match skips this block. Replays, the tutorial and custom games do not count.
        if (mvp.IsLocal && !grs.MvpCounted && !GameWatchReplaySetup.Instance.WatchReplay && !setup.GoToTutorial && !setup.IsCustomGame)
        {
            grs.MvpCounted = true;
            // A tournament raises its own two counters and leaves totalMvps alone.
            if (setup.IsTournament)
            {
                player.totalMvps_Tournament++;
                player.totalMvps_TourSeason++;
            }
            else
            {
                player.totalMvps++;
            }

            player.SaveToPlayerPrefs(true, false, false);
        }

        // An entry with an id longer than one character shows its own trophies. Otherwise the
        // figure is drawn around the local player's trophies for the current champion, with a
        // floor of 6: 2 trophies and a draw of -5 make -3, shown as 6. The draw is repeated on
        // each call, so MvpTrophies holds the figure actually shown.
        MvpTrophies = mvp.PlayFabId.Length > 1 ? mvp.TrophyCount : Math.Max(6, player.GetTrophies(player.currentChampion) + GameHost.Random.Range(-5, 30));
        SetText(mvpChampion, ChampionInfo.GetChampName(mvp.Champion));
        SetText(mvpTrophies, MvpTrophies.ToString(CultureInfo.InvariantCulture));
        // The stored level counts from zero, so 0 is shown as 1.
        SetText(mvpLevel, (mvp.UpgradeLevel + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The raw value counts in steps of 1/65536: a raw 98304 becomes 1.5. An absent value becomes
    /// 0.
    /// </summary>
    private static float FixedPoint(Quillon.Lockstep.Numerics.FP? value) => value is { } v ? v.RawValue * (1f / 65536f) : 0f;

    private static string Percent(float part, float whole) => VxUtils.GetPercentage(part, whole).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Equal values leave both marks off.
    /// </summary>
    private static void Checkmarks(SceneObject?[] marks, float own, float opp)
    {
        marks[0]?.SetActive(own > opp);
        marks[1]?.SetActive(opp > own);
    }

    private static void Write(Label? label, int value) => SetText(label, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A label that was not wired is skipped, so a panel may lack some of them.
    /// </summary>
    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>
    /// Running sums for one side; UpdateDisplay makes a new pair per call, so repeated updates do
    /// not add up.
    /// </summary>
    private sealed class Totals
    {
        public int Points;
        public int Assists;
        public int Passes;
        public int Interceptions;
        public int Tackles;

        public void Add(PlayerStats entry)
        {
            Points += entry.NumPoints;
            Assists += entry.NumAssists;
            Passes += entry.NumCompletedPasses;
            Interceptions += entry.NumInterceptions;
            Tackles += entry.NumTackles;
        }
    }
}
