using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>
/// "magnet": the coin magnet offered for a rewarded ad, floating and turning at <see cref="PlacedPiece.At"/>
/// (put it beside the track, raised). Tapping it asks for the ad; the ball rolls through it untouched.
/// </summary>
public sealed class MagnetPiece : PlacedPiece
{
    /// <summary>Height of the magnet's horseshoe.</summary>
    public float Size { get; set; } = 2f;

    public override string? Check() => Positive("size", Size) ?? Within("size", Size, 0f, 6f);

    internal override void Build(LevelBuild build)
    {
        var offer = build.Part("Magnet Offer", At, Yaw, GameLayers.OfferLayer);
        // A generous tap target: a trigger, so the ball passes through and the tap ray still finds it.
        var target = offer.AddComponent<SphereCollider>();
        target.IsTrigger = true;
        target.Radius = Size;
        var trigger = offer.AddComponent<Player3DTrigger>();
        trigger._targetTag = build.Kit.Tag(AllTags.Magnet);
        var button = offer.AddComponent<WorldSpaceButton>();
        button.layerMask = GameLayers.OfferMask;
        var tap = offer.AddComponent<Player3DTap>();
        tap.Button = button;
        tap.Offer = trigger;
        button.onButtonClicked.AddListener(tap.Tapped);

        var horseshoe = LevelBuild.Child(offer, "Horseshoe", Vector3.Zero);
        var spinner = offer.AddComponent<CoinSpinner>();
        spinner.DegreesPerSecond = 90f;
        spinner.Coins.Add(horseshoe.Transform);
        var kit = build.Kit;
        var key = Size.ToString(CultureInfo.InvariantCulture);
        var arm = Size * 0.22f;
        var red = LevelLooks.Paint(kit, Color.FromHex("#E63946"), 0.6f);
        var steel = LevelLooks.Paint(kit, Color.FromHex("#E9ECEF"), 0.9f);
        var armMesh = kit.Mesh("magnet arm " + key, () => Mesh.Cube(new Vector3(arm, Size * 0.7f, arm)));
        var tipMesh = kit.Mesh("magnet tip " + key, () => Mesh.Cube(new Vector3(arm * 1.05f, Size * 0.25f, arm * 1.05f)));
        var baseMesh = kit.Mesh("magnet base " + key, () => Mesh.Cube(new Vector3(Size * 0.9f, arm, arm)));
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (Size * 0.45f - arm * 0.5f);
            LevelBuild.Draw(LevelBuild.Child(horseshoe, "Arm", new Vector3(x, Size * 0.05f, 0f)), armMesh, red);
            LevelBuild.Draw(LevelBuild.Child(horseshoe, "Tip", new Vector3(x, Size * 0.525f, 0f)), tipMesh, steel);
        }
        LevelBuild.Draw(LevelBuild.Child(horseshoe, "Base", new Vector3(0f, -Size * 0.3f + arm * 0.5f - arm, 0f)), baseMesh, red);
    }
}
