using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.Audio;
using Rollway.Engine;

/// <summary>
/// The ball controller: turns drag deltas into pushes and spin of the physics sphere relative to the
/// camera's heading, keeps the ball's state by the ground test, adds the game's extra gravity, turns
/// and spins the visual model, drives the rolling sound and moves the follow camera's offset with
/// the ball's vertical speed. The same numbers serve every ball.
/// </summary>
public sealed class TireController : Component
{
    public enum PlayerState
    {
        Stall = 0,
        Grounded = 1,
        Airborne = 2,
    }

    /// <summary>The follow camera's resting height above the ball and distance behind it.</summary>
    public const float CAM_HEIGHT = 5f;
    public const float CAM_DISTANCE = -7.5f;

    private static readonly Vector3 Down = -Vector3.UnitY;

    private bool _playRollingSound;
    private PlayerState playerState = PlayerState.Stall;
    private float airTime;
    private float radius;
    private float xs;
    private float ys;
    private Vector2 swipeInput;
    private Vector3 forceMovement;
    private Vector3 torqueMovement;
    private Vector3 rotation;
    private float prevY;
    private float prevZ;
    private Transform? cam;
    private float _currentSpeed;
    private OrbitalFollow? _orbit;

    // Tuning: the feel of the ball. A designer may override each per scene.
    public float rotationForwardSpeed { get; set; } = 5f;

    public float rotationLeftRightSpeed { get; set; } = 5f;

    public float dragForce { get; set; } = 0.05f;

    /// <summary>
    /// Reference-screen units per second that a held steering key or a full stick push stands for:
    /// keys and sticks steer as a steady drag at this speed would.
    /// </summary>
    public float keySteerSpeed { get; set; } = 600f;

    /// <summary>Radians per second; given to the rigid body at scene start.</summary>
    public float maxAngularVelocity { get; set; } = 85f;

    public float maxSpeed { get; set; } = 75f;

    public float gravityMultiplier { get; set; } = 200f;

    public float downThreshold { get; set; } = -0.25f;

    public float downForce { get; set; } = 40f;

    public float xSens { get; set; } = 0.9f;

    public float ySens { get; set; } = 1f;

    public float minXThreshold { get; set; } = 0.15f;

    public float camSpeedY { get; set; } = 0.25f;

    public float camSpeedZ { get; set; } = 0.1f;

    /// <summary>The follow camera's orbit angle (degrees) restored on revive.</summary>
    public float xValue { get; set; } = 0.3125f;

    // Scene references.
    public Rigidbody? rb { get; set; }

    /// <summary>The follow camera; its body is an orbital follower.</summary>
    public VirtualCamera? vCam { get; set; }

    /// <summary>The graphics root, moved to the ball every frame.</summary>
    public Transform? MainGFX { get; set; }

    public Transform? LeftRightRotationTransform { get; set; }

    public Transform? RotateForwardTransform { get; set; }

    public LayerMask groundLayer { get; set; }

    public LayerMask RotatingLiftLayer { get; set; }

    /// <summary>Debug text outputs: speed after input, frame time, screen width and height.</summary>
    public GameEvent<string> x { get; set; } = new();

    public GameEvent<string> y { get; set; } = new();

    public GameEvent<string> resX { get; set; } = new();

    public GameEvent<string> resY { get; set; } = new();

    /// <summary>The looping rolling sound; when unset, the audio manager's rolling-ball source.</summary>
    public AudioSource? RollingAudioSource { get; set; }

    /// <summary>Sees every steering input before it is applied (the replay recorder or its playback).</summary>
    public ISteeringTap? SteeringTap { get; set; }

    public bool PlayRollingSound
    {
        get => _playRollingSound;
        set => _playRollingSound = value;
    }

    public bool IsGround => playerState == PlayerState.Grounded;

    public bool IsStall => playerState == PlayerState.Stall;

    /// <summary>A ground collider lies within one unit of the ball's surface.</summary>
    public bool IsGrounded => rb != null && Physics.CheckSphere(rb.Position, TestRadius, groundLayer);

    public bool IsOnLift => rb != null && Physics.CheckSphere(rb.Position, TestRadius, RotatingLiftLayer);

    /// <summary>The ground test's radius; worked out on the spot when asked before the scene start sets it.</summary>
    private float TestRadius => radius > 0f ? radius : SphereRadius() + 1f;

    private float SphereRadius() => rb != null && rb.GetComponent<SphereCollider>() is { } sphere ? sphere.Radius : 0f;

    internal PlayerState State => playerState;

    internal float AirTime => airTime;

    internal Vector3 SpinRotation => rotation;

    internal Vector3 ForceMovement => forceMovement;

    internal Vector3 TorqueMovement => torqueMovement;

    internal float CurrentSpeed => _currentSpeed;

