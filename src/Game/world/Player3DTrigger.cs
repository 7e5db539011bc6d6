using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>A tappable level object offering the coin magnet for a rewarded ad; its click is bound to <see cref="_3DButtonClicked"/>.</summary>
public sealed class Player3DTrigger : Component
{
    /// <summary>Only the tag named "Magnet" does anything.</summary>
    public Tag? _targetTag { get; set; }

    public void _3DButtonClicked()
    {
        var trigger = ScriptDepot.Main?.PlayerReference?.PlayerTrigger;
        if (trigger != null && _targetTag is not null)
            trigger._3DTrigger(_targetTag, GameObject);
    }
}
