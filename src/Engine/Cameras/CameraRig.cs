namespace Rollway.Engine;

/// <summary>
/// The cameras of a running game: the real cameras, the virtual cameras with their priorities, and
/// the directors that place a real camera from the live virtual camera. Directors run every frame
/// after all late updates, so the view follows targets that moved during the frame.
/// </summary>
public sealed class CameraRig : EngineSystem
{
    private readonly List<Camera> _cameras = [];
    private readonly List<VirtualCamera> _virtualCameras = [];
    private readonly List<CameraDirector> _directors = [];
    private int _activations;

    public static CameraRig Of(Runtime runtime) => runtime.GetSystem<CameraRig>() ?? runtime.AddSystem(new CameraRig());

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < _cameras.Count; i++)
            {
                if (best is null || _cameras[i].Depth > best.Depth)
                    best = _cameras[i];
            }
            return best;
        }
    }

    /// <summary>The enabled virtual camera with the highest priority; among equals the one enabled last.</summary>
    public VirtualCamera? LiveCamera
    {
        get
        {
            VirtualCamera? best = null;
            for (var i = 0; i < _virtualCameras.Count; i++)
            {
                var candidate = _virtualCameras[i];
                if (best is null || candidate.Priority > best.Priority || (candidate.Priority == best.Priority && candidate.ActivationOrder > best.ActivationOrder))
                    best = candidate;
            }
            return best;
        }
    }

    public IReadOnlyList<VirtualCamera> VirtualCameras => _virtualCameras;

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(VirtualCamera camera)
    {
        camera.ActivationOrder = ++_activations;
        _virtualCameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _virtualCameras.Remove(camera);

    internal void Add(CameraDirector director) => _directors.Add(director);

    internal void Remove(CameraDirector director) => _directors.Remove(director);

    protected internal override void LateFrame()
    {
        if (_directors.Count == 0)
            return;
        var live = LiveCamera;
        var dt = Runtime.Time.DeltaTime;
        for (var i = 0; i < _directors.Count; i++)
            _directors[i].Direct(live, dt, Runtime.Time.FrameCount);
    }
}
