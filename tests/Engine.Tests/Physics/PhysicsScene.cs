using System.Numerics;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Physics;

/// <summary>A headless game whose frames are exactly one physics step long, with builders for small worlds.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsScene()
    {
        Harness = new EngineHarness(_ => { }, frameDelta: Step);
    }

    public EngineHarness Harness { get; }

    public PhysicsWorld World => Harness.Runtime.Physics;

    /// <summary>Runs <paramref name="steps"/> physics steps (one per frame).</summary>
    public void Run(int steps = 1) => Harness.Step(steps);

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>A floor whose top face is at y = <paramref name="top"/>.</summary>
    public static GameObject Floor(float top = 0f, float size = 40f) => Box("Floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(size, 1f, size));

    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, string name = "Ball", int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    public void Dispose() => Harness.Dispose();
}

/// <summary>Writes every contact message it receives.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Events { get; } = [];

    public List<ContactPoint> EnterContacts { get; } = [];

    public Vector3 EnterRelativeVelocity { get; private set; }

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) => Events.Add($"TriggerEnter {other.Name}");

    protected override void OnTriggerStay(Collider other) => Events.Add($"TriggerStay {other.Name}");

    protected override void OnTriggerExit(Collider other) => Events.Add($"TriggerExit {other.Name}");

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add($"CollisionEnter {collision.Collider.Name}");
        EnterContacts.AddRange(collision.Contacts);
        EnterRelativeVelocity = collision.RelativeVelocity;
    }

    protected override void OnCollisionStay(Collision collision) => Events.Add($"CollisionStay {collision.Collider.Name}");

    protected override void OnCollisionExit(Collision collision) => Events.Add($"CollisionExit {collision.Collider.Name}");

    /// <summary>The events with runs of the same event collapsed to one ("A, B×3, C" becomes "A, B, C").</summary>
    public string[] Collapsed()
    {
        var result = new List<string>();
        foreach (var e in Events)
        {
            if (result.Count == 0 || result[^1] != e)
                result.Add(e);
        }
        return [.. result];
    }
}
