/*
 * Checks how GUITournamentBracket lays out a tournament phase. View builds an engine, an app run
 * and an empty view for phase 1, and Played supplies a tournament whose matches come in the wrong
 * order. A test then calls Bind and compares the view's Shown list with the widgets found under
 * its content object. Nothing is shared between tests but the fixed time.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Engine.Widgets;
using Quillon.Game.Tests.Support;
using Quillon.Game.Tournaments.UI.Bracket;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tests.Tournaments;

/// <summary>The bracket view binding a played phase: one item per match at its place, titled, with its connector.</summary>
public sealed class BracketViewTests
{
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    // Loaded in the reverse of their ids, so the view's own order is what places them.
    private static (TournamentRecord Tournament, List<TournamentMatch> Matches) Played(PhaseFormat format, int entrants, int reports)
    {
        var (tournament, matches) = BracketPreview.Played(format, entrants, reports);
        matches.Reverse();
        return (tournament, matches);
    }

    private static GUITournamentBracket View()
    {
        var driver = new EngineDriver();
        AppTestHost.StartRun(basketball: true, new FixedClock(Now));
        var root = SceneObject.CreateWidget("Bracket", null, driver.Engine);
        var view = root.AddComponent<GUITournamentBracket>();
        view.content = SceneObject.CreateWidget("Content", root, driver.Engine);
        view.phaseId = 1;
        return view;
    }

    /// <summary>
    /// Five entrants fill a bracket of eight places, so there are 4 + 2 + 1 = 7 items; eight
    /// entrants in double elimination give 7 + 6 + 1 = 14. The reports stop one short of the end,
    /// which leaves the last match at Game 1.
    /// </summary>
    [Theory]
    [InlineData(PhaseFormat.SingleElimination, 5, 3, 7, "Quaterfinals | BO3 | Finished", "Finals | BO3 | Game 1")]
    [InlineData(PhaseFormat.DoubleElimination, 8, 13, 14, "WB Quaterfinals | BO3 | Finished", "Grand Final | BO3 | Game 1")]
    public void A_phase_binds_every_match_at_its_place_with_its_title(PhaseFormat format, int entrants, int reports, int items, string first, string last)
    {
        var view = View();
        var (tournament, matches) = Played(format, entrants, reports);

        view.Bind(tournament, matches);

        Assert.Equal(items, view.Shown.Count);
        Assert.Equal(first, view.Shown[0].Title);
        Assert.Equal(last, view.Shown[^1].Title);
        var placed = view.Shown.Select(shown => view.content!.Transform.Find("Match" + shown.Match.Id)?.Owner.RectTransform).ToList();
        Assert.All(placed, Assert.NotNull);
        // Y is negated because places count downwards while anchored positions count upwards.
        Assert.Equal(view.Shown.Select(s => (s.Place.Item.X, -s.Place.Item.Y)), placed.Select(rect => (rect!.AnchoredPosition.X, rect.AnchoredPosition.Y)));
    }

    [Fact]
    public void Matches_of_another_phase_or_without_a_place_are_left_out_and_a_rebind_replaces_the_items()
    {
        var view = View();
        var (tournament, matches) = Played(PhaseFormat.SingleElimination, 4, 0);
        // Both copies reuse a valid match and spoil one field: 500 belongs to phase 2 while the
        // view shows phase 1, and 501 names a round that has no place.
        matches.Add(matches[0] with { Id = 500, PhaseId = 2 });
        matches.Add(matches[0] with { Id = 501, RoundId = 9 });

        view.Bind(tournament, matches);
        view.Bind(tournament, matches);

        Assert.Equal(3, view.Shown.Count);
        // Three items plus two connectors into the final. The second Bind must take the first
        // one's children off the content at once, as no frame is stepped before counting;
        // leftovers would make ten.
        Assert.Equal(3 + 2, view.content!.Transform.ChildCount);
    }
}
