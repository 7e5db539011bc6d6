using Jitter2.Dynamics;

namespace Rollway.Engine;

/// <summary>
/// Turns the overlaps and contacts of each step into enter, stay and exit messages. A pair is keyed
/// by its two colliders; it enters on the first step it touches, stays every step after, and exits on
/// the first step it does not. A trigger pair whose bodies both sleep is carried on (the library does
/// not test sleeping pairs). A pair with a collider that is disabled or destroyed is dropped silently.
/// </summary>
internal sealed class ContactTracker(PhysicsWorld world)
{
    /// <summary>A contact point this far apart still counts as touching (the solver holds bodies at about this gap).</summary>
    private const float TouchingGap = 0.02f;

    private readonly Dictionary<long, ContactPair> _byKey = [];
    private readonly List<ContactPair> _pairs = [];
    private readonly Stack<ContactPair> _pool = new();
    private readonly List<ContactPair> _released = [];
    // Pairs whose message this step decided (kept in ContactPair.Message): a list of a reference type
    // runs the framework's precompiled shared code, where one of tuples is compiled on its first use,
    // in a level's first frame.
    private readonly List<ContactPair> _events = [];
    private int _step;

    public int Count => _pairs.Count;

    public void BeginStep(int step)
    {
        _step = step;
        foreach (var pair in _released)
            _pool.Push(pair);
        _released.Clear();
    }

