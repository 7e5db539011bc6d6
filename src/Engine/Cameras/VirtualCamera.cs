using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A camera placement the director can show: a body that puts it relative to its
/// <see cref="Follow"/> target and an aim that turns it toward its <see cref="LookAt"/> target. The
/// computed pose is written to this object's own transform, so its position is where the view is
/// (or would be). Without a body the camera stays where its transform is; with a look-at target but
/// no aim it looks straight at the target; with neither it keeps its own rotation.
/// </summary>
public sealed class VirtualCamera : Component
{
    private long _updatedFrame = -1;

    /// <summary>Higher wins; among equal priorities the camera enabled last is live.</summary>
    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    public CameraBody? Body { get; set; }

    public CameraAim? Aim { get; set; }

    /// <summary>Vertical field of view in degrees, given to the main camera while this one is live.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>False after enabling or a cut: the next update places the camera exactly, without damping.</summary>
    public bool PreviousStateIsValid { get; set; }

    internal int ActivationOrder { get; set; }

    /// <summary>Whether the director is showing this camera now.</summary>
    public bool IsLive => ReferenceEquals(CameraRig.Of(Runtime).LiveCamera, this);

    /// <summary>The body or aim of type <typeparamref name="T"/> (an orbital follower is also a position follower), or none.</summary>
    public T? GetStage<T>() where T : class => Body as T ?? Aim as T;

    /// <summary>Puts the camera at a pose now; the next update starts from there without damping.</summary>
    public void ForceCameraPosition(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        PreviousStateIsValid = false;
    }

    protected override void OnEnable()
    {
        PreviousStateIsValid = false;
        CameraRig.Of(Runtime).Add(this);
    }

    protected override void OnDisable() => CameraRig.Of(Runtime).Remove(this);

    /// <summary>Computes this frame's pose (once per frame however many directors ask).</summary>
    internal void UpdatePose(float dt, long frame)
    {
        if (frame == _updatedFrame)
            return;
        _updatedFrame = frame;
        var valid = PreviousStateIsValid;
        var position = Transform.Position;
        var follow = Follow;
        if (Body is not null && follow != null)
            position = Body.Place(follow!, dt, valid);

        var rotation = Transform.Rotation;
        var lookAt = LookAt;
        if (lookAt != null)
        {
            if (Aim is not null)
                rotation = Aim.Turn(position, lookAt!, rotation, dt, valid);
            else if ((lookAt!.Position - position).LengthSquared() > 1e-10f)
                rotation = QuaternionUtil.LookRotation(lookAt.Position - position);
        }
        Transform.SetPositionAndRotation(position, rotation);
        PreviousStateIsValid = true;
    }
}
