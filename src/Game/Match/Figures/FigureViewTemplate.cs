using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Animation;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// The figure's view template "Match/FigureView": the view with its animator, the body on a holder that rises
/// with the figure's jumps (the basketball capsule and the soccer champion, one shown per edition), the held
/// ball's place, the shadow, the local player's marker and the camera's follow point.
/// </summary>
public static class FigureViewTemplate
{
    private static ref FigureLook? _look => ref _lookRun.Value;
    private static readonly RunLocal<FigureLook?> _lookRun = new();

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

        var champion = root.AddComponent<Champion>();
        champion.localMat = look.Sides.Local;
        champion.teammateMat = look.Sides.Teammate;
        champion.opponentMat = look.Sides.Opponent;
        player.champion = champion;

        // The local player's ring lies under the figure on the floor.
        var marker = SceneObject.Create("LocalMarker", root);
        var ring = marker.AddComponent<WorldPicture>();
        ring.Picture = MatchPictures.Ring;
        ring.Size = new Vector2(look.MarkerRadius * 2f, look.MarkerRadius * 2f);
        ring.Tint = look.MarkerColor;
        ring.Order = 1;
        marker.SetActive(false);

        var holder = SceneObject.Create("Holder", root);
        player.holder = holder.Transform;
        BuildShadows(root, holder, player, look);

        var capsuleObject = SceneObject.Create("Capsule", holder);
        capsuleObject.Transform.LocalPosition = new Vector3(0, look.CapsuleHeight / 2, 0);
        var body = capsuleObject.AddComponent<PrimitiveRenderer>();
        body.Shape = PrimitiveShape.Capsule;
        body.Size = new Vector3(look.CapsuleDiameter, look.CapsuleHeight, look.CapsuleDiameter);
        body.Color = look.Teammate;
        var capsule = capsuleObject.AddComponent<FigureCapsule>();
        capsule.meshRenderer = body;
        capsule.materialLocal = look.Local;
        capsule.materialTeammate = look.Teammate;
        capsule.materialOpp = look.Opponent;
        var face = SceneObject.Create("Face", capsuleObject);
        face.Transform.LocalPosition = new Vector3(0f, look.FaceHeight - look.CapsuleHeight / 2f, 0f);
        capsule.face = face.AddComponent<WorldPicture>();
        capsule.face.Facing = PictureFacing.Camera;
        capsule.face.Size = new Vector2(look.FaceSize, look.FaceSize);
        player.figureCapsule = capsule;
        player.figureModel = FigureModel.Build(holder, look);
        BuildEffects(root, holder, player, look);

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

    // The shadow that follows the figure over the floor and shrinks as it jumps, and the softer one the settings may switch off.
    private static void BuildShadows(SceneObject root, SceneObject holder, Player player, FigureLook look)
    {
        var shadowObject = SceneObject.Create("Shadow", root);
        var disc = shadowObject.AddComponent<ShadowDisc>();
        disc.Radius = look.ShadowRadius;
        disc.HalfSizeHeight = 0f;
        var shadow = shadowObject.AddComponent<MyShadow>();
        shadow.target = holder.Transform;
        shadow.distYSizeEffect = look.ShadowShrink;
        shadow.fixStartingPosY = 0.01f;
        shadow.fixStartingWidth = 1f;
        shadow.disc = disc;
        player.shadow = shadow;

        var soft = SceneObject.Create("PellsShadow", root);
        var softDisc = soft.AddComponent<ShadowDisc>();
        softDisc.Radius = look.SoftShadowRadius;
        softDisc.Color = look.SoftShadowColor;
        softDisc.HalfSizeHeight = 0f;
        soft.AddComponent<PellsShadows>();
    }

    // Footprints and dust, the slide's trail, and the Yoga champion's line to the ball.
    private static void BuildEffects(SceneObject root, SceneObject holder, Player player, FigureLook look)
    {
        // Turned a quarter to the left, the trail's forward is the figure's left: prints fall left and right of the path.
        var trailObject = SceneObject.Create("FootTrail", root);
        trailObject.Transform.LocalRotation = Rotations.FromEuler(0f, -90f, 0f);
        var trail = trailObject.AddComponent<FootTrail>();
        trail.player = player;
        trail.footprint = MatchPictures.Footprint;
        trail.footprintColor = look.FootprintColor;
        trail.footprintSize = look.FootprintSize;
        trail.dustParticle = Emitter(trailObject, "Dust", look.Dust).SceneObject;

        player.slideTrails.Add(Emitter(root, "SlideTrail", look.SlideTrail));

        var lineObject = SceneObject.Create("YogaLine", root);
        var line = lineObject.AddComponent<ParticleLineCreator>();
        line.baseObject = holder.Transform;
        line.trailRenderer = Emitter(lineObject, "Sparks", look.YogaLine);
        line.trailRenderer.Emitting = false;
        player.particleLineCreators[(int)ChampionInfo.Character.Yoga] = line;
    }

    private static ParticleEmitter Emitter(SceneObject parent, string name, EmitterLook look)
    {
        var emitterObject = SceneObject.Create(name, parent);
        emitterObject.Transform.LocalPosition = new Vector3(0f, look.Height, 0f);
        var emitter = emitterObject.AddComponent<ParticleEmitter>();
        look.Apply(emitter);
        return emitter;
    }
}
