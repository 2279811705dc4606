using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Widgets;

/// <summary>Spins its object about the vertical axis, 100 degrees a second.</summary>
public class Rotate : Component
{
    public const float DegreesPerSecond = 100f;

    public System.Numerics.Vector3 angle;

    protected override void OnStart() => angle = Transform.LocalEulerAngles;

    protected override void OnUpdate()
    {
        angle.Y += DegreesPerSecond * Time.DeltaTime;
        Transform.LocalEulerAngles = angle;
    }
}
