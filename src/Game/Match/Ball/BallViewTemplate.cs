/*
 * Registers and assembles the objects that make up one ball. Build makes three separate top-level
 * objects: the entity view with its Orb, the drawn ball, and the spectator's point. They are
 * joined by references only, from orb.ballVisual to the drawn ball and from visual.spectate to the
 * point. The drawn ball has to stay outside the view, since BallVisual moves it towards its target
 * and a parent would carry it along as well.
 */
using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Drawing;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;

namespace Zozaz;

/// <summary>
/// The ball's view template "Match/BallView": the ball view, and beside it (outside its hierarchy) the drawn ball
/// with its model, seam, shadow, trails and the spectator's follow point, in the edition's look.
/// </summary>
public static class BallViewTemplate
{
    /// <summary>
    /// The edition is looked up inside the callback, so each build picks its look by the edition at
    /// that time.
    /// </summary>
    public static void Register(GameEngine engine, BallLook look) =>
        engine.Resources.RegisterTemplate(EntityViewUpdater.BallViewTemplate, e => Build(e, GameEdition.Of(engine).IsBasketball ? look.Basketball : look.Soccer));

    private static SceneObject Build(GameEngine engine, BallLookOf look)
    {
        var root = new SceneObject("BallView", engine);
        root.AddComponent<EntityView>();
        var orb = root.AddComponent<Orb>();
        orb._scale = look.Scale;
        orb._heightOffset = look.HeightOffset;

        var visualObject = new SceneObject("BallVisual", engine);
        var visual = visualObject.AddComponent<BallVisual>();
        orb.ballVisual = visual;
        var model = SceneObject.Create("Model", visualObject);
        var sphere = model.AddComponent<PrimitiveRenderer>();
        sphere.Shape = PrimitiveShape.Sphere;
        // The model is one unit across; the look's scale is handed to the Orb together with the
        // model's transform.
        sphere.Size = Vector3.One;
        sphere.Color = look.Color;
        var seam = SceneObject.Create("Seam", model).AddComponent<PrimitiveRenderer>();
        seam.Shape = PrimitiveShape.Cylinder;
        // Slightly wider than the unit sphere, so the band stands out 0.015 all round instead of
        // being hidden inside it.
        seam.Size = new Vector3(1.03f, 0.09f, 1.03f);
        seam.Color = look.Seam;
        var cross = SceneObject.Create("SeamCross", model);
        // A quarter turn sets the second band at right angles to the first; both hang below the
        // model and turn with it.
        cross.Transform.LocalRotation = Quillon.Engine.Geometry.Rotations.FromEuler(90f, 0f, 0f);
        var crossSeam = cross.AddComponent<PrimitiveRenderer>();
        crossSeam.Shape = PrimitiveShape.Cylinder;
        crossSeam.Size = new Vector3(1.03f, 0.09f, 1.03f);
        crossSeam.Color = look.Seam;
        orb._model = model.Transform;

        var shadow = visualObject.AddComponent<ShadowDisc>();
        shadow.Radius = look.ShadowRadius;
        // Only this trail emits from the start. BallVisual also reads its Enabled flag: switching
        // it off makes the drawn ball snap to its target.
        visual.BallTail = Trail(model, "BallTail", look.Trail, look.TrailWidth, emitting: true);
        visual.BallTailInAir = Trail(model, "BallTailInAir", look.InAirTrail, look.TrailWidth, emitting: false);
        visual.BallTailPowerful = Trail(model, "BallTailPowerful", look.PowerfulTrail, look.TrailWidth * 1.6f, emitting: false);
        visual.model = model.Transform;
        visual.spectate = new SceneObject("BallSpectate", engine);
        return root;
    }

    private static Trail Trail(SceneObject parent, string name, Quillon.Engine.Geometry.Color color, float width, bool emitting)
    {
        var trail = SceneObject.Create(name, parent).AddComponent<Trail>();
        trail.Color = color;
        trail.Width = width;
        trail.Emitting = emitting;
        // A point every eighth of a unit is smooth enough at the ball's speeds and keeps the ribbon short to draw.
        trail.MinimumSpacing = 0.12f;
        return trail;
    }
}
