using System.Numerics;
using Rollway.Engine;

/// <summary>Marks a checkpoint: where the ball is put back after a fall, and the effects shown before and after it is reached.</summary>
public sealed class CheckPoint : Component
{
    /// <summary>Where the ball is put back on respawn.</summary>
    public Transform? _checkPointTransform { get; set; }

    /// <summary>Shown until the checkpoint is reached.</summary>
    public GameObject? vfxbefore { get; set; }

    /// <summary>Shown once it is reached.</summary>
    public GameObject? vfxafter { get; set; }

    /// <summary>World position of the respawn point (the checkpoint's own position when none is set).</summary>
    public Vector3 GetValue => _checkPointTransform != null ? _checkPointTransform.Position : Transform.Position;

    public void DisableVFX()
    {
        if (vfxbefore != null)
            vfxbefore.SetActive(false);
        if (vfxafter != null)
            vfxafter.SetActive(true);
    }
}
