using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>Puts coins in a level: a pickup trigger on the coin, its spinning disc as a child.</summary>
internal static class LevelCoins
{
    public const float TouchRadius = 0.7f;

    public static GameObject Place(LevelBuild build, Vector3 levelPosition)
    {
        var kit = build.Kit;
        var coin = new GameObject($"Coin {build.Coins.Count + 1}", build.Root.Transform);
        coin.Transform.LocalPosition = levelPosition;
        var touch = coin.AddComponent<SphereCollider>();
        touch.Radius = TouchRadius;
        touch.IsTrigger = true;
        build.Tag(coin, AllTags.Pickup);
        // Carried from the start, off until the coin is taken: taking it then allocates nothing.
        coin.AddComponent<PickupAnim>().Enabled = false;

        // Each coin starts at its own turn so a row does not spin in step.
        var disc = LevelBuild.Child(coin, "Coin Disc", Vector3.Zero, QuaternionUtil.Euler(0f, build.Coins.Count * 37f % 180f, 0f) * QuaternionUtil.Euler(90f, 0f, 0f));
        build.MayOcclude(LevelBuild.Draw(disc, kit.Mesh("coin", () => Mesh.Cylinder(0.45f, 0.12f, 28)), LevelLooks.Coin(kit)), 0.5f, still: true);
        build.Coins.Add(disc.Transform);
        return coin;
    }
}
