using Quillon.Game.App.Records;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Bots;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Schema;

namespace Quillon.Game.Tests.Match;

/// <summary>The tutorial match as the tutorial button sets it up: the tutorial pitch, one player and the tutorial's bots.</summary>
public sealed class TutorialMatchTests
{
    [Fact]
    public void The_tutorial_button_s_match_plays_on_the_tutorial_pitch_against_the_tutorial_s_bots()
    {
        using var match = new MatchDriver(basketball: false);
        _ = new GamePlaySetup(GamePlaySetup.GameMode.Soccer, GamePlaySetup.Map.Soccer, GamePlaySetup.BotMode.BotsOnly, 1, true, false);

        match.LoadMatchAndWaitForViews(5);

        var frame = match.Session!.VerifiedFrame;
        var assets = frame.Assets!;
        var pitch = assets.Find<FieldSettings>(frame.GetSingleton<Quillon.Simulation.Schema.Field>().Settings.Id)!;
        Assert.True(pitch.IsTutorial);
        Assert.Same(assets.FindByPath<FieldSettings>(MatchData.SoccerTutorialPath), pitch);
        var seats = Enumerable.Range(0, frame.Count<GhostFields>()).Select(i => frame.Get<GhostFields>(frame.EntityOf<GhostFields>(i))).ToList();
        Assert.Single(seats, s => s.RuntimePlayerType == ERuntimePlayer.Player);
        // The bots take the setup's bot records in seat order, and every one of them thinks with the tutorial's brain.
        var bots = seats.Where(s => s.RuntimePlayerType == ERuntimePlayer.AI).ToList();
        Assert.Equal([0, 1, 2], bots.Select(s => (int)s.RuntimePlayerID));
        var tutorialBrain = assets.FindByPath<HFSMRoot>(BotGraphs.TutorialPath)!;
        Assert.All(bots, bot => Assert.Equal(tutorialBrain.Ref, frame.Get<HFSMAgent>(bot.Figure).Root));
    }
}
