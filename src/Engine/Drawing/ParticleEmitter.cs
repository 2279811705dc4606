using System.Numerics;

namespace Quillon.Engine.Drawing;

/// <summary>
/// A stream of small pieces from the object while <see cref="Emitting"/> is on (slide trails, dust, sparks
/// off a moving ball): so many per second, and so many per unit the object moves, laid along its path.
/// Switched off it throws no more; the pieces in flight fly on and fade.
/// </summary>
public sealed class ParticleEmitter : ParticleEffect
{
    private float _timeShare;
    private float _distanceShare;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    public bool Emitting { get; set; } = true;

    public float RatePerSecond { get; set; } = 20f;

    /// <summary>Pieces per unit of distance the object moves (a trail); 0 for none.</summary>
    public float RatePerUnit { get; set; }

    /// <summary>No more pieces are thrown while this many are in flight.</summary>
    public int MaxParticles { get; set; } = 200;

    protected override void OnUpdate()
    {
        StepParticles(Time.DeltaTime);
        var position = Transform.Position;
        var from = _hasLastPosition ? _lastPosition : position;
        _lastPosition = position;
        _hasLastPosition = true;
        if (!Emitting)
        {
            _timeShare = 0f;
            _distanceShare = 0f;
            return;
        }

        _timeShare += Math.Max(0f, RatePerSecond) * Time.DeltaTime;
        _distanceShare += Math.Max(0f, RatePerUnit) * Vector3.Distance(from, position);
        var byTime = Take(ref _timeShare);
        var byDistance = Take(ref _distanceShare);
        EmitAt(position, Room(byTime));
        var along = Room(byDistance);
        for (var i = 0; i < along; i++)
        {
            EmitAt(Vector3.Lerp(from, position, (i + 1f) / along), 1);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _hasLastPosition = false;
        _timeShare = 0f;
        _distanceShare = 0f;
    }

    private static int Take(ref float share)
    {
        var whole = (int)share;
        share -= whole;
        return whole;
    }

    private int Room(int wanted) => Math.Max(0, Math.Min(wanted, MaxParticles - Particles.Count));
}
