using Quillon.Engine.Geometry;
using Quillon.Engine.Layouts;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Match.Results;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Entities;
using Zozaz;
using Zozaz.GUI;

namespace Quillon.Game.Tests.Match.Play;

/// <summary>
/// The player's own side wears one colour wherever it shows (the HUD's score, the match-up, the history rows, the
/// figures, their names and the banners) and the other side the other colour, whichever team the player is seated on.
/// </summary>
public sealed class SideColourTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void The_players_side_reads_in_the_own_colour_from_either_team(bool basketball, bool secondTeam)
    {
        int seat = 0;
        using var rig = new HudRig(basketball, seat: match =>
        {
            int first = match.TeamOf(0);
            seat = secondTeam ? Enumerable.Range(0, match.Players).First(p => match.TeamOf(p) != first) : 0;
            match.Context.LocalPlayer = PlayerRef.FromIndex(seat);
        });
        rig.Match.Step(2);
        var theme = GameHost.Layouts.Theme;
        Color own = theme.Colour(SideColours.Own), other = theme.Colour(SideColours.Other);
        Assert.Equal(secondTeam ? 1 : 0, rig.LocalTeam);

        // The HUD: the left box is the player's side and counts its points.
        var hud = rig.Hud.SceneObject;
        Assert.Equal(own, LayoutLibrary.Get<Image>(hud, "Scoreboard/ScoreA").Color);
        Assert.Equal(other, LayoutLibrary.Get<Image>(hud, "Scoreboard/ScoreB").Color);
        rig.Goal(1 - rig.LocalTeam);
        Assert.Equal(("1", "0"), (rig.Hud._scoreA!.Text, rig.Hud._scoreB!.Text));

        // The match-up: "your team" in the own colour.
        var intro = rig.Match.Match.Driver.Engine.FindObjectOfType<GamePlayIntro>(includeInactive: true)!;
        Assert.Equal(own, LayoutLibrary.Get<Image>(intro.SceneObject, "Matchup/Home").Color);
        Assert.Equal(other, LayoutLibrary.Get<Image>(intro.SceneObject, "Matchup/Away").Color);

        // The figures: teammates in the own colour's family, opponents in the other's; names likewise.
        var look = MatchPlay.Look;
        for (int p = 0; p < rig.Match.Players; p++)
        {
            var view = rig.Match.ViewOf(p);
            Assert.Equal(p == seat, view.IsLocal);
            Assert.Equal(p != seat && rig.Match.TeamOf(p) == rig.LocalTeam, view.IsTeammate);
            if (view.IsLocal) continue;
            Color body = basketball ? view.figureCapsule!.Color : view.figureModel!.TorsoColor;
            Assert.True(Nearer(body, view.IsTeammate ? own : other, view.IsTeammate ? other : own), "figure " + p + " wears " + body.ToHex());
            Color name = view.IsTeammate ? look.TeammateName : look.OpponentName;
            Assert.True(Nearer(name, view.IsTeammate ? own : other, view.IsTeammate ? other : own), "name of " + p + " is " + name.ToHex());
        }

        // The banner and the results name the sides in the same two colours.
        Assert.Equal(own.ToHex()[..7], Zozaz.Game.LocalTeamColour);
        Assert.Equal(other.ToHex()[..7], Zozaz.Game.OtherTeamColour);
        Assert.Equal((Zozaz.Game.LocalTeamColour, Zozaz.Game.OtherTeamColour), (GameResultsStats.TeammateColour, GameResultsStats.OpponentColour));
    }

    /// <summary>A history row lists the player's side in the own colour and the opponents in the other, three seats each.</summary>
    [Fact]
    public void A_history_row_shows_the_players_side_in_the_own_colour()
    {
        using var rig = new HudRig();
        var theme = GameHost.Layouts.Theme;
        var row = GameHost.Layouts.Build("match-history-row", rig.Hud.SceneObject, rig.Match.Match.Driver.Engine);
        for (int i = 1; i <= 3; i++)
        {
            Assert.Equal(theme.Colour(SideColours.Own), LayoutLibrary.Get<Image>(row, "Teammates/Player" + i + "/Champion").Color);
            Assert.Equal(theme.Colour(SideColours.Other), LayoutLibrary.Get<Image>(row, "Opponents/Player" + i + "/Champion").Color);
        }
    }

    private static bool Nearer(Color colour, Color to, Color than) => Distance(colour, to) < Distance(colour, than);

    private static float Distance(Color a, Color b) =>
        (a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B);
}
