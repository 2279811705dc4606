/*
 * Registers one scene per row of Views, named by the Tournaments prefix plus the row's name. When
 * such a scene is built, BracketPreview plays a tournament up to the row's number of reports, and
 * a GUITournamentBracket under a fresh canvas shows its first phase. The content is then sized
 * from the items the bracket reports as shown.
 */
using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.UI;
using Quillon.Game.Tournaments.UI.Bracket;
using Quillon.Services.Tournaments;

namespace Quillon.Desktop;

/// <summary>
/// The bracket view on brackets played by the service's arithmetic ("--scene Tournaments.Bracket5": a single
/// elimination of 5 with its byes, half played; "Tournaments.DoubleElim8": a double elimination of 8 played out).
/// </summary>
public static class TournamentBracketGalleryScene
{
    /// <summary>
    /// A single elimination of 5 takes 4 matches, so 2 reports leave it half played; a double
    /// elimination of 8 takes 14 when no deciding rematch is needed.
    /// </summary>
    private static readonly (string Name, PhaseFormat Format, int Entrants, int Reports, BracketGeometry.Sizes Sizes)[] Views =
    [
        ("Bracket5", PhaseFormat.SingleElimination, 5, 2, new(W: 260, H: 72, B: 32, C: 4)),
        ("DoubleElim8", PhaseFormat.DoubleElimination, 8, 14, new(W: 224, H: 56, B: 24, C: 4)),
    ];

    public static void Register(GameEngine engine)
    {
        foreach (var view in Views)
        {
            engine.Scenes.Register(TournamentsGalleryScene.Prefix + view.Name, scene =>
            {
                var canvas = SceneObject.CreateWidget("Canvas", null, scene.Engine);
                canvas.AddComponent<Canvas>();
                MenuBackground.Build(canvas);
                var (tournament, matches) = BracketPreview.Played(view.Format, view.Entrants, view.Reports);
                var holder = SceneObject.CreateWidget("Bracket", canvas, scene.Engine);
                holder.RectTransform?.Stretch();
                var bracket = holder.AddComponent<GUITournamentBracket>();
                bracket.sizes = view.Sizes;
                bracket.phaseId = tournament.Phases[0].Id;
                var content = SceneObject.CreateWidget("Content", holder, scene.Engine);
                bracket.content = content;
                bracket.Bind(tournament, matches);
                // Shown is read only after Bind; the furthest right and bottom edges become the
                // content's size, and Max would throw if nothing were shown.
                var right = bracket.Shown.Max(shown => shown.Place.Item.Right);
                var bottom = bracket.Shown.Max(shown => shown.Place.Item.Bottom);
                content.RectTransform?.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(right, bottom));
            });
        }
    }
}
