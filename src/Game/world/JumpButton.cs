using Quenlo.Essentials.Audio;
using Rollway.Engine;

/// <summary>A jump pad: the ball touching it is thrown upward by twice <see cref="JumpForce"/> as an impulse.</summary>
public sealed class JumpButton : Component
{
    private static readonly string[] JumpSounds = [AUDIO.JUMP, AUDIO.AIR_TIME];

    private float jumpForce;
    private TireController? player;

    public float JumpForce
    {
        get => jumpForce;
        set => jumpForce = value;
    }

    /// <summary>The last ball that touched the pad.</summary>
    public TireController? Player => player;

    protected override void OnTriggerEnter(Collider other) => Launch(other);

    protected override void OnCollisionEnter(Collision collision) => Launch(collision.Collider);

    private void Launch(Collider other)
    {
        var controller = other.GetComponent<TireController>() ?? other.AttachedRigidbody?.GetComponent<TireController>();
        if (controller == null)
            return;
        player = controller;
        if (controller.rb != null)
            controller.rb.AddForce(System.Numerics.Vector3.UnitY * (2f * jumpForce), ForceMode.Impulse);
        AudioManager.Manager?.PlaySequence(JumpSounds);
    }
}
