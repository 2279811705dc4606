/*
 * Builds the matchmaking box from its layout on a running match's canvas at two window sizes and
 * compares the world rectangles of its parts.
 */
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Tests.Match.Overlays;

/// <summary>The matchmaking box keeps its Cancel inside its panel with the countdown shown, and the map vote below it.</summary>
public sealed class MatchmakingBoxLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Cancel_stays_inside_the_box_and_the_vote_below_it(int width, int height)
    {
        using var match = new OverlayMatch(basketball: false);
        var engine = match.Match.Driver.Engine;
        engine.SetScreenSize(width, height);
        var box = GameHost.Layouts.Build("match/matchmaking-box", engine.Find("Canvas")!, engine);
        SceneObject Node(string path) => LayoutLibrary.Node(box, path);
        // Turns on the countdown, Cancel and the vote together, so the box is measured with all
        // three taking room. The step that follows lets the layout settle before the rectangles
        // are read.
        foreach (var path in new[] { "Panel/TimeRemaining", "Panel/Cancel", "MapVote" }) Node(path).SetActive(true);
        match.Step(0.3);

        var panel = Node("Panel").RectTransform!.WorldRect;
        var cancel = Node("Panel/Cancel").RectTransform!.WorldRect;
        var vote = Node("MapVote").RectTransform!.WorldRect;
        // Y grows upward here, so the vote lies below when its YMax does not pass the panel's Y.
        // Half a unit is allowed for rounding.
        Assert.True(cancel.Y >= panel.Y - 0.5f && cancel.YMax <= panel.YMax + 0.5f, "Cancel " + cancel + " leaves the box " + panel);
        Assert.True(vote.YMax <= panel.Y + 0.5f, "the vote " + vote + " stands over the box " + panel);
    }
}
