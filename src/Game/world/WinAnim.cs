using System.Numerics;
using Rollway.Engine;

/// <summary>The finish-line show: the end camera comes on and looks at the ball, which is pushed toward the spinning end point.</summary>
public sealed class WinAnim : Component
{
    public float force { get; set; }

    /// <summary>Seconds per quarter turn of the end point.</summary>
    public float rotDuration { get; set; }

    /// <summary>The end camera, inactive until the win.</summary>
    public GameObject? EndCam { get; set; }

    /// <summary>Where the ball is pushed; it spins without end once the show starts.</summary>
    public Transform? endPos { get; set; }

    public void Animate(Rigidbody player)
    {
        if (EndCam != null)
            EndCam.SetActive(true);
        if (endPos != null)
        {
            var toEnd = endPos.Position - player.Position;
            var direction = toEnd.Length() > 0.00001f ? Vector3.Normalize(toEnd) : Vector3.Zero;
            player.AddForce(direction * force, ForceMode.Acceleration);
            endPos.DoLocalRotate(new Vector3(0f, 90f, 0f), rotDuration, RotateMode.FastBeyond360)
                .SetLoops(-1, LoopType.Incremental)
                .SetEase(Ease.Linear)
                .SetUpdate(true);
        }
        if (EndCam == null)
            return;
        // A virtual end camera keeps aiming at the ball; a plain object is turned once.
        if (EndCam.GetComponent<VirtualCamera>() is { } virtualCamera)
            virtualCamera.LookAt = player.Transform;
        else
            EndCam.Transform.LookAt(player.Transform);
    }
}