    private OrbitalFollow? Orbit => _orbit ??= vCam != null ? vCam.GetStage<OrbitalFollow>() : null;

    private AudioSource? RollingSource => RollingAudioSource != null ? RollingAudioSource : AudioManager.Manager?.RollingBallAudioSource;

    protected override void Start()
    {
        if (rb != null)
        {
            rb.MaxAngularVelocity = maxAngularVelocity;
            radius = SphereRadius() + 1f;
        }
        xs = xSens;
        ys = ySens;
        cam = Camera.Main?.Transform;
        if (Orbit is { } orbit)
        {
            prevY = orbit.FollowOffset.Y;
            prevZ = orbit.FollowOffset.Z;
        }
        Input.MultiTouchEnabled = false;
        resX.Invoke(Screen.Width.ToString(CultureInfo.InvariantCulture));
        resY.Invoke(Screen.Height.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Steering: one drag delta in reference-screen units (x right, y up), pushed along the camera's heading.</summary>
    public void Move(Vector2 swipeInput)
    {
        if (playerState == PlayerState.Stall || rb == null)
            return;
        if (SteeringTap is { } tap && !tap.Steer(ref swipeInput))
            return;
        var sideways = MathF.Abs(swipeInput.X) < minXThreshold ? 0f : swipeInput.X;
        var push = new Vector3(xSens * sideways, 0f, ySens * swipeInput.Y);
        push = Vector3.Transform(push, QuaternionUtil.Euler(0f, CameraYaw(), 0f));
        forceMovement = push;
        var torque = new Vector3(push.Z, 0f, -push.X);
        torqueMovement = torque;

        var velocity = rb.Velocity;
        if (MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z) < maxSpeed)
        {
            rb.AddForce(dragForce * push, ForceMode.VelocityChange);
            rb.AddTorque(dragForce * torque, ForceMode.VelocityChange);
        }
        _currentSpeed = rb.Velocity.Length();
        if (x.ListenerCount > 0)
            x.Invoke(_currentSpeed.ToString(CultureInfo.InvariantCulture));
    }

    public void Jump(float jumpForce, Vector3 up)
    {
        if (rb != null)
            rb.AddForce(up * jumpForce, ForceMode.Impulse);
    }

    public void ApplyForce(Vector3 force, bool impulse)
    {
        if (rb != null)
            rb.AddForce(force, impulse ? ForceMode.Impulse : ForceMode.Force);
    }

    public void SetAirborne(bool Activate)
    {
        if (Activate)
            playerState = PlayerState.Airborne;
    }

    public void StallPlayer(bool stall)
    {
        if (stall)
            playerState = PlayerState.Stall;
        else
            AllowMovement();
    }

    public void AllowMovement() => playerState = IsGrounded ? PlayerState.Grounded : PlayerState.Airborne;

    public void FreezePlayer()
    {
        playerState = PlayerState.Stall;
        if (rb != null)
        {
            rb.AngularVelocity = Vector3.Zero;
            rb.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Stalls or frees the ball; with <paramref name="IncludeRigidbody"/> also stops it and makes the body kinematic without gravity while frozen.</summary>
    public void FreezePlayer(bool Freeze, bool IncludeRigidbody)
    {
        if (Freeze)
            playerState = PlayerState.Stall;
        else
            AllowMovement();
        if (!IncludeRigidbody || rb == null)
            return;
        // A kinematic body takes no velocity, so the velocities are cleared while it is dynamic.
        if (!Freeze)
            rb.IsKinematic = false;
        rb.AngularVelocity = Vector3.Zero;
        rb.Velocity = Vector3.Zero;
        rb.UseGravity = !Freeze;
        rb.IsKinematic = Freeze;
    }

    /// <summary>True leaves the view where it is (the main camera's director off); false lets it follow again.</summary>
    public void FreezCamera(bool cam)
    {
        var director = Camera.Main?.GetComponent<CameraDirector>();
        if (director != null)
            director.Enabled = !cam;
    }

    /// <summary>Puts the follow camera back at its resting offset and orbit angle.</summary>
    public void SetCam()
    {
        if (Orbit is { } orbit)
        {
            orbit.FollowOffset = new Vector3(orbit.FollowOffset.X, CAM_HEIGHT, CAM_DISTANCE);
            orbit.OrbitAngle = xValue;
        }
        prevY = CAM_HEIGHT;
        prevZ = CAM_DISTANCE;
    }

    /// <summary>Stalls the ball, resets the follow camera, then grounds it again by the ground test.</summary>
    public void Revive()
    {
        playerState = PlayerState.Stall;
        SetCam();
        AllowMovement();
    }

    public void RotateParent(Vector3 forwardTorque)
    {
        if (forwardTorque != Vector3.Zero && RotateForwardTransform != null)
            RotateForwardTransform.Rotate(Vector3.UnitX, forwardTorque.Z * rotationForwardSpeed * Time.DeltaTime, Space.Self);
    }

    protected override void Update()
    {
        var body = rb;
        if (MainGFX != null && body != null)
            MainGFX.Position = body.Transform.Position;

        var source = RollingSource;
        if (!_playRollingSound || playerState != PlayerState.Grounded)
        {
            Silence(source);
            if (playerState == PlayerState.Stall)
                return;
        }
        if (body == null)
            return;

        if (IsGrounded)
        {
            playerState = PlayerState.Grounded;
            xSens = xs;
            ySens = ys;
            Roll(source, body.Velocity.Length());
            airTime = 0f;
        }
        else
        {
            // Input in the air has a third of its effect.
            xSens = xs / 3f;
            ySens = ys / 3f;
            playerState = PlayerState.Airborne;
            airTime += Time.DeltaTime;
        }

        SteeringControls(body);

        if (y.ListenerCount > 0)
            y.Invoke(Time.DeltaTime.ToString(CultureInfo.InvariantCulture));

        var velocity = body.Velocity;
        var speed = velocity.Length();
        if (speed > 0.00001f && LeftRightRotationTransform != null)
        {
            var dir = velocity / speed;
            var target = QuaternionUtil.Euler(0f, MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg, 0f);
            LeftRightRotationTransform.Rotation = QuaternionUtil.Slerp(LeftRightRotationTransform.Rotation, target, MathUtil.Clamp01(rotationLeftRightSpeed));
        }
        if (speed > 0f)
            Spin(speed);
    }

    protected override void FixedUpdate()
    {
        if (playerState == PlayerState.Stall || rb == null)
            return;
        if (playerState == PlayerState.Airborne)
            rb.AddForce(Down * (airTime * gravityMultiplier), ForceMode.Acceleration);
        else if (swipeInput == Vector2.Zero && rb.Velocity.Y < downThreshold)
            rb.AddForce(Down * downForce, ForceMode.Acceleration);
        if (!IsOnLift)
            rb.AddForce(Down * downForce, ForceMode.Acceleration);
    }

    /// <summary>The follow offset eases toward the rest height and distance, shifted by the vertical speed.</summary>
    protected override void LateUpdate()
    {
        if (playerState == PlayerState.Stall || rb == null || Orbit is not { } orbit)
            return;
        var vy = rb.Velocity.Y;
        var k = MathUtil.Clamp01(Time.DeltaTime);
        var height = prevY + (CAM_HEIGHT - vy * camSpeedY - prevY) * k;
        var distance = prevZ + (CAM_DISTANCE - vy * camSpeedZ - prevZ) * k;
        orbit.FollowOffset = new Vector3(orbit.FollowOffset.X, height, distance);
        prevY = height;
        prevZ = distance;
    }

    private float CameraYaw()
    {
        if (cam == null)
            cam = Camera.Main?.Transform;
        return cam == null ? 0f : MathUtil.Repeat(cam.EulerAngles.Y, 360f);
    }

    private void Roll(AudioSource? source, float speed)
    {
        if (source == null)
            return;
        if (speed > 5f && _playRollingSound)
        {
            source.Volume = speed / 12f * Prefs.GetInt(PrefsManager.SFX, 1) * 0.5f;
            if (!source.IsPlaying)
                source.Play();
        }
        else if (source.IsPlaying)
        {
            Silence(source);
        }
    }

    private static void Silence(AudioSource? source)
    {
        if (source == null)
            return;
        source.Volume = 0f;
        source.Stop();
    }

    /// <summary>
    /// The arrow keys, WASD and the gamepad's left stick steer like a drag of <see cref="keySteerSpeed"/>
    /// per second (the keys ramp up over a third of a second); in the editor space stops the ball.
    /// </summary>
    private void SteeringControls(Rigidbody body)
    {
        var keys = Input.Steering * SteeringSettings.Scale(Prefs) * (keySteerSpeed * Time.DeltaTime);
        swipeInput = SteeringTap is { } tap ? tap.UpdateSteering(keys) : keys;
        if (swipeInput != Vector2.Zero)
            Move(swipeInput);
        if (Device.IsEditor && Input.GetKeyDown(KeyCode.Space))
            body.Velocity = Vector3.Zero;
    }

    private void Spin(float speed)
    {
        rotation.X += speed * rotationForwardSpeed * Time.DeltaTime;
        rotation.Z = -90f;
        if (rotation.X >= 360f)
            rotation.X -= 360f;
        if (RotateForwardTransform != null)
            RotateForwardTransform.LocalRotation = QuaternionUtil.Euler(rotation.X, 0f, -90f);
    }
}
