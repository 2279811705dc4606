/*
 * Builds the statistics panel from its layout and connects the component's fields to the layout's
 * nodes. Build creates the tree under the given parent, adds the component to its root and looks
 * up each node by path, so the row names here must match those in the layout.
 */
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Match.Results;

/// <summary>The panel's look: the layout "screens/results-stats" beside the results, wired by node path.</summary>
public partial class GameResultsStats
{
    public const string Layout = "screens/results-stats";

    /// <summary>
    /// Fills the fields that UpdateDisplay later writes to and returns the wired component; a null
    /// parent throws before anything is built.
    /// </summary>
    public static GameResultsStats Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = GameHost.Layouts.Build(Layout, parent, parent.Engine);
        var stats = root.AddComponent<GameResultsStats>();
        (stats.points, stats.points_opp) = Values(root, "Points");
        (stats.assists, stats.assists_opp) = Values(root, "Assists");
        (stats.passes, stats.passes_opp) = Values(root, "Passes");
        (stats.possessionTime, stats.possessionTime_opp) = Values(root, "Possession");
        (stats.tackles, stats.tackles_opp) = Values(root, "Tackles");
        (stats.stolenPasses, stats.stolenPasses_opp) = Values(root, "Interceptions");
        // Each pair replaces the field's default array of two empty places.
        stats.assistsCheckmarks = Marks(root, "Assists");
        stats.passesCheckmarks = Marks(root, "Passes");
        stats.possessionTimeCheckmarks = Marks(root, "Possession");
        stats.tacklesCheckmarks = Marks(root, "Tackles");
        stats.stolenPassesCheckmarks = Marks(root, "Interceptions");
        stats.mvpPanel = LayoutLibrary.Node(root, "Mvp");
        stats.mvpUsername = LayoutLibrary.Get<Label>(root, "Mvp/Name");
        stats.mvpChampion = LayoutLibrary.Get<Label>(root, "Mvp/Champion");
        stats.mvpLevel = LayoutLibrary.Get<Label>(root, "Mvp/LevelChip/Value");
        stats.mvpTrophies = LayoutLibrary.Get<Label>(root, "Mvp/Trophies/Value");
        return stats;
    }

    /// <summary>
    /// A row name is the path prefix: "Passes" yields the labels at "Passes/Own" and "Passes/Opp".
    /// </summary>
    private static (Label Own, Label Opp) Values(SceneObject root, string row) =>
        (LayoutLibrary.Get<Label>(root, row + "/Own"), LayoutLibrary.Get<Label>(root, row + "/Opp"));

    /// <summary>
    /// The order matters: Checkmarks treats index 0 as the own side and index 1 as the opponents.
    /// </summary>
    private static SceneObject?[] Marks(SceneObject root, string row) =>
        [LayoutLibrary.Node(root, row + "/OwnMark"), LayoutLibrary.Node(root, row + "/OppMark")];
}
