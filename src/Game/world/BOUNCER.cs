using System.Numerics;
using Rollway.Engine;

/// <summary>A bumper: the ball hitting it is thrown back, at most once a second.</summary>
public sealed class BOUNCER : Component
{
    private const float CooldownSeconds = 1f;

    public float Multiplier { get; set; } = 5f;

    /// <summary>The bumper's own tween animation (made paused and kept alive), restarted on each bounce.</summary>
    public Tween? _Animation { get; set; }

    /// <summary>Set during the cooldown after a bounce.</summary>
    public bool Player_WaitTime { get; set; }

    public void AnimateJiggle()
    {
        if (Player_WaitTime)
            return;
        Player_WaitTime = true;
        Invoke(PlayerWait, CooldownSeconds);
        _Animation?.Restart();
        var player = ScriptDepot.Main?.PlayerReference;
        if (player != null && player.Rigidbody != null)
        {
            var away = player.Transform.Position - Transform.Position;
            var direction = away.Length() > 0.00001f ? Vector3.Normalize(away) : Vector3.Zero;
            player.Rigidbody.AddForce(direction * (Multiplier * 0.25f), ForceMode.Impulse);
        }
        Log.Info("PlayerBounced", this);
    }

    /// <summary>Ends the cooldown.</summary>
    public void PlayerWait() => Player_WaitTime = false;
}
