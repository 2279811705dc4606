using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Animation;
using Quillon.Engine.Drawing;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// The figure's view template "Match/FigureView": the view with its animator, the body on a holder that rises
/// with the figure's jumps (the basketball capsule and the soccer champion, one shown per edition), the held
/// ball's place, the shadow, the local player's marker and the camera's follow point.
/// </summary>
public static class FigureViewTemplate
{
    private static FigureLook? _look;

    /// <summary>The look the template was registered with.</summary>
    public static FigureLook Look => _look ?? new FigureLook();

    public static void Register(GameEngine engine, FigureLook look)
    {
        _look = look;
        engine.Resources.RegisterTemplate(EntityViewUpdater.FigureViewTemplate, e => Build(e, look));
    }

    private static SceneObject Build(GameEngine engine, FigureLook look)
    {
        var root = new SceneObject("FigureView", engine);
        root.AddComponent<EntityView>();
        var animator = root.AddComponent<Animator>();
        var player = root.AddComponent<Player>();
        player.animator = animator;

        var marker = SceneObject.Create("LocalMarker", root);
        var ring = marker.AddComponent<ShadowDisc>();
        ring.Radius = look.MarkerRadius;
        ring.Color = look.MarkerColor;
        ring.HalfSizeHeight = 0f;
        marker.SetActive(false);

        var holder = SceneObject.Create("Holder", root);
        player.holder = holder.Transform;
        var shadow = holder.AddComponent<ShadowDisc>();
        shadow.Radius = look.ShadowRadius;

        var capsuleObject = SceneObject.Create("Capsule", holder);
        capsuleObject.Transform.LocalPosition = new Vector3(0, look.CapsuleHeight / 2, 0);
        var body = capsuleObject.AddComponent<PrimitiveRenderer>();
        body.Shape = PrimitiveShape.Capsule;
        body.Size = new Vector3(look.CapsuleDiameter, look.CapsuleHeight, look.CapsuleDiameter);
        body.Color = look.Teammate;
        var capsule = capsuleObject.AddComponent<FigureCapsule>();
        capsule.body = body;
        player.figureCapsule = capsule;
        player.figureModel = FigureModel.Build(holder, look);

        var placeholder = SceneObject.Create("BallPlaceholder", holder);
        player.BallPlaceholder = placeholder.Transform;

        var pose = holder.AddComponent<FigurePose>();
        pose.animator = animator;
        pose.body = holder.Transform;
        pose.model = player.figureModel;
        pose.ballPlaceholder = placeholder.Transform;

        var target = SceneObject.Create("CameraTarget", root);
        var cameraTarget = target.AddComponent<PlayerCameraTarget>();
        cameraTarget.player = player;
        player.playerCameraTarget = cameraTarget;
        player.marker = marker;
        player.pose = pose;
        return root;
    }
}
