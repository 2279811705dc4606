using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>How the ball is drawn (data/match/scene/ball-view.json), by edition.</summary>
public sealed class BallLook
{
    public const string File = "ball-view.json";

    public BallLookOf Basketball { get; set; } = new();

    public BallLookOf Soccer { get; set; } = new();
}
