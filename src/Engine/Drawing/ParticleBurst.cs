namespace Quillon.Engine.Drawing;

/// <summary>
/// A handful of small pieces thrown out from the object at once (goal fireworks, tackle dust, kick
/// sparks). They fly, fall, fade and are gone; the burst can be played again at any time.
/// </summary>
public sealed class ParticleBurst : ParticleEffect
{
    public int Count { get; set; } = 24;

    public bool PlayOnEnable { get; set; }

    /// <summary>Throws out <see cref="Count"/> new pieces from the object's position.</summary>
    public void Play() => Emit(Count);

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }
}
