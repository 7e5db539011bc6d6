using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>
/// The physics of one running game: rigid bodies, colliders, contact messages and queries, over the
/// Jitter2 library. Stepped once per fixed step after the fixed updates, on one thread with the
/// library's deterministic solver, so the same inputs give the same motion. Before each step,
/// transforms moved from outside are taken over and pending forces applied; after it, bodies drive
/// their transforms and the contact messages are sent. Rigid bodies are visited every step; static
/// colliders only when their transform reports a move, so a step costs what moves, not the level's size.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private World? _world;
    private int _solverIterations = DefaultSolverIterations;
    private readonly ContactFilter _filter;
    private readonly SphereContacts _spheres;
    private readonly TriggerSweeps _triggerSweeps;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<PhysicsBody> _statics = [];
    private readonly List<PhysicsBody> _movedStatics = [];
    private readonly List<PhysicsBody> _dirtyBodies = [];
    private readonly List<Rigidbody> _pendingBodies = [];
    private readonly List<Collider> _pendingColliders = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly List<Collider> _scratchColliders = [];
    private long _staticsCreated;
    private float _sleepThreshold = 0.005f;
    private float _bounceThreshold = 2f;
    private bool _disposed;

    public PhysicsWorld()
    {
        _filter = new ContactFilter(this);
        _spheres = new SphereContacts(this);
        _triggerSweeps = new TriggerSweeps(this);
        Rules = new CollisionRules();
        Tracker = new ContactTracker(this);
    }

    /// <summary>
    /// The library's world, made when the scene first needs it (a body, a collider, a query): its
    /// pools take milliseconds to make, and a scene without physics (a loading screen) never does.
    /// Until then there is nothing to step.
    /// </summary>
    private World Library => _world ??= CreateLibraryWorld(_solverIterations);

    private World CreateLibraryWorld(int solverIterations)
    {
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Gravity is applied here in each sub-step (see ApplyGravity): the library's own acts a step late.
            Gravity = JVector.Zero,
            SolverIterations = (solverIterations, 4),
            BroadPhaseFilter = _filter,
            NarrowPhaseFilter = _filter,
        };
        world.PreSubStep += ApplyGravity;
        world.PostSubStep += _ => Tracker.CaptureCollisions(_bodies);
        return world;
    }

    /// <summary>
    /// Solver passes per step. The library's six leave friction short of converged: a box sliding on
    /// a slope met about 5 % too much friction and veered off the fall line; sixteen slide it at the
    /// textbook rate.
    /// </summary>
    public const int DefaultSolverIterations = 16;

    /// <summary>Constraint solver passes per step (at least 1); <see cref="DefaultSolverIterations"/> unless set.</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _solverIterations = value;
            if (_world is not null)
                _world.SolverIterations = (value, _world.SolverIterations.relaxation);
        }
    }

    /// <summary>Acceleration of every body that uses gravity, from the body's first step; (0, −9.81, 0) unless set.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>
    /// Kinetic energy per unit of mass (m²/s²) below which a body that stays so for a second falls
    /// asleep; 0.005 unless set, about 0.1 m/s. A sleeping body is still: its velocities read zero.
    /// </summary>
    public float SleepThreshold
    {
        get => _sleepThreshold;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _sleepThreshold = value;
            foreach (var body in _bodies)
                body.ApplySleepThreshold(value);
        }
    }

    /// <summary>
    /// Impacts slower than this (m/s, along the contact normal) do not bounce, whatever the materials;
    /// 2 unless set. The library never bounces below 1 m/s, so smaller values act as 1.
    /// </summary>
    public float BounceThreshold
    {
        get => _bounceThreshold;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _bounceThreshold = value;
        }
    }

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Physics steps run so far.</summary>
    public int StepNumber { get; private set; }

    /// <summary>Bodies of the library in the world (rigid bodies and static colliders), for diagnostics.</summary>
    public int BodyCount => _bodies.Count + _statics.Count;

    internal World Jitter => Library;

    /// <summary>Whether the current scene's library world has been made (for tests).</summary>
    internal bool HasLibraryWorld => _world is not null;

    internal CollisionRules Rules { get; }

    internal ContactTracker Tracker { get; }

    internal Logger Log => Runtime.Log;

    // ---- collision rules ----

    /// <summary>Makes two colliders pass through each other (or collide again), without messages.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b) || !Rules.SetIgnored(a, b, ignore))
            return;
        if (ignore)
        {
            RemoveContactsBetween(a, b);
            Tracker.Purge(a, b);
        }
        Wake(a);
        Wake(b);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => Rules.IsIgnored(a, b);

    /// <summary>Makes every collider on one layer pass through every collider on the other.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer1);
        ArgumentOutOfRangeException.ThrowIfNegative(layer2);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer1, LayerMask.Count);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer2, LayerMask.Count);
        Rules.SetLayerIgnored(layer1, layer2, ignore);
        foreach (var body in _bodies)
            body.Jitter.SetActivationState(true);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => Rules.IsLayerIgnored(layer1, layer2);

    // ---- a new scene ----

    /// <summary>
    /// Each scene plays in a new library world. The library's order of work (the numbers of its
    /// broad-phase nodes, the order of its islands) follows the history of its world, and where
    /// that order meets at one body (a ball on the floor struck by a kinematic hammer) it changes
    /// the motion: a level played after others rolled differently from the same level played
    /// first, so a recorded run did not play back. Bodies that survive the change (objects kept
    /// across scenes) move into the new world with their velocities.
    /// </summary>
    protected internal override void BetweenScenes()
    {
        if (_disposed)
            return;
        foreach (var body in _bodies.ToArray())
        {
            var rb = body.Owner!;
            RemoveRigidbody(rb);
            AddRigidbody(rb);
        }
        foreach (var body in _statics.ToArray())
        {
            foreach (var collider in body.Colliders.ToArray())
            {
                Detach(collider);
                Queue(collider);
            }
        }
        // The next scene's world is made when it first needs one.
        _world?.Dispose();
        _world = null;
    }

    /// <summary>
    /// Pays ahead for the physics library's first use (its first mesh, shapes and steps, in a throwaway
    /// world of its own), once per process, in parts a caller spreads over frames (a loading screen's
    /// routine yields each): the first scene with physics then does not pay for it while it is prepared.
    /// </summary>
    public IEnumerable<object?> WarmUpInSteps() => LibraryWarmup.Steps();

    /// <summary>
    /// Ahead of a scene's activation: the library's first use is paid for once per process, and the
    /// scene's static mesh colliders build their library meshes, as their first step would. Bodies
    /// and shapes are still created at the first step, in the same order as ever, so the simulation
    /// is the same whether a scene was prepared or not.
    /// </summary>
    protected internal override void PrepareScene(Scene scene)
    {
        if (_disposed)
            return;
        foreach (var root in scene.RootObjects)
        {
            foreach (var collider in root.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                // The first scene with physics (not a loading screen) pays for the library's first use.
                LibraryWarmup.Run();
                if (collider is MeshCollider { Enabled: true } mesh && mesh.GameObject.GetComponentInParent<Rigidbody>(includeInactive: true) is null)
                    mesh.PrepareStatic();
            }
        }
    }

    // ---- the step ----

    protected internal override void FixedStep(float deltaTime)
    {
        if (deltaTime <= 0f || _disposed)
            return;
        PrepareWorld();
        if (BodyCount == 0 && Tracker.Count == 0)
        {
            // Nothing to move, solve or report (a loading screen): the step's first use of this code
            // and of the library is left to the first scene with bodies.
            StepNumber++;
            return;
        }
        ApplyPendingMotion(deltaTime);
        StepNumber++;
        Tracker.BeginStep(StepNumber);
        _spheres.Generate(_bodies, StepNumber, deltaTime);
        // With no bodies left (only contacts to end) there is nothing for the library to solve.
        if (BodyCount > 0)
            Library.Step(deltaTime, multiThread: false);
        FinishMotion();
        _triggerSweeps.Sweep(_bodies);
        FindNonDynamicTriggerOverlaps();
        Tracker.EndStep();
    }

    /// <summary>Brings the library's world up to date with the scene: new and changed colliders, moved transforms.</summary>
    private void PrepareWorld()
    {
        Flush();
        SyncFromTransforms();
        Flush();
    }

    private void SyncFromTransforms()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.SyncFromTransform() && !body.IsDynamic)
                WakeOverlapping(body);
        }
        if (_movedStatics.Count == 0)
            return;
        // Taken in the order of creation, as a scan of every static would: waking and rebuilding in a
        // fixed order keeps the simulation the same whichever transform moved first.
        SortByCreation(_movedStatics);
        for (var i = 0; i < _movedStatics.Count; i++)
        {
            var body = _movedStatics[i];
            body.MoveQueued = false;
            if (body.SyncFromTransform())
                WakeOverlapping(body);
            if (body.ShapesDirty)
                MarkDirty(body);
        }
        _movedStatics.Clear();
    }

    /// <summary>A static collider's transform (or a parent) moved: the next step takes up its pose.</summary>
    private void StaticMoved(PhysicsBody body)
    {
        if (body.MoveQueued)
            return;
        body.MoveQueued = true;
        _movedStatics.Add(body);
    }

    /// <summary>Insertion sort: the list is short and nearly always in order already; allocates nothing.</summary>
    private static void SortByCreation(List<PhysicsBody> bodies)
    {
        for (var i = 1; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var j = i - 1;
            for (; j >= 0 && bodies[j].StaticNumber > body.StaticNumber; j--)
                bodies[j + 1] = bodies[j];
            bodies[j + 1] = body;
        }
    }

    private void ApplyPendingMotion(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var rb = body.Owner!;
            if (rb.IsKinematic)
                StartKinematicMove(body, rb, dt);
            else
                ApplyForces(body, rb);
            rb.ClearPending();
            body.StepStartVelocity = body.Jitter.Velocity.ToNumerics();
            body.StepStartPosition = body.Jitter.Position;
            body.StepStartOrientation = body.Jitter.Orientation;
        }
    }

    /// <summary>Kinematic moves get the velocity that reaches the target in one step, so they push what they meet.</summary>
    private static void StartKinematicMove(PhysicsBody body, Rigidbody rb, float dt)
    {
        if (rb.MoveTarget is { } target)
        {
            body.Jitter.Velocity = ((target - body.Jitter.Position.ToNumerics()) / dt).ToJ();
            body.MovingKinematic = true;
        }
        if (rb.RotateTarget is { } rotation)
        {
            var delta = Quaternion.Normalize(rotation * Quaternion.Inverse(body.Jitter.Orientation.ToNumerics()));
            if (delta.W < 0f)
                delta = -delta;
            var sinHalf = MathF.Sqrt(Math.Max(0f, 1f - delta.W * delta.W));
            var angle = 2f * MathF.Atan2(sinHalf, delta.W);
            var axis = sinHalf > 1e-7f ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf : Vector3.Zero;
            body.Jitter.AngularVelocity = (axis * (angle / dt)).ToJ();
            body.MovingKinematic = true;
        }
    }

    /// <summary>
    /// Gravity as a velocity change at the start of each sub-step, after the library's sleep test
    /// (which a resting body's gravity would otherwise fail). The library's own gravity is computed
    /// for the step after, so a new body, or one whose gravity was just switched on, would miss a step.
    /// </summary>
    private void ApplyGravity(TimeStep step)
    {
        var change = (Gravity * step.SubstepDt).ToJ();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsDynamic || !body.Owner!.UseGravity || !body.Jitter.IsActive)
                continue;
            ref var data = ref body.Jitter.Data;
            data.Velocity += change;
        }
    }

    /// <summary>The four force modes as direct velocity changes (the library's own force accumulator would act a step late).</summary>
    private static void ApplyForces(PhysicsBody body, Rigidbody rb)
    {
        if (rb.PendingVelocity != Vector3.Zero || rb.PendingImpulse != Vector3.Zero)
        {
            var velocity = body.Jitter.Velocity.ToNumerics() + rb.PendingVelocity + rb.PendingImpulse / rb.Mass;
            body.Jitter.Velocity = velocity.ToJ();
        }
        if (rb.PendingAngularVelocity != Vector3.Zero || rb.PendingAngularImpulse != Vector3.Zero)
        {
            var rotation = JMatrix.CreateFromQuaternion(body.Jitter.Orientation);
            var inverseInertia = JSymmetricMatrix.Transform(body.Jitter.InverseInertia, rotation);
            var fromImpulse = JVector.Transform(rb.PendingAngularImpulse.ToJ(), inverseInertia).ToNumerics();
            var angular = body.Jitter.AngularVelocity.ToNumerics() + rb.PendingAngularVelocity + fromImpulse;
            body.Jitter.AngularVelocity = PhysicsBody.ClampLength(angular, rb.MaxAngularVelocity).ToJ();
        }
    }

    /// <summary>After the step: the angular speed limit, the end of kinematic moves, and the transforms (parents before children).</summary>
    private void FinishMotion()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.MovingKinematic)
                continue;
            body.Jitter.Velocity = JVector.Zero;
            body.Jitter.AngularVelocity = JVector.Zero;
            body.WriteToTransform();
            body.MovingKinematic = false;
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsDynamic)
                continue;
            if (!body.Jitter.IsActive)
            {
                body.HoldStill();
                continue;
            }
            var max = body.Owner!.MaxAngularVelocity;
            var angular = body.Jitter.AngularVelocity;
            if (angular.LengthSquared() > max * max)
                body.Jitter.AngularVelocity = PhysicsBody.ClampLength(angular.ToNumerics(), max).ToJ();
            body.WriteToTransform();
        }
    }

    /// <summary>
    /// Bodies drawn at an interpolated pose go back to their physics pose before the fixed steps, so
    /// that what moves them in a step (a parent, such as a lift deck the ball rides) moves them from
    /// where they really are. Left drawn where they were, a body under a moving parent would be
    /// synced back to the lagging drawn pose every step, and held back by it.
    /// </summary>
    protected internal override void BeginFrame()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.ShowsInterpolatedPose)
                continue;
            body.ShowsInterpolatedPose = false;
            if (body.TransformMoved)
                continue;
            // A body made kinematic since stays where it was drawn: the next step takes that pose.
            if (body.IsDynamic)
                body.WriteToTransform();
            else
                body.TakeTransformPose();
        }
    }

    /// <summary>
    /// Between steps, bodies that interpolate show the pose between the last two steps (or run ahead
    /// along their velocity), by the share of a step the clock has accumulated, so they move smoothly
    /// at any frame rate. The body itself stays where the last step put it.
    /// </summary>
    protected internal override void AfterFixedSteps()
    {
        var time = Runtime.Time;
        var alpha = time.FixedDeltaTime > 0f ? Math.Clamp(time.FixedAccumulator / time.FixedDeltaTime, 0f, 1f) : 0f;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var mode = body.Owner!.Interpolation;
            if (mode == RigidbodyInterpolation.None || !body.IsDynamic || !body.Jitter.IsActive || body.TransformMoved)
                continue;
            var position = body.Jitter.Position.ToNumerics();
            var rotation = body.Jitter.Orientation.ToNumerics();
            if (mode == RigidbodyInterpolation.Interpolate)
            {
                position = Vector3.Lerp(body.StepStartPosition.ToNumerics(), position, alpha);
                rotation = Quaternion.Slerp(body.StepStartOrientation.ToNumerics(), rotation, alpha);
            }
            else
            {
                var ahead = alpha * time.FixedDeltaTime;
                position += body.Jitter.Velocity.ToNumerics() * ahead;
                var spin = body.Jitter.AngularVelocity.ToNumerics() * ahead;
                var angle = spin.Length();
                if (angle > 1e-7f)
                    rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / angle, angle) * rotation);
            }
            body.Transform.SetPositionAndRotation(position, rotation);
            body.MarkSynced();
            body.ShowsInterpolatedPose = true;
        }
    }

    // ---- registration (called by the components) ----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body is null && !_pendingBodies.Contains(rb))
            _pendingBodies.Add(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        _pendingBodies.Remove(rb);
        if (rb.Body is not { } body)
            return;
        rb.HoldVelocities(body.Jitter.Velocity.ToNumerics(), body.Jitter.AngularVelocity.ToNumerics());
        // Its colliders fall back to a body further up, or become static.
        foreach (var collider in body.Colliders)
        {
            body.RemoveShapes(collider);
            collider.Body = null;
            if (collider.Registered)
                Queue(collider);
        }
        body.Colliders.Clear();
        Library.Remove(body.Jitter);
        _bodies.Remove(body);
        _dirtyBodies.Remove(body);
        rb.Body = null;
    }

    internal void AddCollider(Collider collider)
    {
        collider.Registered = true;
        Queue(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        collider.Registered = false;
        _pendingColliders.Remove(collider);
        Detach(collider);
        Tracker.Purge(collider);
    }

    internal void ColliderChanged(Collider collider) => Queue(collider);

    internal void MotionTypeChanged(PhysicsBody body)
    {
        // Meshes may only sit on non-dynamic bodies, and sphere contacts depend on the motion type.
        MarkDirty(body);
    }

    internal void DropPairsOf(PhysicsBody body)
    {
        foreach (var collider in body.Colliders)
            Tracker.Purge(collider);
    }

    internal void ShapeAdded(RigidBodyShape shape, Collider collider) => _shapeOwners[shape.ShapeId] = collider;

    internal void ShapeRemoved(RigidBodyShape shape) => _shapeOwners.Remove(shape.ShapeId);

    internal Collider? ColliderOfShape(ulong shapeId) => _shapeOwners.GetValueOrDefault(shapeId);

    private void Queue(Collider collider)
    {
        if (!_pendingColliders.Contains(collider))
            _pendingColliders.Add(collider);
    }

    private void MarkDirty(PhysicsBody body)
    {
        if (body.ShapesDirty && _dirtyBodies.Contains(body))
            return;
        body.ShapesDirty = true;
        _dirtyBodies.Add(body);
    }

    /// <summary>Creates the bodies and shapes of components enabled or changed since the last step.</summary>
    private void Flush()
    {
        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0 && _dirtyBodies.Count == 0)
            return;
        for (var i = 0; i < _pendingBodies.Count; i++)
            CreateBody(_pendingBodies[i]);
        _pendingBodies.Clear();
        for (var i = 0; i < _pendingColliders.Count; i++)
            Resolve(_pendingColliders[i]);
        _pendingColliders.Clear();
        for (var i = 0; i < _dirtyBodies.Count; i++)
        {
            if (_dirtyBodies[i].ShapesDirty)
                _dirtyBodies[i].RebuildShapes();
        }
        _dirtyBodies.Clear();
    }

    private void CreateBody(Rigidbody rb)
    {
        if (rb.Body is not null || !rb.IsActiveAndEnabled)
            return;
        var body = new PhysicsBody(this, Library, rb.Transform, rb);
        rb.Body = body;
        body.PlaceAtTransform();
        _bodies.Add(body);
        body.ApplySleepThreshold(_sleepThreshold);
        body.ApplySettings();
        body.ApplyMass();
        if (!rb.IsKinematic)
        {
            body.Jitter.Velocity = rb.HeldVelocity.ToJ();
            body.Jitter.AngularVelocity = rb.HeldAngularVelocity.ToJ();
        }
        // Colliders already in the world below this body move onto it.
        _scratchColliders.Clear();
        CollectColliders(rb.Transform, _scratchColliders);
        foreach (var collider in _scratchColliders)
        {
            if (collider.Registered)
                Queue(collider);
        }
        MarkDirty(body);
    }

    private static void CollectColliders(Transform t, List<Collider> into)
    {
        t.GameObject.GetComponents(into);
        foreach (var child in t.Children)
            CollectColliders(child, into);
    }

    private void Resolve(Collider collider)
    {
        if (!collider.Registered)
            return;
        var owner = FindOwner(collider);
        if (collider.Body is { } current && ReferenceEquals(current.Owner, owner))
        {
            // Same body as before: only its shapes change.
            MarkDirty(current);
            return;
        }
        Detach(collider);
        PhysicsBody body;
        if (owner is null)
        {
            body = new PhysicsBody(this, Library, collider.Transform, null) { StaticNumber = _staticsCreated++ };
            body.Colliders.Add(collider);
            body.PlaceAtTransform();
            var placed = body;
            body.WatchTransform(() => StaticMoved(placed));
            _statics.Add(body);
        }
        else
        {
            body = owner.Body!;
            body.Colliders.Add(collider);
        }
        collider.Body = body;
        MarkDirty(body);
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    private static Rigidbody? FindOwner(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is { Body: not null })
                return rb;
        }
        return null;
    }

    private void Detach(Collider collider)
    {
        if (collider.Body is not { } body)
            return;
        body.RemoveShapes(collider);
        body.Colliders.Remove(collider);
        collider.Body = null;
        if (body.Owner is null)
        {
            Library.Remove(body.Jitter);
            body.StopWatchingTransform();
            if (body.MoveQueued)
                _movedStatics.Remove(body);
            body.MoveQueued = false;
            _statics.Remove(body);
            _dirtyBodies.Remove(body);
        }
        else
        {
            MarkDirty(body);
        }
    }

    private void RemoveContactsBetween(Collider a, Collider b)
    {
        if (a.Body is not { } bodyA || b.Body is not { } bodyB)
            return;
        _scratchArbiters.Clear();
        foreach (var arbiter in bodyA.Jitter.Contacts)
        {
            var other = arbiter.Body1 == bodyA.Jitter ? arbiter.Body2 : arbiter.Body1;
            if (other != bodyB.Jitter)
                continue;
            ref var data = ref arbiter.Handle.Data;
            var first = ColliderOfShape(data.Key.Key1);
            var second = ColliderOfShape(data.Key.Key2);
            if ((ReferenceEquals(first, a) && ReferenceEquals(second, b)) || (ReferenceEquals(first, b) && ReferenceEquals(second, a)))
                _scratchArbiters.Add(arbiter);
        }
        foreach (var arbiter in _scratchArbiters)
            Library.Remove(arbiter);
    }

    private readonly List<Jitter2.Dynamics.Arbiter> _scratchArbiters = [];

    private static void Wake(Collider collider) => collider.Body?.Jitter.SetActivationState(true);

    public override void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _world?.Dispose();
        }
        base.Dispose();
    }
}
