using System.Numerics;
using Quillon.Engine.Geometry;

namespace Quillon.Game.App.UI;

/// <summary>
/// The tutorial's authored values (data/match/scene/tutorial.json): the coach's messages, where the three guide
/// arrows stand on the tutorial pitch, the two targets of the aim guide along the aim and the colours of what the
/// tutorial puts into the world. The overlay's panels are the layouts "match/tutorial" and "match/tutorial-thumb".
/// </summary>
public sealed class TutorialLook
{
    public const string File = "tutorial.json";

    public TutorialTexts Texts { get; set; } = new();

    /// <summary>The arrows' places on the pitch (x, z), in the order the lesson walks them.</summary>
    public List<Vector2> Arrows { get; set; } = new();

    /// <summary>How far along the aim the guide's two targets lie, in pitch units.</summary>
    public List<float> GuideTargets { get; set; } = new();

    public Color ArrowColor { get; set; } = Color.Yellow;

    public Color RingColor { get; set; } = Color.White;

    public Color GuideColor { get; set; } = Color.Green;

    /// <summary>Checked when read: three arrows and two targets, or the lesson cannot be walked.</summary>
    public TutorialLook Checked(string file)
    {
        if (Arrows.Count != 3) throw new InvalidDataException(file + ": Arrows holds " + Arrows.Count + " places; the lesson walks exactly 3");
        if (GuideTargets.Count != 2 || GuideTargets.Any(t => t <= 0f)) throw new InvalidDataException(file + ": GuideTargets must be 2 distances above 0");
        return this;
    }
}
