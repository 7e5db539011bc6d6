using Rollway.Engine;

/// <summary>
/// Passes a tap of the level's tap ray to this object's <see cref="Player3DTrigger"/> only when the ray
/// hit this object, so several offers in one level each answer their own tap.
/// </summary>
public sealed class Player3DTap : Component
{
    public WorldSpaceButton? Button { get; set; }

    public Player3DTrigger? Offer { get; set; }

    /// <summary>Bound to the button's click.</summary>
    public void Tapped()
    {
        if (Button == null || Offer == null || !Offer.GameObject.ActiveInHierarchy)
            return;
        var hit = Button.Hit.Collider;
        if (hit != null && hit.GameObject == GameObject)
            Offer._3DButtonClicked();
    }
}
