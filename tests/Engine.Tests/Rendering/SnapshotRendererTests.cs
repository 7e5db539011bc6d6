using System.Numerics;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Rendering;

public sealed class SnapshotRendererTests
{
    private static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var part = new GameObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }

    [Fact]
    public void A_model_is_drawn_fitted_with_the_nearest_surface_in_front_and_turns_with_the_yaw()
    {
        using var harness = new EngineHarness(_ => { });
        var model = harness.Runtime.Content.CreateTemplateObject("Model");
        // A big red ball with a small blue one in front of it (the viewer looks along +z) and a green one to its right.
        Part(model, "Body", Mesh.Sphere(0.5f, 32, 16), new Material("Red", Color.Red) { Unlit = true }, Vector3.Zero);
        Part(model, "Front", Mesh.Sphere(0.15f, 16, 8), new Material("Blue", Color.Blue) { Unlit = true }, new Vector3(0f, 0f, -0.5f));
        Part(model, "Side", Mesh.Sphere(0.15f, 16, 8), new Material("Green", Color.Green) { Unlit = true }, new Vector3(0.5f, 0f, 0f));
        var renderer = new SnapshotRenderer("Test", 64) { Pitch = 0f };

        renderer.Render(model, 0f);
        var picture = renderer.Target;
        Assert.Equal(Color.Blue, picture.GetPixel(32, 32));
        Assert.Equal(Color.Red, picture.GetPixel(32, 20));
        Assert.Equal(0f, picture.GetPixel(1, 1).A);
        var right = picture.GetPixel(56, 32);
        Assert.Equal(Color.Green, right);

        // A quarter turn (+z toward +x) brings the ball on +x round to the front.
        var version = picture.Version;
        renderer.Render(model, 90f);
        Assert.Equal(Color.Green, picture.GetPixel(32, 32));
        Assert.True(picture.Version > version, "a new render marks the picture for upload");
    }

    [Fact]
    public void Light_and_see_through_materials_shade_the_picture()
    {
        using var harness = new EngineHarness(_ => { });
        var model = harness.Runtime.Content.CreateTemplateObject("Model");
        Part(model, "Body", Mesh.Sphere(0.5f, 32, 16), new Material("White", Color.White) { Smoothness = 0f }, Vector3.Zero);
        var lit = SnapshotRenderer.Snapshot(model, "Lit", 64);
        // The light comes from the upper left: that side is brighter than the lower right.
        Assert.True(lit.GetPixel(20, 20).R > lit.GetPixel(44, 44).R + 0.2f);

        var glass = harness.Runtime.Content.CreateTemplateObject("Glass");
        Part(glass, "Shell", Mesh.Sphere(0.5f, 32, 16), new Material("Glass", Color.White.WithAlpha(0.3f)) { Unlit = true }, Vector3.Zero);
        var seeThrough = SnapshotRenderer.Snapshot(glass, "Glass", 64);
        Assert.InRange(seeThrough.GetPixel(32, 32).A, 0.2f, 0.6f);
    }
}
