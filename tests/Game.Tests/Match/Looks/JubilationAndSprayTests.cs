/*
 * Plays celebrations by writing codes and ages straight onto a figure in the match, stepping, and
 * reading what the view, the sound log and the scene show. A code is an offset plus a position in
 * the player's list of jubilations or logos, so the records filled in by Match decide what each
 * code means. A code stays on the figure until changed; for logos the age beside it decides
 * whether a step sprays, and the tests move that age on by hand between sprays.
 */
using Quillon.Engine.Platform;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Tests.Match.Looks;

/// <summary>Celebrations as the frame reports them: a jubilation once the figure stands still, the cheer, and sprays on the floor.</summary>
public sealed class JubilationAndSprayTests
{
    /// <summary>
    /// With no arguments each player's record gets two logos, so LogosOffset and LogosOffset + 1
    /// are both usable. Otherwise the list is exactly the one given.
    /// </summary>
    private static ViewHarness Match(params string?[] logos) => new(record: (_, player) =>
    {
        player.Jubilations = ["jub_spin"];
        player.Logos = logos.Length == 0 ? ["logo_mark", "logo_star"] : logos.ToList();
        return player;
    });

    /// <summary>
    /// Fixed-point numbers hold 65536 raw units to the second, so 0.5 becomes 32768. The cast cuts
    /// off the rest: 15.1 becomes 989593, a hair under 15.1.
    /// </summary>
    private static FP Seconds(double seconds) => FP.FromRaw((long)(seconds * 65536));

    [Fact]
    public void A_jubilation_code_while_moving_plays_nothing_and_once_still_plays_once()
    {
        using var match = Match();
        match.Step();
        var view = match.ViewOf(0);
        // Figure returns a reference, so these assignments change the figure itself and not a
        // copy.
        ref var figure = ref match.Figure(0);
        figure.Jubilation = Player.JubilationsOffset;
        figure.MoveSpeed = FP.FromInt(3);
        int beats = match.Match.Driver.SoundsPlayed.Count(s => s.Clip == "GroovenBeat");

        match.Step(3);
        Assert.False(view.Animator!.GetBool("Jubilate2"));

        match.Figure(0).MoveSpeed = FP.Zero;
        // The code is still set through all ten steps, yet the beat may sound only once more.
        match.Step(10);

        Assert.True(view.Animator.GetBool("Jubilate2"));
        Assert.Equal(beats + 1, match.Match.Driver.SoundsPlayed.Count(s => s.Clip == "GroovenBeat"));
        Assert.Equal("Jubilate2", view.PlayerStats.Jubilation);
    }

    [Fact]
    public void Two_kicks_within_2_s_cheer_once_and_a_third_after_2_s_again()
    {
        using var match = Match();
        match.Step();
        int cheers = match.Match.Driver.SoundsPlayed.Count(s => s.Clip == "quick_applause");

        match.ViewOf(0).PlayCheer(true);
        match.Match.Driver.StepSeconds(1.5);
        // The cheer comes from another view and is still refused, so the 2 s gap is shared between
        // figures. The next one, at 1.5 + 0.6 = 2.1 s, is heard, which also shows that a refused
        // cheer does not restart the gap.
        match.ViewOf(2).PlayCheer(true);
        Assert.Equal(cheers + 1, match.Match.Driver.SoundsPlayed.Count(s => s.Clip == "quick_applause"));
        match.Match.Driver.StepSeconds(0.6);
        match.ViewOf(2).PlayCheer(true);

        Assert.Equal(cheers + 2, match.Match.Driver.SoundsPlayed.Count(s => s.Clip == "quick_applause"));
    }

    [Theory]
    [InlineData(0.5, true)]
    [InlineData(1.0, false)]
    public void A_logo_code_sprays_only_within_its_first_second(double secondsSinceLogo, bool sprays)
    {
        using var match = Match();
        match.Step();
        match.Figure(0).Logo = Player.LogosOffset;
        match.Figure(0).SecondsSinceLogo = Seconds(secondsSinceLogo);

        match.Step();

        // The pattern is false both for no spray at all and for one already destroyed. At exactly
        // 1.0 s no spray may appear.
        Assert.Equal(sprays, match.ViewOf(0).CurrentSpray is { IsAlive: true });
    }

