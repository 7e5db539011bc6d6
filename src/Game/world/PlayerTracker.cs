using System.Numerics;
using Rollway.Engine;

/// <summary>Keeps its object on the ball (or on <see cref="targetToTrack"/>) at <see cref="TrackOffset"/>, optionally facing the camera.</summary>
public sealed class PlayerTracker : Component
{
    private bool _trackPlayer = true;
    private Transform? _player;
    private Transform? _camera;

    /// <summary>What to follow; none means the ball.</summary>
    public Transform? targetToTrack { get; set; }

    public bool TrackPlayer
    {
        get => _trackPlayer;
        set => _trackPlayer = value;
    }

    public Vector3 TrackOffset { get; set; }

    public bool AllowBillboard { get; set; }

    public bool ActivateBillboard
    {
        get => AllowBillboard;
        set => AllowBillboard = value;
    }

    /// <summary>Face the camera by turning about the vertical axis only, staying upright.</summary>
    public bool YOnly { get; set; }

    protected override void Start()
    {
        _camera = Camera.Main?.Transform;
        _player = targetToTrack != null ? targetToTrack : ScriptDepot.Main?.PlayerReference?.Transform;
    }

    protected override void Update()
    {
        if (_trackPlayer && _player != null)
            Transform.Position = _player.Position + TrackOffset;
        if (!AllowBillboard)
            return;
        if (_camera == null)
            _camera = Camera.Main?.Transform;
        if (_camera == null)
            return;
        var target = _camera.Position;
        if (YOnly)
            target.Y = Transform.Position.Y;
        if ((target - Transform.Position).LengthSquared() > 1e-10f)
            Transform.LookAt(target);
    }
}
