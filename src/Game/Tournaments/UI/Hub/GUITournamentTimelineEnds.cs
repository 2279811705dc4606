/*
 * Two marks of the timeline show a tournament's beginning and its outcome, and both set a progress
 * handler to before, during or after. GUITournamentStart only stores the record when bound and
 * draws in OnHubStatusChanged, so a record must be bound before a status change shows anything.
 * GUITournamentWinner needs no hub state: BindData draws at once from the record's own state,
 * through the static Texts.
 */
using System.Globalization;
using System.Numerics;
using Quillon.Engine.Widgets;
using Quillon.Game.App.UI.Flags;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;
using Quillon.Game.Tournaments.UI.Widgets;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.Hub;

/// <summary>The first mark of the hub's timeline: the start's date and time, a countdown until it, and the state after.</summary>
public class GUITournamentStart : GUITournamentComponent
{
    /// <summary>
    /// Added to the start to give the countdown's end: a start at 18:00:00 counts down to 18:00:15.
    /// </summary>
    public static readonly TimeSpan CountdownPastStart = TimeSpan.FromSeconds(15);

    public TournamentRecord? tournament;
    public GUITimer? timer;
    public Label? status;
    public GUIProgressHandlerComponent? progressHandler;

    public override void Initialize(TournamentRecord tournament) => this.tournament = tournament;

    public override void BindData(TournamentRecord tournament) => this.tournament = tournament;

    /// <summary>The line's date and time of the start in the device's zone and culture.</summary>
    public static (string Date, string Time) When(DateTime startUtc)
    {
        // SpecifyKind only labels the value as UTC and doesn't shift it; without the label,
        // ToLocalTime would leave a value marked as local unchanged. A start of 18:00 UTC reads
        // 20:00 on a device two hours ahead.
        var local = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc).ToLocalTime();
        return (local.ToString("dd. MMM", CultureInfo.CurrentCulture), local.ToString("t", CultureInfo.CurrentCulture));
    }

    public override void OnHubStatusChanged(HubState state)
    {
        if (tournament is not { } shown)
        {
            return;
        }

        var (date, time) = When(shown.StartUtc);
        // The comparison relies on the order of HubState: AwaitingStart and whatever is declared
        // below it count as before the start. AwaitingStart itself already marks the step as in
        // progress.
        if (state <= HubState.AwaitingStart)
        {
            timer?.StartCountdown("| <b>" + date + "</b> " + time + " | {0}", shown.StartUtc + CountdownPastStart, status);
            Progress(state == HubState.AwaitingStart ? 1 : 0);
            return;
        }

        // The countdown was given this same status label, so it is stopped before the fixed text
        // is written and can't write over it.
        timer?.StopCountdown();
        Write("| <b>" + date + "</b> " + time + (state == HubState.StartingUp ? " | Starting..." : string.Empty));
        Progress(state == HubState.StartingUp ? 1 : 2);
    }

    /// <summary>
    /// Until the next Initialize or BindData, status changes find no record and draw nothing.
    /// </summary>
    protected override void OnDisable() => tournament = null;

    private void Write(string text)
    {
        if (status is not null)
        {
            status.Text = text;
        }
    }

    /// <summary>
    /// Step 0 is before, 1 is during and any other number is after; the callers pass 0, 1 or 2.
    /// </summary>
    private void Progress(int step)
    {
        switch (step)
        {
            case 0:
                progressHandler?.OnPreProgress();
                break;
            case 1:
                progressHandler?.OnInProgress();
                break;
            default:
                progressHandler?.OnPostProgress();
                break;
        }
    }
}

/// <summary>The last mark of the hub's timeline: who won, that the tournament was cancelled, or that it is still open.</summary>
public class GUITournamentWinner : GUITournamentComponent
{
    public Label? title;
    public Label? status;
    public Vector4 cancelStatusColor = new(1, 0, 0, 1);
    public GUIProgressHandlerComponent? progressHandler;

    public override void Initialize(TournamentRecord tournament)
    {
    }

    public override void BindData(TournamentRecord tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        // The stored cancel colour and the player's scoresOff setting are passed in, so Texts
        // reads no shared state and its result depends on its arguments alone.
        var (heading, line, after) = Texts(tournament, PlayerSettingsJSON.Instance.scoresOff, cancelStatusColor, Engine.Localization.Translate);
        if (title is not null)
        {
            title.Text = heading;
        }

        if (status is not null)
        {
            status.Text = line;
        }

        if (after)
        {
            progressHandler?.OnPostProgress();
        }
        else
        {
            progressHandler?.OnPreProgress();
        }
    }

    /// <summary>The title, the status line and whether the tournament is over, as the panel shows them.</summary>
    public static (string Title, string Status, bool After) Texts(TournamentRecord tournament, bool scoresOff, Vector4 cancelColor, Func<string, string> translate)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        ArgumentNullException.ThrowIfNull(translate);
        string heading = tournament.PartySize < 2 ? "Winner" : translate("Winners");
        // The order of the arms matters. An ended tournament without winners shows "| -" even when
        // scoresOff is set; scoresOff then hides the names behind "XXXX", and only after both are
        // the nicks joined. States other than Ended and Cancelled give false, which puts the
        // progress back to before.
        return tournament.State switch
        {
            TournamentState.Ended when tournament.Winners.Count == 0 => (heading, "| -", true),
            TournamentState.Ended when scoresOff => (heading, "XXXX", true),
            TournamentState.Ended => (heading, "| <color=#55BAF0>" + string.Join("<color=white> | </color>", tournament.Winners.Select(w => ShownNick(w.Nick))) + "</color>", true),
            TournamentState.Cancelled => (heading, "| <color=#" + Hex(cancelColor) + ">Canceled</color>", true),
            _ => (heading, "| " + translate("To be decided"), false),
        };
    }

    // A nick is the player's own text: its colour codes become colours and every other tag is written out.
    private static string ShownNick(string nick) => VxUtils.EncodeNameColors(FlagIcon.RemoveCountryCodeFromUsername(nick));

    /// <summary>
    /// Writes red, green and blue as two hex digits each and leaves alpha out. Channels are clamped
    /// to 0..1 first, so each one stays within two digits: the default (1, 0, 0, 1) becomes FF0000,
    /// and 0.5 becomes 127.5, rounded to 128, or 80.
    /// </summary>
    private static string Hex(Vector4 colour)
    {
        static int Channel(float value) => (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
        return Channel(colour.X).ToString("X2", CultureInfo.InvariantCulture) + Channel(colour.Y).ToString("X2", CultureInfo.InvariantCulture) + Channel(colour.Z).ToString("X2", CultureInfo.InvariantCulture);
    }
}
