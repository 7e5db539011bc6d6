/*
 * Runs the demo component in a small scene built in code and checks what it does on two kinds of
 * contact: landing on a solid platform and entering a trigger tagged as the win. The ball first
 * falls onto the floor, then is moved straight onto the finish. Box builds both obstacles, which
 * differ mainly in their tag and in being solid or a trigger.
 */
using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

namespace Rollway.Game.Tests.Essentials;

public sealed class DemoTests
{
    [Fact]
    public void The_demo_colours_platforms_it_touches_and_goes_home_at_the_finish()
    {
        using var harness = GameHarness.Create(_ => { });
        var floorMaterial = new Material("Test", Color.White);
        // A box one unit high centred at -1 has its top at -0.5, so the ball, with radius 0.5 and
        // starting at height 2, falls 2 units before it touches.
        var floor = Box("Floor", AllTags.Platform, new Vector3(0, -1, 0), new Vector3(10, 1, 10), trigger: false, floorMaterial);
        var finish = Box("Finish", AllTags.Win, new Vector3(30, 0, 0), new Vector3(2, 2, 2), trigger: true, new Material("Test", Color.White));

        var ball = new GameObject("Demo Ball");
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<MeshRenderer>().SharedMaterial = new Material("Test", Color.White);
        ball.AddComponent<Demo>();
        harness.StepSeconds(1.5f);

        Assert.Contains("Floor : Triggered", harness.Messages);
        Assert.Equal(Color.Green, ball.GetComponent<MeshRenderer>()!.Material!.BaseColor);
        Assert.NotEqual(Color.White, floor.GetComponent<MeshRenderer>()!.Material!.BaseColor);

        ball.Transform.Position = finish.Transform.Position;
        harness.Step(3);
        Assert.Contains("Finish : Triggered : Level Completed", harness.Messages);
        // The finish is about 30 units away, so a distance under 1 shows that the ball was sent
        // back; the slack allows for the fall since then.
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), ball.Transform.Position) < 1f);
    }

    private static GameObject Box(string name, string tag, Vector3 position, Vector3 size, bool trigger, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        go.AddComponent<TagComponent>().Tag = new Tag(tag);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube();
        renderer.SharedMaterial = material;
        return go;
    }
}
