using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Randomness;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Small pieces thrown out from the object that fly, fall, fade and are gone: the shared part of a
/// <see cref="ParticleBurst"/> (all at once) and a <see cref="ParticleEmitter"/> (a stream while on). They are
/// drawn as soft dots turned to the camera, never lit. The pieces live in a list that only grows to the most
/// ever alive, so a steady stream allocates nothing.
/// </summary>
public abstract class ParticleEffect : Component
{
    private readonly List<Particle> _particles = new();
    private EngineRandom? _random;

    public float Speed { get; set; } = 4f;

    /// <summary>How much of the speed is random: 0 throws every piece equally fast.</summary>
    public float SpeedSpread { get; set; } = 0.5f;

    public float Lifetime { get; set; } = 1f;

    public float Size { get; set; } = 0.12f;

    /// <summary>A piece's size at the end of its life, as a share of <see cref="Size"/> (dust grows, sparks shrink).</summary>
    public float EndSizeFactor { get; set; } = 0.4f;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Pieces leave within this cone around straight up; 180 throws them every way.</summary>
    public float ConeDegrees { get; set; } = 180f;

    /// <summary>Pieces start anywhere within this distance of the object, not all at one point.</summary>
    public float OriginRadius { get; set; }

    public Color StartColor { get; set; } = Color.Yellow;

    public Color EndColor { get; set; } = new(1f, 0.3f, 0f, 0f);

    public IReadOnlyList<Particle> Particles => _particles;

    public bool IsPlaying => _particles.Count > 0;

    /// <summary>Throws out this many new pieces from the object's position.</summary>
    public void Emit(int count) => EmitAt(Transform.Position, count);

    public Color ColorOf(in Particle particle) => Color.Lerp(EndColor, StartColor, particle.Remaining);

    public float SizeOf(in Particle particle) => particle.Size * (EndSizeFactor + (1f - EndSizeFactor) * particle.Remaining);

    /// <summary>Forgets every piece in flight.</summary>
    public void Clear() => _particles.Clear();

    protected void EmitAt(Vector3 origin, int count)
    {
        var random = _random ??= Engine.GetService<EngineRandom>() ?? new EngineRandom(SceneObject.InstanceId);
        var cone = Math.Clamp(ConeDegrees, 0f, 180f) / 180f;
        for (var i = 0; i < count; i++)
        {
            var direction = random.InsideUnitSphere;
            if (direction.LengthSquared() < 1e-6f)
            {
                direction = Vector3.UnitY;
            }

            direction = Vector3.Normalize(direction);
            direction = Vector3.Normalize(Vector3.Lerp(Vector3.UnitY, direction, cone));
            var speed = Speed * (1f - SpeedSpread * random.Value);
            var start = OriginRadius > 0f ? origin + random.InsideUnitSphere * OriginRadius : origin;
            _particles.Add(new Particle
            {
                Position = start,
                Velocity = direction * speed,
                Lifetime = Lifetime * (0.75f + 0.5f * random.Value),
                Size = Size,
            });
        }
    }

    /// <summary>Moves every piece on by the frame's time and lets the expired ones go.</summary>
    protected void StepParticles(float step)
    {
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var particle = _particles[i];
            particle.Age += step;
            if (particle.Age >= particle.Lifetime)
            {
                // The order of pieces does not matter, so the last one fills the gap.
                _particles[i] = _particles[^1];
                _particles.RemoveAt(_particles.Count - 1);
                continue;
            }

            particle.Velocity += Gravity * step;
            particle.Position += particle.Velocity * step;
            _particles[i] = particle;
        }
    }

    protected override void OnUpdate() => StepParticles(Time.DeltaTime);

    protected override void OnDisable() => _particles.Clear();
}