    [Fact]
    public void A_second_logo_after_6_s_replaces_the_first_which_fades_away_and_15_s_fade_the_second()
    {
        using var match = Match();
        match.Step();
        var view = match.ViewOf(0);
        match.Figure(0).Logo = Player.LogosOffset;
        match.Figure(0).SecondsSinceLogo = Seconds(0.5);
        match.Step();
        var first = view.CurrentSpray!;
        // An age of 2 s is past the spraying second, so the code left on the figure makes no
        // further spray during the wait.
        match.Figure(0).SecondsSinceLogo = Seconds(2);
        match.Match.Driver.StepSeconds(6);

        match.Figure(0).Logo = Player.LogosOffset + 1;
        match.Figure(0).SecondsSinceLogo = Seconds(0.5);
        match.Step();
        var second = view.CurrentSpray!;
        Assert.NotSame(first, second);
        Assert.True(first.removed);
        // The tint loses 0.1 of alpha a second, so an alpha of 0.75 would take 7.5 s. The spray
        // must still live 0.3 s before that time and be gone 0.2 s after it.
        float fade = first.logo!.Tint.A / 0.1f;
        match.Figure(0).SecondsSinceLogo = Seconds(2);
        match.Match.Driver.StepSeconds(fade - 0.3);
        Assert.True(first.IsAlive);
        match.Match.Driver.StepSeconds(0.5);
        Assert.False(first.IsAlive);

        Assert.False(second.removed);
        // The second spray is retired by the age the figure reports, so a single step is enough
        // once that age passes 15 s.
        match.Figure(0).SecondsSinceLogo = Seconds(15.1);
        match.Step();
        Assert.True(second.removed);
    }

    [Fact]
    public void A_team_1_local_players_sprays_turn_half_round()
    {
        using var match = Match();
        match.Step();
        Player.LocalPlayerTeamId = 1;
        match.Figure(0).Logo = Player.LogosOffset;
        match.Figure(0).SecondsSinceLogo = Seconds(0.5);

        match.Step();

        float yaw = Quillon.Engine.Geometry.Rotations.ToEuler(match.ViewOf(0).CurrentSpray!.Transform.Rotation).Y;
        // Brings the angle into 0 to 360 first, so that -180 and 180 both read as 180.
        Assert.Equal(180f, (yaw % 360f + 360f) % 360f, 1);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 0)]
    public void No_logo_unlocked_tells_only_the_local_player(int player, int messages)
    {
        using var match = Match("");
        match.Step();
        match.Figure(player).Logo = Player.LogosOffset;
        match.Figure(player).SecondsSinceLogo = Seconds(0.5);

        match.Step();

        Assert.Null(match.ViewOf(player).CurrentSpray);
        Assert.Equal(messages, match.Match.Driver.Engine.FindObjectsOfType<HoverMessage>().Count);
    }

    [Theory]
    [InlineData("https://images.quillon.game/tag.png", 1)]
    [InlineData("https://elsewhere.example/tag.png", 0)]
    public async Task A_sprayed_address_is_downloaded_once_and_only_from_a_listed_host(string address, int requests)
    {
        using var match = Match(Player.SpriteUrlPrefix + address);
        // The engine's web service is a router, and the fake inside it is what holds the prepared
        // answers and the request log.
        var web = (FakeWebRequests)((Quillon.Game.Backend.Hosting.CollectiblesWebRouter)match.Match.Driver.Engine.GetService<IWebRequests>()!).Inner;
        var png = new byte[32];
        // Just enough of a PNG header to be read: the signature's start, then the low bytes of the
        // width, 40, and the height, 20. The width is checked at the end.
        png[0] = 0x89; png[1] = (byte)'P'; png[2] = (byte)'N'; png[3] = (byte)'G'; png[19] = 40; png[23] = 20;
        web.Answer(address, WebReply.Ok(png));
        match.Step();

        for (int spray = 0; spray < 2; spray++)
        {
            match.Figure(0).Logo = Player.LogosOffset;
            match.Figure(0).SecondsSinceLogo = Seconds(0.5);
            match.Step();
            // A spray from a host that is not listed may have no download to wait for. Otherwise
            // the wait lets the first picture arrive before the second spray, which must then not
            // ask again.
            if (match.ViewOf(0).CurrentSpray?.Download is { } download) await download;
            match.Figure(0).SecondsSinceLogo = Seconds(2);
            match.Match.Driver.StepSeconds(3.5);
        }

        Assert.Equal(requests, web.Requests.Count(r => r.Url == address));
        var shown = match.ViewOf(0).CurrentSpray!.logo!;
        if (requests > 0) Assert.Equal((40, new Quillon.Engine.Geometry.Color(1f, 1f, 1f, 0.75f)), (shown.Picture!.Width, shown.Tint));
        else Assert.Same(MatchPictures.SprayMark, shown.Picture);
    }
}
