using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Online;
using Quillon.Game.Tests.Online.Support;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Sessions;
using Quillon.Services.Relay.InProcess;
using Zozaz;

namespace Quillon.Game.Tests.Match;

/// <summary>The match view started by the online paths: an online game info whose network client is a relay link.</summary>
public sealed class OnlineMatchViewTests
{
    [Fact]
    public void An_online_game_info_on_a_relay_link_shows_the_rooms_match_in_step_with_the_other_program()
    {
        using var match = new MatchDriver();
        var (game, rig, peer, _) = StartOnRelay(match);

        // The relay's clock steps four times a frame, as the rig's programs do at 60 frames a second.
        var session = game.Context!.Runner!.Session;
        var seen = new Dictionary<int, ulong>();
        session.UpdateView += s => seen[s.VerifiedFrame.Number] = s.VerifiedFrame.CalculateChecksum();
        for (int i = 0; i < 4 * 600; i++)
        {
            rig.Step();
            if (i % 4 == 3) match.Driver.StepFrame(1 / 60.0);
        }

        Assert.Equal((DeterministicGameMode.Online, RelayMatchRig.Room, "viewer"), (session.GameMode, game.Context.Runner.Id, game.Context.Runner.ClientId));
        Assert.Equal([1], session.LocalPlayers);
        Assert.True(session.VerifiedFrame.Number > 400, "the view's match verified " + session.VerifiedFrame.Number + " ticks");
        var both = seen.Keys.Intersect(peer.Verified.Keys).ToList();
        Assert.True(both.Count > 300);
        Assert.All(both, tick => Assert.Equal(peer.Verified[tick], seen[tick]));
        var register = game.Context.Register!;
        Assert.Equal(4, register.ActivePlayers.Count);
        Assert.True(register.Player!.IsLocal);
        Assert.Same(register.Player.Transform, game.Camera!.gameCamera!.Follow);
        Assert.False(MatchmakingBox.Instance!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The link ends mid-match (closed, or no tick for 3 s): the box tells the player at once in the game's words, and
    /// with no room to go back into the match is left for the menus, as a match left early: a side behind books
    /// its one loss, any other side nothing.
    /// </summary>
    [Theory]
    [InlineData("the link closes", true)]
    [InlineData("the link closes", false)]
    [InlineData("no tick comes", false)]
    public void A_lost_link_tells_the_player_and_leaves_the_match_booking_what_leaving_books(string loss, bool behind)
    {
        using var match = new MatchDriver();
        var (game, rig, _, link) = StartOnRelay(match);
        for (int i = 0; i < 4 * 300; i++)
        {
            rig.Step();
            if (i % 4 == 3) match.Driver.StepFrame(1 / 60.0);
        }

        Assert.True(game.Context!.Runner!.Session.VerifiedFrame.Number > 200);
        TrophyMatchHandler.SetQuitWhenLosingGame(behind);
        int games = PlayerJSON.Instance.totalWins + PlayerJSON.Instance.totalLosses + PlayerJSON.Instance.totalTies;
        var watch = match.Driver.Engine.FindObjectOfType<RelayLinkWatch>()!;
        if (loss == "the link closes") link.Close();
        int frames = 0;
        while (watch.lostBox is not { ActiveSelf: true } && frames < 600)
        {
            match.Driver.StepFrame(1 / 60.0);
            frames++;
        }

        Assert.True(frames <= (loss == "no tick comes" ? 60 * (RelayLinkWatch.StallSeconds + 1) : 2), $"told after {frames} frames");
        Assert.Equal(GameHost.Localization.Translate(RelayLinkWatch.LostTerm), watch.lostText!.Text);
        match.Driver.StepUntil(() => match.Driver.ActiveScene != Zozaz.Game.SceneName, 60 * 12);

        Assert.NotEqual(Zozaz.Game.SceneName, match.Driver.ActiveScene);
        Assert.Equal(behind ? 1 : 0, PlayerJSON.Instance.totalWins + PlayerJSON.Instance.totalLosses + PlayerJSON.Instance.totalTies - games);
        Assert.False(TrophyMatchHandler.QuitWhenLosingGame());
    }

    // The scene's match on an in-process link to a relay room whose other program plays along.
    private static (Zozaz.Game Game, RelayMatchRig Rig, RelayPeer Peer, InProcessRelayLink Link) StartOnRelay(MatchDriver match)
    {
        var game = match.LoadWaitingMatchScene();
        var rig = new RelayMatchRig(2, seed: 9, "peer", "viewer");
        var peer = rig.Add("peer");
        rig.Relay.MemberJoined(RelayMatchRig.Room, "viewer", 2, false);
        var link = new InProcessRelayLink(rig.Clock);
        Assert.True(rig.Relay.Attach(RelayMatchRig.Room, "viewer", link.Relay));
        var relay = new RelayInputSource(link.Client, MatchServices.Of(match.Driver.Engine).Model, rig.Clock);
        rig.Publish();
        for (int i = 0; i < 4000 && !relay.IsReady; i++)
        {
            rig.Step();
            relay.Pump();
        }

        Assert.True(relay.IsReady);
        var info = MatchDriver.PracticeInfo();
        info.GameMode = DeterministicGameMode.Online;
        info.GameID = RelayMatchRig.Room;
        info.GameConfig = rig.Config;
        info.PlayerConfig!.UserID = "viewer";
        info.NetworkClient = relay;
        Assert.True(game.StartGame(info));
        return (game, rig, peer, link);
    }
}
