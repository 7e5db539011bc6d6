using System.Numerics;
using Rollway.Engine;

/// <summary>
/// A tube or coaster ride: <see cref="RideOnCoaster"/> hops the ball's model into the ride's carrier
/// and holds the ball still; the ride (scene wiring) carries the model; <see cref="LandFromCoaster"/>
/// hops it out onto <see cref="PlayerLandPos"/>, puts the ball there and lets it roll again.
/// </summary>
public sealed class TubeTrack : Component
{
    private const float HopHeight = 10f;
    private const float HopSeconds = 0.75f;

    /// <summary>The carrier inside the ride that holds the ball's model.</summary>
    public Transform? PlayerParent { get; set; }

    /// <summary>Where the ball lands.</summary>
    public Transform? PlayerLandPos { get; set; }

    /// <summary>A camera point for the ride (used by the scene's wiring).</summary>
    public Transform? CameraPos { get; set; }

    /// <summary>Raised when the model is in the ride.</summary>
    public GameEvent OnRide { get; set; } = new();

    /// <summary>Raised when the ball has landed.</summary>
    public GameEvent OnLand { get; set; } = new();

    /// <summary>The ball's model while it rides.</summary>
    public Transform? _target { get; set; }

    public void RideOnCoaster()
    {
        var player = ScriptDepot.Main?.PlayerReference;
        if (player == null || PlayerParent == null)
        {
            Log.Warning("The ride has no ball or no carrier", this);
            return;
        }
        _target = SelectedModel(player);
        if (_target == null)
            return;
        _target.SetParent(PlayerParent, true);
        _target.Rotation = Quaternion.Identity;
        Enabled = false;
        player.PlayerController?.FreezePlayer(true, true);
        if (player.Rigidbody != null)
            player.Rigidbody.DetectCollisions = false;
        _target.DoLocalJump(Vector3.Zero, HopHeight, 1, HopSeconds).SetEase(Ease.Linear).OnComplete(OnRide.Invoke);
        Log.Info("Moving Player", this);
    }

    public void LandFromCoaster()
    {
        var player = ScriptDepot.Main?.PlayerReference;
        if (player == null || _target == null || PlayerLandPos == null)
            return;
        var controller = player.PlayerController;
        controller?.FreezCamera(true);
        var target = _target;
        target.DoJump(PlayerLandPos.Position, HopHeight, 1, HopSeconds).SetEase(Ease.Linear).OnComplete(() => Landed(player, target));
    }

    private void Landed(PlayerReference player, Transform target)
    {
        player.Transform.Position = PlayerLandPos!.Position;
        Camera.Main?.Transform.SetParent(null, true);
        target.SetParent(player.GFXParent, false);
        target.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var controller = player.PlayerController;
        controller?.FreezCamera(false);
        controller?.FreezePlayer(false, true);
        if (player.Rigidbody != null)
            player.Rigidbody.DetectCollisions = true;
        OnLand.Invoke();
    }

    /// <summary>The model of the ball in play: the shop's selected ball, else the one under the ball's graphics parent.</summary>
    private Transform? SelectedModel(PlayerReference player)
    {
        var shop = ScriptDepot.Main?.BallShopManager;
        if (shop != null && shop.CurrentSelectedBall != null)
            return shop.CurrentSelectedBall.Transform;
        var parent = player.GFXParent;
        if (parent != null && parent.ChildCount > 0)
            return parent.GetChild(0);
        Log.Warning("The ball has no model to ride", this);
        return null;
    }
}
