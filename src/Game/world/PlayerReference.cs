using Rollway.Engine;

/// <summary>The one place through which other components reach the ball's parts; on the ball's root.</summary>
public sealed class PlayerReference : Component
{
    public TireController PlayerController { get; set; } = null!;

    public PlayerTrigger PlayerTrigger { get; set; } = null!;

    public Rigidbody Rigidbody { get; set; } = null!;

    public SphereCollider SphereCollider { get; set; } = null!;

    /// <summary>The virtual camera that follows the ball.</summary>
    public VirtualCamera FollowCamera { get; set; } = null!;

    /// <summary>Parent of the selected ball's visual model.</summary>
    public Transform GFXParent { get; set; } = null!;
}
