/*
 * Checks the text that GetReplayText builds, by staging a goal instead of playing one. Each case
 * loads a practice match, writes the scorer, the passer and the age of the pass straight into the
 * ball's fields in the predicted frame, and gives the HUD a scoring team. The caption is then read
 * without stepping the match in between, so the staged values are what it sees. The announcer's
 * log is counted around that call.
 */
using Quillon.Game.App.Records;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Tests.Match.Replay;

/// <summary>The instant replay's caption from the ball's last touches: scorer, assist, the side's colour, and names as typed.</summary>
public sealed class ReplayCaptionTests
{
    // The side colours come from the theme, which is read once an engine runs: the cases name them by token.
    private const string Local = "{own}";
    private const string Other = "{other}";

    /// <summary>
    /// Captions hold tokens because colours and player names are known only once a match runs; the
    /// test swaps them in. The 3 and 6.5 second passes lie on either side of the assist's time
    /// limit.
    /// </summary>
    public static TheoryData<string, string, string, double, string> Cases => new()
    {
        // case, scorer (me, mate, opp, none), assister, seconds since the pass, caption
        { "assist", "me", "mate", 3, Local + "{me}</color> scored on assist from " + Local + "{mate}</color>!" },
        { "other side's passer", "me", "opp", 3, Local + "{me}</color> scored!" },
        { "pass too old", "me", "mate", 6.5, Local + "{me}</color> scored!" },
        { "own pass", "me", "me", 3, Local + "{me}</color> scored!" },
        { "no scorer", "none", "mate", 3, "Instant Replay" },
        { "a bot scores", "mate", "none", 3, Local + "{mate}</color> scored!" },
        { "the other side scores", "opp", "none", 3, Other + "{opp}</color> scored!" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_caption_names_the_scorer_and_a_recent_assist_in_the_scoring_sides_colour(string name, string scorer, string assister, double seconds, string caption)
    {
        using var match = new MatchDriver();
        // The typed name contains a tag, so a caption that failed to escape it would differ from
        // the expected text.
        PlayerJSON.Instance.username = "Qu<b>inn";
        MatchDriver.PracticeSetup();
        match.LoadMatchAndWaitForViews(5);
        var game = match.Game!;
        var context = match.Context!;
        var views = context.Register!.ActivePlayers;
        var me = views.Single(v => v.IsLocal);
        var mate = views.First(v => v.IsTeammate);
        var opp = views.First(v => !v.IsLocal && !v.IsTeammate);
        var frame = match.Session!.Predicted;
        // The "none" case falls to the local side, with EntityRef.None as its current toucher.
        int team = (scorer == "opp" ? opp : me).TeamId;
        EntityRef Figure(string who) => who switch { "me" => me.Figure, "mate" => mate.Figure, "opp" => opp.Figure, _ => EntityRef.None };
        // Taken by reference, so the assignments below change the frame itself and not a copy.
        ref var ball = ref frame.Get<BallFields>(context.PredictedFrame.GetBall());
        if (team == 0)
        {
            ball.CurrentTouchTeam0 = Figure(scorer);
            ball.PrevTouchTeam0 = Figure(assister);
        }
        else
        {
            ball.CurrentTouchTeam1 = Figure(scorer);
            ball.PrevTouchTeam1 = Figure(assister);
        }

        // The raw value counts 65536 to the second: 6.5 s becomes 425984.
        ball.SecondsSinceCollectingBall = FP.FromRaw((long)(seconds * 65536));
        game.GameplayHud = new InstantReplayRun.RecordingHud(game.Engine) { ScoringTeam = team };
        // Counted beforehand so that only announcements made by the caption call show in the
        // difference below.
        int heard = GameAnnouncerManager.Instance!.Heard.Count(h => h == "ReplayStarted");

        string text = game.GetReplayText(context);

        string expected = caption.Replace(Local, "<color=" + Zozaz.Game.LocalTeamColour + ">", StringComparison.Ordinal)
            .Replace(Other, "<color=" + Zozaz.Game.OtherTeamColour + ">", StringComparison.Ordinal).Replace("{me}", "Qu&lt;b>inn", StringComparison.Ordinal).Replace("{mate}", mate.PlayerName, StringComparison.Ordinal).Replace("{opp}", opp.PlayerName, StringComparison.Ordinal);
        // The case name goes on both sides so that a failure tells which row broke.
        Assert.Equal(name + ": " + expected, name + ": " + text.Replace(Quillon.Engine.Typesetting.RichText.LessThanTag, "&lt;", StringComparison.Ordinal));
        Assert.Equal(scorer == "none" ? 0 : 1, GameAnnouncerManager.Instance.Heard.Count(h => h == "ReplayStarted") - heard);
        // The teammate is a bot, shown by the bot name its seat gives it.
        Assert.Equal(Player.GetAiName(context.PredictedFrame, context.PredictedFrame.Get<FigureFields>(mate.Figure).Owner), mate.PlayerName);
    }
}
