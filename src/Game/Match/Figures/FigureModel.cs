using System.Numerics;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Game.Progression;

namespace Zozaz;

/// <summary>
/// The soccer edition's posed champion: a torso in the side's colour, a head with the champion's accent, and legs
/// and arms on joints that the pose component swings. Built from the figure look, so its sizes are data.
/// </summary>
public sealed class FigureModel : Component
{
    public PrimitiveRenderer? torso;
    public PrimitiveRenderer? head;
    public PrimitiveRenderer? band;
    public Transform? legLeft;
    public Transform? legRight;
    public Transform? armLeft;
    public Transform? armRight;
    private readonly List<PrimitiveRenderer> _accents = new();

    public Color TorsoColor => torso?.Color ?? Color.Clear;

    /// <summary>Builds the parts under <paramref name="parent"/> and answers the model.</summary>
    public static FigureModel Build(SceneObject parent, FigureLook look)
    {
        var root = SceneObject.Create("Model", parent);
        var model = root.AddComponent<FigureModel>();
        float hip = look.LegSize.Y;
        float shoulder = hip + look.TorsoHeight * 0.92f;
        model.legLeft = Limb(root, "LegLeft", new Vector3(-look.TorsoDiameter * 0.28f, hip, 0), look.LegSize, look.Kit, model._accents, accentFoot: true);
        model.legRight = Limb(root, "LegRight", new Vector3(look.TorsoDiameter * 0.28f, hip, 0), look.LegSize, look.Kit, model._accents, accentFoot: true);
        model.armLeft = Limb(root, "ArmLeft", new Vector3(-look.TorsoDiameter * 0.62f, shoulder, 0), look.ArmSize, look.Skin, model._accents, accentFoot: false);
        model.armRight = Limb(root, "ArmRight", new Vector3(look.TorsoDiameter * 0.62f, shoulder, 0), look.ArmSize, look.Skin, model._accents, accentFoot: false);
        model.torso = Part(root, "Torso", PrimitiveShape.Capsule, new Vector3(0, hip + look.TorsoHeight / 2, 0), new Vector3(look.TorsoDiameter, look.TorsoHeight, look.TorsoDiameter * 0.8f), look.Local);
        float headY = hip + look.TorsoHeight + look.HeadDiameter * 0.45f;
        model.head = Part(root, "Head", PrimitiveShape.Sphere, new Vector3(0, headY, 0), new Vector3(look.HeadDiameter), look.Skin);
        model.band = Part(root, "Band", PrimitiveShape.Cylinder, new Vector3(0, headY + look.HeadDiameter * 0.18f, 0), new Vector3(look.HeadDiameter * 1.04f, look.HeadDiameter * 0.22f, look.HeadDiameter * 1.04f), look.Kit);
        model._accents.Add(model.band);
        return model;
    }

    /// <summary>The side's colour on the torso, the champion's accent on the band and the boots.</summary>
    public void Setup(ChampionInfo.Character champion, Color sideColor)
    {
        if (torso != null) torso.Color = sideColor;
        Color accent = FigureViewTemplate.Look.AccentOf((int)champion);
        foreach (var part in _accents) part.Color = accent;
    }

    // A joint at the top of the limb, with the limb hanging from it.
    private static Transform Limb(SceneObject parent, string name, Vector3 joint, Vector3 size, Color color, List<PrimitiveRenderer> accents, bool accentFoot)
    {
        var pivot = SceneObject.Create(name, parent);
        pivot.Transform.LocalPosition = joint;
        Part(pivot, "Segment", PrimitiveShape.Box, new Vector3(0, -size.Y / 2, 0), size, color);
        if (accentFoot)
        {
            accents.Add(Part(pivot, "Boot", PrimitiveShape.Box, new Vector3(0, -size.Y + size.X * 0.4f, size.Z * 0.35f), new Vector3(size.X * 1.25f, size.X * 0.8f, size.Z * 1.9f), color));
        }

        return pivot.Transform;
    }

    private static PrimitiveRenderer Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Color color)
    {
        var part = SceneObject.Create(name, parent);
        part.Transform.LocalPosition = at;
        var renderer = part.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Color = color;
        return renderer;
    }
}