    public ContactPair Touch(Collider a, Collider b, bool trigger)
    {
        if (a.Id > b.Id)
            (a, b) = (b, a);
        var key = ((long)a.Id << 32) | (uint)b.Id;
        if (!_byKey.TryGetValue(key, out var pair))
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
            pair.Reset(a, b, trigger);
            _byKey.Add(key, pair);
            _pairs.Add(pair);
        }
        else if (pair.IsTrigger != trigger)
        {
            // The trigger switch changed while touching: start over as the new kind.
            pair.IsTrigger = trigger;
            pair.Entered = false;
        }
        pair.TouchedStep = _step;
        return pair;
    }

    /// <summary>Records the solid contacts of the dynamic bodies that someone listens to (inside the step, while contact data is valid).</summary>
    public void CaptureCollisions(List<PhysicsBody> bodies)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsDynamic)
                continue;
            foreach (var arbiter in body.Jitter.Contacts)
            {
                // Each arbiter once: from its first body, or from the second when the first is not dynamic.
                if (arbiter.Body1 != body.Jitter && arbiter.Body1.Tag is PhysicsBody { IsDynamic: true })
                    continue;
                Capture(arbiter);
            }
        }
    }

    private void Capture(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not PhysicsBody body1 || arbiter.Body2.Tag is not PhysicsBody body2)
            return;
        ref var data = ref arbiter.Handle.Data;
        var c1 = body1.SingleCollider ?? world.ColliderOfShape(data.Key.Key1);
        var c2 = body2.SingleCollider ?? world.ColliderOfShape(data.Key.Key2);
        if (c1 is null || c2 is null || ((c1.Interest | c2.Interest) & ContactMessages.Collision) == 0)
            return;
        if (!IsTouching(ref data, body1, body2))
            return;
        var pair = Touch(c1, c2, trigger: false);
        var (forC1, forC2) = ReferenceEquals(pair.A, c1) ? (pair.ForA, pair.ForB) : (pair.ForB, pair.ForA);
        if (pair.CapturedStep != _step)
        {
            pair.CapturedStep = _step;
            // Relative velocities as the step began; a new contact takes the speed its bodies came in with.
            var v1 = pair.Entered ? body1.StepStartVelocity : body1.ImpactVelocity(_step);
            var v2 = pair.Entered ? body2.StepStartVelocity : body2.ImpactVelocity(_step);
            forC1.Begin(v2 - v1);
            forC2.Begin(v1 - v2);
        }
        AddPoint(ref data.Contact0, data.UsageMask & 1, body1, body2, c1, c2, forC1, forC2);
        AddPoint(ref data.Contact1, data.UsageMask & 2, body1, body2, c1, c2, forC1, forC2);
        AddPoint(ref data.Contact2, data.UsageMask & 4, body1, body2, c1, c2, forC1, forC2);
        AddPoint(ref data.Contact3, data.UsageMask & 8, body1, body2, c1, c2, forC1, forC2);
    }

    private static bool IsTouching(ref ContactData data, PhysicsBody body1, PhysicsBody body2) =>
        Touching(ref data.Contact0, data.UsageMask & 1, body1, body2)
        || Touching(ref data.Contact1, data.UsageMask & 2, body1, body2)
        || Touching(ref data.Contact2, data.UsageMask & 4, body1, body2)
        || Touching(ref data.Contact3, data.UsageMask & 8, body1, body2);

    private static bool Touching(ref ContactData.Contact contact, uint used, PhysicsBody body1, PhysicsBody body2) =>
        used != 0 && (contact.Impulse > 1e-7f || Separation(ref contact, body1, body2) <= TouchingGap);

    private static float Separation(ref ContactData.Contact contact, PhysicsBody body1, PhysicsBody body2)
    {
        var p1 = body1.StepStartPosition + contact.RelativePosition1;
        var p2 = body2.StepStartPosition + contact.RelativePosition2;
        var n = contact.Normal;
        return -Jitter2.LinearMath.JVector.Dot(p1 - p2, n);
    }

    private static void AddPoint(ref ContactData.Contact contact, uint used, PhysicsBody body1, PhysicsBody body2,
        Collider c1, Collider c2, Collision forC1, Collision forC2)
    {
        if (used == 0)
            return;
        // Each side gets the point on the other's surface (where a wall was hit), and a normal away from the other:
        // the library's normal points from body 1 to body 2.
        var p1 = (body1.StepStartPosition + contact.RelativePosition1).ToNumerics();
        var p2 = (body2.StepStartPosition + contact.RelativePosition2).ToNumerics();
        var separation = Separation(ref contact, body1, body2);
        var normal = contact.Normal.ToNumerics();
        forC1.Add(new ContactPoint(p2, -normal, separation, c1, c2));
        forC2.Add(new ContactPoint(p1, normal, separation, c2, c1));
    }

    /// <summary>Ends the step: decides enter, stay and exit for every pair, then sends the messages.</summary>
    public void EndStep()
    {
        _events.Clear();
        var kept = 0;
        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.TouchedStep != _step && pair.IsTrigger && BothAsleep(pair))
                pair.TouchedStep = _step;
            if (pair.TouchedStep == _step)
            {
                pair.Message = pair.Entered ? Stay(pair) : Enter(pair);
                _events.Add(pair);
                pair.Entered = true;
                _pairs[kept++] = pair;
            }
            else
            {
                if (pair.Entered)
                {
                    pair.Message = Exit(pair);
                    _events.Add(pair);
                }
                _byKey.Remove(pair.Key);
                _released.Add(pair);
            }
        }
        _pairs.RemoveRange(kept, _pairs.Count - kept);
        foreach (var pair in _events)
            Send(pair, pair.Message);
    }

    /// <summary>Forgets the pairs of a collider without exit messages (it was disabled, destroyed or stopped colliding).</summary>
    public void Purge(Collider collider)
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (!ReferenceEquals(pair.A, collider) && !ReferenceEquals(pair.B, collider))
                continue;
            pair.Purged = true;
            _pairs.RemoveAt(i);
            _byKey.Remove(pair.Key);
            _released.Add(pair);
        }
    }

    public void Purge(Collider a, Collider b)
    {
        var key = CollisionRules.PairKey(a, b);
        if (!_byKey.Remove(key, out var pair))
            return;
        pair.Purged = true;
        _pairs.Remove(pair);
        _released.Add(pair);
    }

    private static bool BothAsleep(ContactPair pair) => Asleep(pair.A) && Asleep(pair.B);

    private static bool Asleep(Collider c) => c.Registered && c.Body is { } b && !b.Jitter.IsActive;

    private static ContactMessages Enter(ContactPair p) => p.IsTrigger ? ContactMessages.TriggerEnter : ContactMessages.CollisionEnter;

    private static ContactMessages Stay(ContactPair p) => p.IsTrigger ? ContactMessages.TriggerStay : ContactMessages.CollisionStay;

    private static ContactMessages Exit(ContactPair p) => p.IsTrigger ? ContactMessages.TriggerExit : ContactMessages.CollisionExit;

    private void Send(ContactPair pair, ContactMessages kind)
    {
        if (!pair.IsTrigger && (kind & ContactMessages.CollisionExit) != 0)
        {
            pair.ForA.EndContact();
            pair.ForB.EndContact();
        }
        SendTo(pair, pair.A, pair.B, pair.ForA, kind);
        SendTo(pair, pair.B, pair.A, pair.ForB, kind);
    }

    private void SendTo(ContactPair pair, Collider self, Collider other, Collision collision, ContactMessages kind)
    {
        if ((self.Interest & kind) == 0)
            return;
        SendToObject(pair, self.GameObject, other, collision, kind);
        var owner = self.AttachedRigidbody?.GameObject;
        if (owner is not null && !ReferenceEquals(owner, self.GameObject))
            SendToObject(pair, owner, other, collision, kind);
    }

    private void SendToObject(ContactPair pair, GameObject go, Collider other, Collision collision, ContactMessages kind)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A handler may disable a collider of the pair: the rest of its messages are dropped.
            if (pair.Purged)
                return;
            var c = components[i];
            // Unlike some engines, disabled components get no contact messages.
            if ((ContactMessagesOf.Type(c.GetType()) & kind) == 0 || !c.IsActiveAndEnabled)
                continue;
            try
            {
                Call(c, kind, other, collision);
            }
            catch (Exception e)
            {
                world.Log.Error($"{c.GetType().Name}.{kind} on '{c.Name}' threw {e}", c);
            }
        }
    }

    private static void Call(Component c, ContactMessages kind, Collider other, Collision collision)
    {
        switch (kind)
        {
            case ContactMessages.TriggerEnter:
                c.CallOnTriggerEnter(other);
                break;
            case ContactMessages.TriggerStay:
                c.CallOnTriggerStay(other);
                break;
            case ContactMessages.TriggerExit:
                c.CallOnTriggerExit(other);
                break;
            case ContactMessages.CollisionEnter:
                c.CallOnCollisionEnter(collision);
                break;
            case ContactMessages.CollisionStay:
                c.CallOnCollisionStay(collision);
                break;
            case ContactMessages.CollisionExit:
                c.CallOnCollisionExit(collision);
                break;
        }
    }
}

/// <summary>Two colliders in contact, with the collision reports each side receives.</summary>
internal sealed class ContactPair
{
    public Collider A { get; private set; } = null!;

    public Collider B { get; private set; } = null!;

    public long Key { get; private set; }

    public bool IsTrigger { get; set; }

    /// <summary>The enter message was sent.</summary>
    public bool Entered { get; set; }

    public bool Purged { get; set; }

    public int TouchedStep { get; set; } = -1;

    public int CapturedStep { get; set; } = -1;

    /// <summary>The message the step's end decided for this pair, sent once every pair is decided.</summary>
    public ContactMessages Message { get; set; }

    /// <summary>The collision as A sees it (describing B), and as B sees it.</summary>
    public Collision ForA { get; } = new();

    public Collision ForB { get; } = new();

    public void Reset(Collider a, Collider b, bool trigger)
    {
        A = a;
        B = b;
        Key = ((long)a.Id << 32) | (uint)b.Id;
        IsTrigger = trigger;
        Entered = false;
        Purged = false;
        TouchedStep = CapturedStep = -1;
        ForA.Reset(b);
        ForB.Reset(a);
    }
}
