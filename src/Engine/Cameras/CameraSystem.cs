namespace Quillon.Engine.Cameras;

/// <summary>The enabled cameras, virtual cameras and rigs; picks the live virtual camera and drives the rigs.</summary>
public sealed class CameraSystem
{
    private readonly GameEngine _engine;
    private readonly List<Camera> _cameras = new();
    private readonly List<VirtualCamera> _virtualCameras = new();
    private readonly List<CameraRig> _rigs = new();

    // The walk's copy (a rig may leave while the rigs drive), taken again only when the rigs changed.
    private CameraRig[] _rigsWalked = [];
    private bool _rigsChanged;
    private long _stamp;

    internal CameraSystem(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled one (asked every frame, so without garbage).</summary>
    public Camera? Main
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < _cameras.Count; i++)
            {
                var camera = _cameras[i];
                if (!camera.IsActiveAndEnabled) continue;
                if (camera.SceneObject.Tag == Camera.MainCameraTag) return camera;
                first ??= camera;
            }
            return first;
        }
    }

    public IReadOnlyList<Camera> AllCameras => _cameras;

    /// <summary>The live virtual camera: highest priority, then the one enabled last.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var v in _virtualCameras)
            {
                if (!v.IsActiveAndEnabled) continue;
                if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationStamp > best.ActivationStamp)) best = v;
            }
            return best;
        }
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(VirtualCamera camera)
    {
        camera.ActivationStamp = ++_stamp;
        if (!_virtualCameras.Contains(camera)) _virtualCameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _virtualCameras.Remove(camera);

    internal void Add(CameraRig rig)
    {
        if (_rigs.Contains(rig)) return;
        _rigs.Add(rig);
        _rigsChanged = true;
    }

    internal void Remove(CameraRig rig) => _rigsChanged |= _rigs.Remove(rig);

    internal void AfterLateUpdate()
    {
        if (_rigs.Count == 0) return;
        var live = Live;
        if (_rigsChanged)
        {
            _rigsWalked = _rigs.ToArray();
            _rigsChanged = false;
        }

        foreach (var rig in _rigsWalked)
        {
            if (!rig.IsActiveAndEnabled) continue;
            try
            {
                rig.Drive(live);
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, "CameraRig: " + e.Message);
            }
        }
    }
}
