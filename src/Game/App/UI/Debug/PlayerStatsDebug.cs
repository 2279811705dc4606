/*
 * Builds a rich-text report from the match results and puts it in a label inside a box that can be
 * hidden. OnStart either shows the report or hides the box, and Click counts presses until the
 * report is due; both routes end in ShowStats, which opens the box and has Compose turn the
 * current results into text. Compose works from its argument alone and touches no widget, while
 * the small private helpers keep line layout and number format uniform. The text is a snapshot: it
 * changes only when ShowStats runs again.
 */
using System.Globalization;
using System.Text;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;

namespace Quillon.Game.App.UI.Debug;

/// <summary>
/// The last match's statistics as text: ball possession per team, then each player's block (blue for the local
/// side, red for the other) with every statistic, its MVP weight and the MVP points. Shown at once when the
/// settings' debug flag asks for it, else from the seventh click on its button; missing inputs are said in the text.
/// </summary>
public class PlayerStatsDebug : Component
{
    public const int ClicksToShow = 7;

    public Label? debugText;
    public SceneObject? box;
    public int numClicks;

    /// <summary>The text of a results hand-over, or the error that stands in for it.</summary>
    public static string Compose(GameResultsSetup? results)
    {
        // The checks go from the outside in, so the message names the first level that is missing,
        // and it is returned as ordinary text for the label instead of being thrown.
        if (results is null)
        {
            return "ERROR: GameResultsSetup.Instance is NULL";
        }

        if (results.PlayerStats is not { } all)
        {
            return "ERROR: PlayerStats is NULL";
        }

        if (all.Count == 0)
        {
            return "ERROR: PlayerStats.Count is 0";
        }

        var text = new StringBuilder();
        // Without OrbStats the raw value falls back to 0, so the line still appears and reads 0.
        text.Append("\nSecondsPossessedByTeam0: ").Append(Number(Seconds(results.OrbStats?.SecondsPossessedByTeam0.RawValue ?? 0)));
        text.Append("\nSecondsPossessedByTeam1: ").Append(Number(Seconds(results.OrbStats?.SecondsPossessedByTeam1.RawValue ?? 0)));
        foreach (var stats in all)
        {
            // The colour tag opened here stays open across all of the player's lines and is closed
            // after the debug line; the bold tag covers the name only.
            text.Append("\n\n<color=").Append(stats.IsLocal || stats.IsTeammate ? "blue" : "red").Append("><b>")
                .Append(stats.PlayerName).Append(stats.IsLocal ? " (LOCAL)" : string.Empty).Append("</b>");
            Line(text, "CHAMP", stats.Champion.ToString());
            Line(text, "TrophyCount", Number(stats.TrophyCount));
            Line(text, "UpgradeLevel", Number(stats.UpgradeLevel));
            Line(text, "Skin", Number(stats.Skin));
            Line(text, "Jubilation", stats.Jubilation);
            Weighted(text, "NumAssists", stats.NumAssists, stats.NumAssists_mvpVal);
            Weighted(text, "NumCompletedPasses", stats.NumCompletedPasses, stats.NumCompletedPasses_mvpVal);
            Weighted(text, "NumInterceptions", stats.NumInterceptions, stats.NumInterceptions_mvpVal);
            Weighted(text, "NumPoints", stats.NumPoints, stats.NumPoints_mvpVal);
            Weighted(text, "NumOwnGoals", stats.NumOwnGoals, stats.NumOwnGoals_mvpVal);
            Weighted(text, "NumTackles", stats.NumTackles, stats.NumTackles_mvpVal);
            Weighted(text, "NumTimesTackled", stats.NumTimesTackled, stats.NumTimesTackled_mvpVal);
            // Converted before weighting so fractions count: raw 98304 is 1.5 s, and with a weight
            // of 2 the line reads "1.5: 3". Weighted takes whole counts only, hence the separate
            // lines.
            float defending = Seconds(stats.SecondsDefending.RawValue), inGoal = Seconds(stats.SecondsInGoal.RawValue);
            Line(text, "SecondsDefending", Number(defending) + ": " + Number(defending * stats.SecondsDefending_mvpVal));
            Line(text, "SecondsInGoal", Number(inGoal) + ": " + Number(inGoal * stats.SecondsInGoal_mvpVal));
            Line(text, "NumPasses", Number(stats.NumPasses));
            Line(text, "NumSlideKicks", Number(stats.NumSlideKicks));
            Line(text, "NumTimesCollectingBall", Number(stats.NumTimesCollectingBall));
            Line(text, "SecondsPossesingBall", Number(Seconds(stats.SecondsPossesingBall.RawValue)));
            text.Append("\n debug: ").Append(Number(stats.GetMvpPoints())).Append("</color>");
        }

        return text.ToString();
    }

    public void Click()
    {
        numClicks++;
        // Equality, not "at least": the eighth and later clicks do nothing, as the count is not
        // reset here.
        if (numClicks == ClicksToShow)
        {
            ShowStats();
        }
    }

    public void ShowStats()
    {
        box?.SetActive(true);
        if (debugText is not null)
        {
            debugText.Text = Compose(GameResultsSetup.Current);
        }
    }

    protected override void OnStart()
    {
        if (PlayerSettingsJSON.Instance.showPlayerOverlayDebug)
        {
            ShowStats();
        }
        else
        {
            box?.SetActive(false);
        }
    }

    /// <summary>
    /// Raw values carry 16 fractional bits, so 65536 is one second.
    /// </summary>
    private static float Seconds(long raw) => raw / 65536f;

    private static void Line(StringBuilder text, string name, string value) => text.Append('\n').Append(name).Append(": ").Append(value);

    /// <summary>
    /// A count of 3 with weight 10 under "NumAssists" gives "NumAssists: 3: 30".
    /// </summary>
    private static void Weighted(StringBuilder text, string name, int count, int weight) =>
        Line(text, name, Number(count) + ": " + Number(count * weight));

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the device's language, "1.5" and not
    /// "1,5".
    /// </summary>
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
