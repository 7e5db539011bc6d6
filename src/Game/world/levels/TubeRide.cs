using System.Numerics;
using Quenlo.Essentials.Audio;
using Rollway.Engine;

/// <summary>
/// A tube's wiring: once the ball's model is in, the carrier runs along the tube at
/// <see cref="Speed"/>, watched from the ride's camera with a whoosh, and at its end the tube lands
/// the ball (with a hop's sound, the camera back on the ball).
/// </summary>
public sealed class TubeRide : Component
{
    [NotCopied] private float _distance = -1f;
    [NotCopied] private float _length;

    public TubeTrack? Tube { get; set; }

    /// <summary>The carrier's way through the tube, in the carrier's parent's space.</summary>
    public PathFrame[] Path { get; set; } = [];

    public float Speed { get; set; } = 12f;

    /// <summary>The ride's camera, live while the ball rides.</summary>
    public GameObject? RideCamera { get; set; }

    public bool Riding => _distance >= 0f;

    /// <summary>Starts the carrier at the tube's mouth (bound to the tube's ride event).</summary>
    public void Begin()
    {
        RideCamera?.SetActive(true);
        AudioManager.Manager?.PlayOneShot(AUDIO.AIR_TIME);
        _length = 0f;
        for (var i = 1; i < Path.Length; i++)
            _length += Vector3.Distance(Path[i - 1].Position, Path[i].Position);
        _distance = 0f;
    }

    /// <summary>Back to the ball's own camera (bound to the tube's land event).</summary>
    public void Landed()
    {
        RideCamera?.SetActive(false);
        AudioManager.Manager?.PlayOneShot(AUDIO.JUMP);
    }

    protected override void Update()
    {
        if (_distance < 0f || Tube == null || Tube.PlayerParent == null || Path.Length < 2)
            return;
        _distance = MathF.Min(_distance + Speed * Time.DeltaTime, _length);
        var frame = TrackPiece.FrameAt(Path, _distance);
        Tube.PlayerParent.SetLocalPositionAndRotation(frame.Position, frame.Rotation);
        if (_distance < _length)
            return;
        _distance = -1f;
        Tube.LandFromCoaster();
    }
}
