using System.Numerics;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Physics;

/// <summary>
/// A scene loaded in the background has its static meshes built before its activation; the ball
/// must then roll exactly as over the same level made on the spot, also when the level was changed
/// between the preparation and the activation.
/// </summary>
public sealed class PreparedSceneTests
{
    public enum Change { None, ScaledAfterPreparing, MeshSetAgainAfterPreparing, MovedAfterPreparing }

    [Theory]
    [InlineData(Change.None)]
    [InlineData(Change.ScaledAfterPreparing)]
    [InlineData(Change.MeshSetAgainAfterPreparing)]
    [InlineData(Change.MovedAfterPreparing)]
    public void A_ball_on_a_prepared_mesh_rolls_bit_for_bit_as_on_a_mesh_made_on_the_spot(Change change)
    {
        var prepared = Roll(change, prepareAhead: true);
        var onTheSpot = Roll(change, prepareAhead: false);

        Assert.Equal(onTheSpot.Length, prepared.Length);
        Assert.True(onTheSpot[^1].Y < onTheSpot[0].Y - 0.5f, "the ball did not roll down the slope");
        for (var i = 0; i < prepared.Length; i++)
            Assert.True(SameBits(prepared[i], onTheSpot[i]), $"step {i}: {prepared[i]} against {onTheSpot[i]}");
    }

    /// <summary>
    /// The ball's positions over 150 steps after the level scene's activation. Ahead: the slope is
    /// built by the scene's composition (so it is prepared before activation) and changed while
    /// activation is held; otherwise the slope, already changed, is made by a component's awake on activation.
    /// </summary>
    private static Vector3[] Roll(Change change, bool prepareAhead)
    {
        using var harness = new EngineHarness(_ => { }, frameDelta: PhysicsScene.Step);
        GameObject? built = null;
        harness.Runtime.Scenes.Register("Level", _ =>
        {
            if (prepareAhead)
                built = Slope(Change.None);
            else
                new GameObject("Maker").AddComponent<SlopeMaker>().Change = change;
        });
        var load = harness.Runtime.Scenes.LoadSceneAsync("Level")!;
        load.AllowSceneActivation = false;
        Assert.True(harness.StepUntil(() => load.Progress >= 0.9f, 20));
        if (prepareAhead)
            Apply(change, built!);
        load.AllowSceneActivation = true;

        harness.Step();
        Assert.True(load.IsDone);
        var ball = GameObject.Find("Ball")!.Transform;
        var path = new Vector3[150];
        for (var i = 0; i < path.Length; i++)
        {
            path[i] = ball.Position;
            harness.Step();
        }
        Assert.Empty(harness.Errors);
        return path;
    }

    private sealed class SlopeMaker : Component
    {
        public Change Change { get; set; }

        protected override void Awake() => Apply(Change, Slope(Change.None));
    }

    /// <summary>A bumpy slope of 8 x 8 quads falling along +x, and a ball set on its top.</summary>
    private static GameObject Slope(Change change)
    {
        var slope = new GameObject("Slope");
        var (vertices, indices) = Grid(lift: 0f);
        slope.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        Apply(change, slope);
        var ball = PhysicsScene.Ball(new Vector3(0.7f, 0.6f, 4.3f));
        ball.GameObject.Transform.Position += new Vector3(0f, Height(0.7f, 4.3f, 0f), 0f);
        return slope;
    }

    private static void Apply(Change change, GameObject slope)
    {
        switch (change)
        {
            case Change.ScaledAfterPreparing:
                slope.Transform.LocalScale = new Vector3(1.25f, 1f, 1f);
                break;
            case Change.MeshSetAgainAfterPreparing:
                var (vertices, indices) = Grid(lift: 0.15f);
                slope.GetComponent<MeshCollider>()!.SetMesh(vertices, indices);
                break;
            case Change.MovedAfterPreparing:
                slope.Transform.Position = new Vector3(0f, -0.1f, 0.2f);
                break;
        }
    }

    private static (Vector3[] Vertices, int[] Indices) Grid(float lift)
    {
        const int n = 8;
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (var z = 0; z <= n; z++)
        {
            for (var x = 0; x <= n; x++)
                vertices[z * (n + 1) + x] = new Vector3(x, Height(x, z, lift), z);
        }
        var indices = new List<int>();
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var a = z * (n + 1) + x;
                indices.AddRange([a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2]);
            }
        }
        return (vertices, [.. indices]);
    }

    private static float Height(float x, float z, float lift) => -0.35f * x + 0.05f * MathF.Sin(x * 2.1f + z * 1.3f) + lift * MathF.Cos(z);

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
