using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>
/// "finish": the end of the level at <see cref="PlacedPiece.At"/>: a chequered gate over the line (the win
/// volume), confetti cannons on its pillars, and a walled plaza behind it with a turntable where the
/// ball is pushed at the win and an end camera that watches it there.
/// </summary>
public sealed class FinishPiece : PlacedPiece
{
    public const float PlazaWidth = 10f;
    public const float PlazaLength = 12f;

    /// <summary>Width between the gate's pillars; 0 takes the level's track width.</summary>
    public float Width { get; set; }

    public override string? Check() => Within("width", Width, 0f, PlazaWidth - 1.5f);

    internal override void Build(LevelBuild build)
    {
        var kit = build.Kit;
        var gateWidth = (Width > 0f ? Width : build.File.Width) + 1f;
        var start = build.Cursor.Moved(At);
        build.Cursor = start;
        new StraightPiece { Length = PlazaLength, Width = PlazaWidth }.Build(build);
        var wallSize = new Vector3(PlazaWidth + 2f * LevelLooks.RailWidth, 1.6f, 0.6f);
        var back = build.Part("Finish Wall", new Vector3(0f, 0.8f - LevelLooks.TrackThickness * 0.5f, 0.3f), layer: GameLayers.GroundLayer);
        back.AddComponent<BoxCollider>().Size = wallSize;
        LevelBuild.Draw(back, kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"box {wallSize.X} {wallSize.Y} {wallSize.Z}"), () => Mesh.Cube(wallSize)), LevelLooks.Checker(kit));

        var gate = build.Part("Finish", new Vector3(0f, 0f, 1.5f), at: start);
        var line = gate.AddComponent<BoxCollider>();
        line.IsTrigger = true;
        line.Center = new Vector3(0f, 2f, 0f);
        line.Size = new Vector3(gateWidth, 4f, 1f);
        build.Tag(gate, AllTags.Win);
        build.Finish = gate.Transform;
        BuildGate(build, gate, gateWidth);

        var endPoint = build.Part("End Point", new Vector3(0f, LevelFile.BallRadius, PlazaLength * 0.6f), at: start);
        var turntable = LevelBuild.Child(endPoint, "Turntable", new Vector3(0f, 0.03f - LevelFile.BallRadius, 0f));
        LevelBuild.Draw(turntable, kit.Mesh("turntable", () => Mesh.Cylinder(2.6f, 0.06f, 40)), LevelLooks.Checker(kit));

        // Beside the plaza, over its low side rail: the back wall is never between the lens and the turntable.
        var cameraAt = start.ToLevel(new Vector3(7f, 5f, PlazaLength * 0.6f - 3f));
        var endCamera = new GameObject($"End Camera {build.PieceNumber}", build.Root.Transform);
        endCamera.Transform.SetLocalPositionAndRotation(cameraAt, QuaternionUtil.LookRotation(endPoint.Transform.LocalPosition - cameraAt, Vector3.UnitY));
        endCamera.AddComponent<VirtualCamera>().Priority = 100;
        endCamera.SetActive(false);

        LevelWorld.AttachFinish(gate, endCamera, endPoint.Transform);
    }

    private static void BuildGate(LevelBuild build, GameObject gate, float gateWidth)
    {
        var kit = build.Kit;
        const float height = 4.4f;
        var pillar = kit.Mesh("finish pillar", () => Mesh.Cube(new Vector3(0.7f, height, 0.7f)));
        var cannons = gate.AddComponent<FinishCelebration>();
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = side * (gateWidth * 0.5f + 0.35f);
            LevelBuild.Draw(LevelBuild.Child(gate, "Pillar", new Vector3(x, height * 0.5f, 0f)), pillar, LevelLooks.Striped(kit, build.Palette.Accent));
            // Each cannon fires up and inward over the line.
            var cannon = LevelBuild.Child(gate, "Confetti Cannon", new Vector3(x, height, 0f), QuaternionUtil.Euler(0f, 0f, side * 25f)).AddComponent<ParticleEffect>();
            ParticlePresets.Confetti(cannon);
            cannons.Cannons.Add(cannon);
        }
        var bannerSize = new Vector3(gateWidth + 1.4f, 1.1f, 0.5f);
        LevelBuild.Draw(LevelBuild.Child(gate, "Banner", new Vector3(0f, height - 0.2f, 0f)),
            kit.Mesh(string.Create(CultureInfo.InvariantCulture, $"box {bannerSize.X} {bannerSize.Y} {bannerSize.Z}"), () => Mesh.Cube(bannerSize)), LevelLooks.Checker(kit));
    }
}
