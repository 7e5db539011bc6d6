using System.Numerics;
using Rollway.Engine;

/// <summary>
/// Flies a collected coin into the ball: it reaches a point just above the ball in <see cref="Duration"/>
/// seconds, rides along there, then spins and shrinks away over half a second and is destroyed.
/// A level's coins carry theirs from the build, switched off until the coin is taken, so taking a
/// coin allocates nothing; the flight runs in the update while the component is on.
/// </summary>
public sealed class PickupAnim : Component
{
    private const float VanishSeconds = 0.5f;
    private static readonly Vector3 VanishSpin = new(0f, 500f, 0f);

    [NotCopied]
    private readonly Action _vanished;

    private bool _flying;
    private bool _vanishing;
    private Vector3 _start;
    private float _progress;
    private double _vanishAt;
    private long _movedFrame;

    public PickupAnim()
    {
        _vanished = DestroyCoin;
    }

    /// <summary>The main camera, taken when the animation starts.</summary>
    public Camera? cam { get; set; }

    /// <summary>The ball the coin flies to.</summary>
    public Transform? Player { get; set; }

    public float Duration { get; set; } = 0.1f;

    public Vector3 Offset { get; set; } = new(0f, 2f, 0f);

    /// <summary>The flight target: above the ball, a unit toward the camera's view direction.</summary>
    public Vector3 PlayerPos
    {
        get
        {
            var camera = cam != null ? cam : Camera.Main;
            var forward = camera != null ? camera.Transform.Forward : Vector3.Zero;
            return (Player != null ? Player.Position : Transform.Position) + forward + Offset;
        }
    }

    public void Animate(Transform player) => Animate(player, Duration);

    public void Animate(Transform player, float _duration)
    {
        Duration = _duration;
        cam = Camera.Main;
        var collider = GetComponent<Collider>();
        if (collider != null)
            collider.Enabled = false;
        Player = player;
        MoveToPlayer();
    }

    /// <summary>Starts the fly-in again from where the coin is toward the stored ball; it vanishes <see cref="Duration"/> seconds from now.</summary>
    public void MoveToPlayer()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            Log.Error($"The pickup animation of {Name} could not start because its object is not active", this);
            return;
        }
        Enabled = true;
        _flying = true;
        _start = Transform.Position;
        _progress = 0f;
        _vanishAt = Time.Time + Duration;
        // The first step is taken at once; later ones once a frame after the updates' other work.
        Fly();
    }

    protected override void Update()
    {
        if (!_flying || _movedFrame == Time.FrameCount)
            return;
        Fly();
        if (!_vanishing && Time.Time + 1e-6 >= _vanishAt)
            Vanish();
    }

    private void Fly()
    {
        _movedFrame = Time.FrameCount;
        _progress += Duration > 0f ? Time.DeltaTime / Duration : 1f;
        Transform.Position = _start + (PlayerPos - _start) * MathUtil.Clamp01(_progress);
    }

    private void Vanish()
    {
        _vanishing = true;
        Transform.DoRotate(VanishSpin, VanishSeconds, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        Transform.DoScale(0f, VanishSeconds).SetEase(Ease.Linear).OnComplete(_vanished);
    }

    private void DestroyCoin() => Destroy(GameObject);
}
