namespace Rollway.Engine;

/// <summary>
/// Sits on the main camera and places it, every frame after the late updates, where the live
/// virtual camera says (position, rotation, field of view). When another virtual camera becomes live
/// (a higher priority enabled, or the live one disabled) the view cuts to it at once. Disabled, it
/// leaves the camera where it is.
/// </summary>
public sealed class CameraDirector : Component
{
    /// <summary>The virtual camera the view came from last frame.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    protected override void OnEnable() => CameraRig.Of(Runtime).Add(this);

    protected override void OnDisable() => CameraRig.Of(Runtime).Remove(this);

    internal void Direct(VirtualCamera? live, float dt, long frame)
    {
        if (live is null)
        {
            ActiveVirtualCamera = null;
            return;
        }
        if (!ReferenceEquals(live, ActiveVirtualCamera))
        {
            // A cut: the newly live camera starts from where it should be, not from a stale damped state.
            live.PreviousStateIsValid = false;
            ActiveVirtualCamera = live;
        }
        live.UpdatePose(dt, frame);
        Transform.SetPositionAndRotation(live.Transform.Position, live.Transform.Rotation);
        if (GetComponent<Camera>() is { } camera)
            camera.FieldOfView = live.FieldOfView;
    }
}
