using System.Numerics;
using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>
/// How the figures are drawn (data/match/scene/figure-view.json): the side colours, the local player's marker,
/// the basketball capsule, the soccer champion's parts and accents, where a held ball sits, and how a figure
/// leans, strides and falls.
/// </summary>
public sealed class FigureLook
{
    public const string File = "figure-view.json";

    /// <summary>The local player's own look (its capsule).</summary>
    public Color Local { get; set; } = Color.Red;

    public Color Teammate { get; set; } = Color.Red;

    public Color Opponent { get; set; } = Color.Blue;

    public Color Skin { get; set; } = new(0.95f, 0.78f, 0.6f);

    /// <summary>Shorts and shoes of the soccer champions.</summary>
    public Color Kit { get; set; } = new(0.1f, 0.1f, 0.15f);

    /// <summary>A colour per champion (hair, band, boots), by champion number.</summary>
    public List<Color> Accents { get; set; } = new();

    public Color MarkerColor { get; set; } = Color.Yellow;

    public float MarkerRadius { get; set; } = 0.6f;

    public float ShadowRadius { get; set; } = 0.45f;

    public float CapsuleDiameter { get; set; } = 0.7f;

    public float CapsuleHeight { get; set; } = 1.7f;

    public float TorsoDiameter { get; set; } = 0.5f;

    public float TorsoHeight { get; set; } = 0.8f;

    public float HeadDiameter { get; set; } = 0.38f;

    /// <summary>Width, length and depth of a leg or an arm.</summary>
    public Vector3 LegSize { get; set; } = new(0.16f, 0.7f, 0.16f);

    public Vector3 ArmSize { get; set; } = new(0.12f, 0.55f, 0.12f);

    /// <summary>Where a held ball sits on the figure, in its own space.</summary>
    public Vector3 BallPlaceholderBasketball { get; set; } = new(0.35f, 0.9f, 0.35f);

    public Vector3 BallPlaceholderSoccer { get; set; } = new(0f, 0.12f, 0.5f);

    public FigurePoseLook Pose { get; set; } = new();

    public JubilationPoseLook Jubilation { get; set; } = new();

    /// <summary>The champions' colours by side for the soccer bodies.</summary>
    public FigureSideSets Sides { get; set; } = new();

    /// <summary>The capsule's portrait face: its size and its height on the capsule.</summary>
    public float FaceSize { get; set; } = 0.5f;

    public float FaceHeight { get; set; } = 1.15f;

    /// <summary>How much the shadow shrinks per unit its figure rises.</summary>
    public float ShadowShrink { get; set; } = 0.5f;

    /// <summary>The optional second, softer shadow (switched by the settings).</summary>
    public float SoftShadowRadius { get; set; } = 0.75f;

    public Color SoftShadowColor { get; set; } = new(0f, 0f, 0f, 0.14f);

    public Color FootprintColor { get; set; } = new(0f, 0f, 0f, 0.45f);

    public Vector2 FootprintSize { get; set; } = new(0.18f, 0.3f);

    public EmitterLook Dust { get; set; } = new();

    public EmitterLook SlideTrail { get; set; } = new();

    /// <summary>The Yoga champion's line of sparks between the figure and a free ball in reach.</summary>
    public EmitterLook YogaLine { get; set; } = new();

    public Color AccentOf(int champion) => champion >= 0 && champion < Accents.Count ? Accents[champion] : Local;
}
