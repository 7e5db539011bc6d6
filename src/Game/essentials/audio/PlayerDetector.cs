using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

namespace Quenlo.Essentials.Audio;

/// <summary>
/// A sphere volume (its sphere collider, a trigger of radius <see cref="DetectionRange"/>) that
/// reports the player entering and leaving it. The player is the object tagged "Player".
/// </summary>
public sealed class PlayerDetector : Component
{
    private float Range = 5f;

    public GameEvent OnPlayerEnter { get; set; } = new();

    public GameEvent OnPlayerExit { get; set; } = new();

    public SphereCollider? m_SphereCollider { get; set; }

    /// <summary>The sphere's radius.</summary>
    public float DetectionRange
    {
        get => Range;
        set
        {
            Range = value;
            KeepSphere();
        }
    }

    protected override void Awake() => KeepSphere();

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other))
            OnPlayerEnter.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other))
            OnPlayerExit.Invoke();
    }

    private static bool IsPlayer(Collider other) => IsPlayer(other.GameObject) || (other.AttachedRigidbody is { } body && IsPlayer(body.GameObject));

    private static bool IsPlayer(GameObject go) => go.GetComponent<TagComponent>() is { Enabled: true } tag && tag.IsTag(AllTags.Player);

    private void KeepSphere()
    {
        if (GameObject == null)
            return;
        m_SphereCollider ??= GetComponent<SphereCollider>() ?? AddComponent<SphereCollider>();
        m_SphereCollider.IsTrigger = true;
        m_SphereCollider.Radius = Range;
    }
}
