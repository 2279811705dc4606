using System.Numerics;
using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI;

/// <summary>A guide arrow on the pitch: its pointer bobs over the ring the player walks onto.</summary>
public class TutorialArrow : Component
{
    public const float Height = 2f;
    public const float Bob = 0.3f;
    public const float BobsPerSecond = 1.2f;

    public Transform? pointer;

    protected override void OnUpdate()
    {
        if (pointer == null) return;
        float wave = MathF.Sin((float)Time.Elapsed * BobsPerSecond * 2f * MathF.PI);
        pointer.LocalPosition = new Vector3(0f, Height + Bob * wave, 0f);
    }
}
