using System.Numerics;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>How a stream or burst of small pieces looks (dust, slide trails, the Yoga line, fireworks).</summary>
public sealed class EmitterLook
{
    public float RatePerSecond { get; set; }

    public float RatePerUnit { get; set; }

    public int Count { get; set; } = 24;

    public int MaxParticles { get; set; } = 60;

    public float Speed { get; set; } = 1f;

    public float SpeedSpread { get; set; } = 0.5f;

    public float ConeDegrees { get; set; } = 70f;

    public Vector3 Gravity { get; set; } = new(0f, -0.6f, 0f);

    public float Lifetime { get; set; } = 0.8f;

    public float Size { get; set; } = 0.2f;

    public float EndSizeFactor { get; set; } = 1.5f;

    public float OriginRadius { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.Clear;

    /// <summary>Where the pieces start, above the object's foot (keep it above half a piece, or the floor cuts them).</summary>
    public float Height { get; set; } = 0.25f;

    public void Apply(ParticleEffect effect)
    {
        effect.Speed = Speed;
        effect.SpeedSpread = SpeedSpread;
        effect.ConeDegrees = ConeDegrees;
        effect.Gravity = Gravity;
        effect.Lifetime = Lifetime;
        effect.Size = Size;
        effect.EndSizeFactor = EndSizeFactor;
        effect.OriginRadius = OriginRadius;
        effect.StartColor = StartColor;
        effect.EndColor = EndColor;
        switch (effect)
        {
            case ParticleEmitter emitter:
                emitter.RatePerSecond = RatePerSecond;
                emitter.RatePerUnit = RatePerUnit;
                emitter.MaxParticles = MaxParticles;
                break;
            case ParticleBurst burst:
                burst.Count = Count;
                break;
        }
    }
}
