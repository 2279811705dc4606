using System.Numerics;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Cameras;

/// <summary>
/// Drives the physical camera on its object from the live virtual camera, after every other after-frame
/// step. A switch of the live camera blends from where the camera is to the new placement over
/// <see cref="BlendSeconds"/> (eased in and out). With no live camera the physical camera stays where it
/// was put; <see cref="PlaceForOneFrame"/> puts it somewhere for one frame whatever is live.
/// </summary>
public sealed class CameraRig : Component
{
    private VirtualCamera? _live;
    private Vector3 _blendFromPosition;
    private Quaternion _blendFromRotation = Quaternion.Identity;
    private float _blendElapsed;
    private (Vector3 Position, Quaternion Rotation)? _placement;

    public float BlendSeconds { get; set; } = 1f;

    /// <summary>Blend with real time, so slowed play does not slow the camera.</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? LiveCamera => _live;

    public bool IsBlending => _live != null && _blendElapsed < BlendSeconds;

    /// <summary>0 at the start of a blend, 1 when it is done.</summary>
    public float BlendProgress => BlendSeconds <= 0 ? 1f : Math.Clamp(_blendElapsed / BlendSeconds, 0f, 1f);

    public void PlaceForOneFrame(Vector3 position, Quaternion rotation) => _placement = (position, rotation);

    /// <summary>The next switch of the live camera jumps to its placement instead of blending there.</summary>
    public void CutToNextCamera() => _cutNext = true;

    protected override void OnEnable() => Engine.Cameras.Add(this);

    protected override void OnDisable() => Engine.Cameras.Remove(this);

    internal void Drive(VirtualCamera? live)
    {
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        if (live != _live)
        {
            _blendFromPosition = Transform.Position;
            _blendFromRotation = Transform.Rotation;
            _blendElapsed = (_live == null && !_hasEverBeenLive) || _cutNext ? BlendSeconds : 0f;
            _cutNext = false;
            _live = live;
            if (live != null) _hasEverBeenLive = true;
        }
        else
        {
            _blendElapsed += dt;
        }

        if (_placement is { } placed)
        {
            _placement = null;
            Transform.Position = placed.Position;
            Transform.Rotation = placed.Rotation;
            live?.UpdatePose();
            return;
        }
        if (live == null) return;

        var (position, rotation) = live.UpdatePose();
        float t = BlendProgress;
        t = t * t * (3f - 2f * t);
        Transform.Position = Vector3.Lerp(_blendFromPosition, position, t);
        Transform.Rotation = Quaternion.Slerp(_blendFromRotation, rotation, t);
        var camera = GetComponent<Camera>();
        if (camera != null) camera.FieldOfView = live.FieldOfView;
    }

    private bool _hasEverBeenLive;
    private bool _cutNext;
}
