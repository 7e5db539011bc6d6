using System.Collections;
using System.Numerics;
using Rollway.Engine;

/// <summary>
/// Flies a collected coin into the ball: it reaches a point just above the ball in <see cref="Duration"/>
/// seconds, rides along there, then spins and shrinks away over half a second and is destroyed.
/// </summary>
public sealed class PickupAnim : Component
{
    private const float VanishSeconds = 0.5f;
    private static readonly Vector3 VanishSpin = new(0f, 500f, 0f);

    private Routine? _flight;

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

    /// <summary>Starts the fly-in again toward the stored ball.</summary>
    public void MoveToPlayer()
    {
        StopCoroutine(_flight);
        _flight = StartCoroutine(FlyIn());
    }

    private IEnumerator FlyIn()
    {
        Invoke(Vanish, Duration);
        var start = Transform.Position;
        var u = 0f;
        while (true)
        {
            u += Duration > 0f ? Time.DeltaTime / Duration : 1f;
            Transform.Position = start + (PlayerPos - start) * MathUtil.Clamp01(u);
            yield return null;
        }
    }

    private void Vanish()
    {
        Transform.DoRotate(VanishSpin, VanishSeconds, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        Transform.DoScale(0f, VanishSeconds).SetEase(Ease.Linear).OnComplete(() => Destroy(GameObject));
    }
}
