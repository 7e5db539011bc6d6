using Quenlo.Essentials.Audio;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>
/// An object the ball blows away as it passes: the ball itself goes through it, and while the ball's
/// detector is inside one of its trigger volumes it is pushed away from it, harder the faster the
/// ball and the further apart their centres. Knocked by the detector, it thuds and sparks.
/// </summary>
public sealed class AbaDaba : Component
{
    public Rigidbody? rb { get; set; }

    /// <summary>Set to 0.25 when the scene starts, whatever was set before.</summary>
    public float explosionForce { get; set; }

    public float forceMultiplier => 2f;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        explosionForce = 0.25f;
        if (rb != null)
        {
            rb.Mass = 1f;
            rb.Drag = 0.1f;
            rb.AngularDrag = 0.05f;
            rb.Interpolation = RigidbodyInterpolation.Extrapolate;
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        }
        Collider? own = GetComponent<BoxCollider>();
        own ??= GetComponent<SphereCollider>();
        if (own == null)
            return;
        var ball = ScriptDepot.Main?.PlayerReference;
        if (ball != null && ball.SphereCollider != null)
            Physics.IgnoreCollision(own, ball.SphereCollider);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var depot = ScriptDepot.Main;
        if (depot == null || rb == null || !IsDetector(other))
            return;
        var ball = depot.PlayerReference;
        var speed = ball != null && ball.Rigidbody != null ? ball.Rigidbody.Velocity.Length() : 0f;
        var k = explosionForce * forceMultiplier * speed;
        rb.AddForce((Transform.Position - other.Transform.Position) * k, ForceMode.Impulse);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!IsDetector(collision.Collider))
            return;
        AudioManager.Manager?.PlayOneShot(AUDIO.BOX);
        if (ScriptDepot.Main?.PlayerReference is { } ball && ball.PlayerTrigger != null)
            ball.PlayerTrigger.HitParticle(collision);
    }

    private static bool IsDetector(Collider other) => TagLookup.Of(other) is { } tag && tag.IsTag(AllTags.FakePlayerDetector);
}
