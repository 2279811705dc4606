using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Randomness;

namespace Quillon.Engine.Drawing;

/// <summary>
/// A handful of small pieces thrown out from the object at once (goal fireworks, tackle dust, kick
/// sparks). They fly, fall, fade and are gone; the burst can be played again at any time.
/// </summary>
public sealed class ParticleBurst : Component
{
    private readonly List<Particle> _particles = new();
    private EngineRandom? _random;

    public int Count { get; set; } = 24;

    public float Speed { get; set; } = 4f;

    /// <summary>How much of the speed is random: 0 throws every piece equally fast.</summary>
    public float SpeedSpread { get; set; } = 0.5f;

    public float Lifetime { get; set; } = 1f;

    public float Size { get; set; } = 0.12f;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Pieces leave within this cone around straight up; 180 throws them every way.</summary>
    public float ConeDegrees { get; set; } = 180f;

    public Color StartColor { get; set; } = Color.Yellow;

    public Color EndColor { get; set; } = new(1f, 0.3f, 0f, 0f);

    public bool PlayOnEnable { get; set; }

    public IReadOnlyList<Particle> Particles => _particles;

    public bool IsPlaying => _particles.Count > 0;

    /// <summary>Throws out <see cref="Count"/> new pieces from the object's position.</summary>
    public void Play() => Emit(Count);

    public void Emit(int count)
    {
        var random = _random ??= Engine.GetService<EngineRandom>() ?? new EngineRandom(SceneObject.InstanceId);
        var origin = Transform.Position;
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
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = direction * speed,
                Lifetime = Lifetime * (0.75f + 0.5f * random.Value),
                Size = Size,
            });
        }
    }

    public Color ColorOf(in Particle particle) => Color.Lerp(EndColor, StartColor, particle.Remaining);

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnUpdate()
    {
        var step = Time.DeltaTime;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var particle = _particles[i];
            particle.Age += step;
            if (particle.Age >= particle.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }

            particle.Velocity += Gravity * step;
            particle.Position += particle.Velocity * step;
            _particles[i] = particle;
        }
    }

    protected override void OnDisable() => _particles.Clear();
}
