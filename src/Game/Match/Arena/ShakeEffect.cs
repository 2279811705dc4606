using System.Numerics;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// Jiggles its object around its rest position for a while, less and less: walls and posts hit by the ball, a
/// rim rattled by a shot. A shake asked for within <see cref="MinSecBetweenShakes"/> of the last one's end is ignored.
/// </summary>
public sealed class ShakeEffect : Component
{
    private Vector3 _rest;
    private bool _hasRest;
    private float _remaining;
    private float _amount;
    private float _endedAt = float.NegativeInfinity;
    private int _seed;

    public float MinSecBetweenShakes { get; set; } = 0.5f;

    /// <summary>How fast a shake's time runs down, per second of frame time.</summary>
    public float DecreaseFactor { get; set; } = 1f;

    public bool IsShaking => _remaining > 0f;

    /// <summary>Shakes started since the object was made.</summary>
    public int Shakes { get; private set; }

    public Vector3 RestPosition => _hasRest ? _rest : Transform.LocalPosition;

    public void Shake(float duration, float amount)
    {
        float now = (float)Time.Elapsed;
        // Without a pause a new shake starts over a running one (a rim rattled twice); with one, it waits its turn.
        if (IsShaking ? MinSecBetweenShakes > 0f : now - _endedAt < MinSecBetweenShakes) return;

        if (!_hasRest)
        {
            _rest = Transform.LocalPosition;
            _hasRest = true;
        }

        _remaining = duration;
        _amount = amount;
        Shakes++;
    }

    protected override void OnUpdate()
    {
        if (!IsShaking) return;
        _remaining -= Time.DeltaTime * DecreaseFactor;
        if (_remaining <= 0f)
        {
            _remaining = 0f;
            _endedAt = (float)Time.Elapsed;
            Transform.LocalPosition = _rest;
            return;
        }

        // A cheap wobble that differs every frame: the frame count through a hash, not a random generator.
        _seed = _seed * 1103515245 + 12345;
        float x = ((_seed >> 8) & 0xFF) / 127.5f - 1f;
        float z = ((_seed >> 16) & 0xFF) / 127.5f - 1f;
        Transform.LocalPosition = _rest + new Vector3(x, 0f, z) * _amount;
    }
}
