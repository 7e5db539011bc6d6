/*
 * Builds a pool from one Size. The root object carries both the trigger volume and the water tag,
 * while child objects hold the visible surface, the sand basin and the splash particles.
 * SplashOnEnter on the root is given those particles and the surface height.
 */
using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>"water": a pool whose surface's middle is at <see cref="PlacedPiece.At"/>, <see cref="Size"/> across and ahead. Falling in costs a life.</summary>
public sealed class WaterPiece : PlacedPiece
{
    public Vector2 Size { get; set; } = new(12f, 8f);

    public override string? Check() => Within("size[0]", Size.X, 0.5f, 2000f) ?? Within("size[1]", Size.Y, 0.5f, 2000f);

    internal override void Build(LevelBuild build)
    {
        var kit = build.Kit;
        var pool = build.Part("Water", At, Yaw);
        var volume = pool.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // With a height of 4, this centre puts the volume from 0.2 to 4.2 below the surface, so
        // touching the very top does not yet enter it.
        volume.Center = new Vector3(0f, -2.2f, 0f);
        volume.Size = new Vector3(Size.X, 4f, Size.Y);
        build.Tag(pool, AllTags.Water);

        var surface = LevelBuild.Child(pool, "Water Surface", Vector3.Zero);
        LevelBuild.Draw(surface, kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"plane {Size.X} {Size.Y}"), () => Mesh.Plane(Size.X, Size.Y, 2)),
            LevelLooks.Water(build, "Pool", 6f, Size));
        // The basin's top lies 0.05 under the water, so the two faces do not coincide, and its rim
        // shows 0.4 beyond each edge.
        var basin = LevelBuild.Child(pool, "Basin", new Vector3(0f, -0.65f, 0f));
        var basinSize = new Vector3(Size.X + 0.8f, 1.2f, Size.Y + 0.8f);
        LevelBuild.Draw(basin, kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"box {basinSize.X} {basinSize.Y} {basinSize.Z}"), () => Mesh.Cube(basinSize)),
            LevelLooks.Sand(build, 4f, Vector2.One));

        var splash = LevelBuild.Child(pool, "Splash", Vector3.Zero).AddComponent<ParticleEffect>();
        ParticlePresets.Splash(splash);
        var splasher = pool.AddComponent<SplashOnEnter>();
        splasher.Splash = splash;
        splasher.SurfaceY = pool.Transform.LocalPosition.Y;
    }
}
