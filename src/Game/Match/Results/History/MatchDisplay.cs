/*
 * Fills one history row from a stored match record. InitializeMatch drives it: it keeps the
 * record, writes result and score, switches the stake parts off, hands the replay to the watch
 * button, then lets ShowStakes and ShowPlayers turn on what applies, and ends with the match's
 * age. DebugOnClick later reads the kept record. The labels and nodes may be null, in which case
 * that part of the row is skipped.
 */
using System.Globalization;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;

namespace Quillon.Game.Match.Results.History;

/// <summary>
/// One row of the match history: the result and score, the trophies or tournament points at stake, both sides'
/// players with the MVP mark, how long ago it was, and the replay button. Six taps on the row's corner show the
/// replay folder and the record's version.
/// </summary>
public sealed class MatchDisplay : Component
{
    public const string ScoreFormat = "{0}<color='#666675'><size='40'>:</size></color>{1}";
    public const string WhitePlus = "<color=white>+</color>";
    public const string WhiteMinus = "<color=white>-</color>";

    public static readonly Color ForfeitedColour = new(0.894f, 0.176f, 0.176f, 1f);
    public static readonly Color VictoryColour = new(0.302f, 0.678f, 0.894f, 1f);
    public static readonly Color DefeatColour = new(0.894f, 0.176f, 0.176f, 1f);
    public static readonly Color TieColour = new(0.4f, 0.4f, 0.459f, 1f);

    public Label? result;
    public Label? scores;
    public Label? trophies;
    public Label? time;
    public SceneObject? customGameText;
    public Label? replayDirText;
    public List<MatchPlayer> teammates = new();
    public List<MatchPlayer> opponents = new();
    public SceneObject? trophyIcon;
    public SceneObject? tournamentPointIcon;
    public SceneObject? tournamentMark;
    public WatchReplayButton? watchReplayButton;
    /// <summary>
    /// Counts taps for the row's lifetime; nothing here sets it back, so each tap from the sixth on
    /// writes the debug text again.
    /// </summary>
    public int debugClicks;

    private MatchHistory.Match? _match;

    public MatchHistory.Match? Shown => _match;

    public void InitializeMatch(MatchHistory.Match match)
    {
        ArgumentNullException.ThrowIfNull(match);
        // Checked before anything is written, so a failure leaves the row untouched;
        // MatchHistoryScreen catches the exception and destroys the row.
        if (PlayFabManager.instance is null) throw new InvalidOperationException("MatchDisplay.InitializeMatch: there is no backend manager");
        _match = match;
        SetResultTexts(match.comp, match.teamScore, match.oppScore);
        // ShowStakes only switches parts on, so all of them go off first and the trophies text is
        // emptied.
        customGameText?.SetActive(false);
        trophyIcon?.SetActive(false);
        tournamentPointIcon?.SetActive(false);
        tournamentMark?.SetActive(false);
        SetText(trophies, string.Empty);
        watchReplayButton?.Setup(match.replayDir, match.ver);
        ShowStakes(match);
        ShowPlayers(match);
        // Age against the backend's clock, rounded half to even: 2.5 seconds become 2.
        float seconds = (float)(PlayFabManager.GetCurrentTime() - match.time).TotalSeconds;
        // A record from a device whose clock ran ahead is no older than now.
        int whole = Math.Max(0, (int)MathF.Round(seconds, MidpointRounding.ToEven));
        SetText(time, VxUtils.GetTimeFromSeconds(whole, true) + " " + Engine.Localization.Translate("ago"));
    }

    public void SetResultTexts(bool completed, int own, int other)
    {
        if (!completed)
        {
            SetResult("Forfeited", ForfeitedColour);
            SetText(scores, string.Empty);
            return;
        }

        SetText(scores, string.Format(CultureInfo.InvariantCulture, ScoreFormat, own, other));
        if (own > other) SetResult("Victory", VictoryColour);
        else if (own < other) SetResult("Defeat", DefeatColour);
        else SetResult("Tie", TieColour);
    }

    public void DebugOnClick()
    {
        debugClicks++;
        if (debugClicks < 6 || replayDirText == null || _match == null) return;
        replayDirText.Text = (_match.replayDir ?? string.Empty) + " ver:" + _match.ver.ToString(CultureInfo.InvariantCulture);
        replayDirText.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Custom is tested before tournament, so a record with both flags shows as custom, with no
    /// trophies text.
    /// </summary>
    private void ShowStakes(MatchHistory.Match match)
    {
        if (match.custom)
        {
            customGameText?.SetActive(true);
            return;
        }

        if (match.tourney)
        {
            tournamentPointIcon?.SetActive(true);
            tournamentMark?.SetActive(true);
            // Only a win shows points: tp 5 at 3:1 gives +5, while at 1:1 or 1:3 it gives +0.
            SetText(trophies, WhitePlus + (match.teamScore > match.oppScore ? Math.Abs(match.tp) : 0).ToString(CultureInfo.InvariantCulture));
            return;
        }

        trophyIcon?.SetActive(true);
        // The sign is a separate white piece, so a loss is negated first: -7 becomes a white minus
        // and 7, while 0 shows as +0.
        string text = match.troph < 0
            ? WhiteMinus + (-match.troph).ToString(CultureInfo.InvariantCulture)
            : WhitePlus + match.troph.ToString(CultureInfo.InvariantCulture);
        if (match.trophBonus > 0) text += " " + WhitePlus + match.trophBonus.ToString(CultureInfo.InvariantCulture);
        SetText(trophies, text);
    }

    private void ShowPlayers(MatchHistory.Match match)
    {
        // Seats are filled in pairs up to the shorter list, a null list counting as 0: sides of 3
        // and 2 players fill two seats each.
        int count = Math.Min(match.team?.Count ?? 0, match.opp?.Count ?? 0);
        bool won = match.teamScore > match.oppScore;
        bool lost = match.teamScore < match.oppScore;
        bool tie = match.teamScore == match.oppScore;
        for (int i = 0; i < count; i++)
        {
            var mate = match.team![i];
            var opp = match.opp![i];
            // The mark compares names, so the score decides the side: a namesake among the losers
            // gets none. A tie has no winner, and there mvpTeam decides.
            if (i < teammates.Count) teammates[i].Show(mate, mate.n == match.mvp && (won || (tie && match.mvpTeam)));
            if (i < opponents.Count) opponents[i].Show(opp, opp.n == match.mvp && (lost || (tie && !match.mvpTeam)));
        }

        // A smaller match leaves the seats it did not have empty; they are not shown as blank players.
        for (int i = count; i < teammates.Count; i++) teammates[i].SceneObject.SetActive(false);
        for (int i = count; i < opponents.Count; i++) opponents[i].SceneObject.SetActive(false);
    }

    private void SetResult(string term, Color colour)
    {
        if (result == null) return;
        // Translated first, since the term is the lookup key, and only then put in capitals.
        result.Text = Engine.Localization.Translate(term).ToUpperInvariant();
        result.Color = colour;
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
