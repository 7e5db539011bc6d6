/*
 * Checks how a MeshRenderer shares or copies its material and when it counts as drawable. The
 * objects are built in the harness's setup callback and handed out through captured variables,
 * which are filled by the time the constructor returns.
 */
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Rendering;

public sealed class MeshRendererTests
{
    [Fact]
    public void Changing_a_renderers_own_material_leaves_the_shared_one_and_other_objects_alone()
    {
        var shared = new Material("Platform", Color.White);
        MeshRenderer a = null!, b = null!;
        using var harness = new EngineHarness(_ =>
        {
            a = new GameObject("A").AddComponent<MeshRenderer>();
            b = new GameObject("B").AddComponent<MeshRenderer>();
            a.SharedMaterial = shared;
            b.Material = shared;
        });

        // Reading Material gives the renderer a copy of its own, and the colour goes onto that
        // copy. From then on SharedMaterial returns the copy as well, and further reads return the
        // same one. Assigning Material, as for b, makes no copy.
        a.Material!.Color = Color.Green;

        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Green, a.SharedMaterial!.Color);
        Assert.Same(a.Material, a.Material);

        var copy = EngineObject.Instantiate(b.GameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, copy.SharedMaterial);
        copy.Material!.Color = Color.Red;
        Assert.Equal(Color.White, shared.Color);
    }

    /// <summary>
    /// Enabling and activating show in the world's list at once, without a step. Destroying is
    /// checked after one step.
    /// </summary>
    [Fact]
    public void Only_enabled_renderers_of_active_objects_are_drawn()
    {
        MeshRenderer renderer = null!;
        using var harness = new EngineHarness(_ =>
        {
            renderer = new GameObject("Piece").AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Cube();
        });
        var world = RenderWorld.Of(harness.Runtime);
        Assert.Contains(renderer, world.Renderers);

        renderer.Enabled = false;
        Assert.DoesNotContain(renderer, world.Renderers);
        renderer.Enabled = true;
        renderer.GameObject.SetActive(false);
        Assert.DoesNotContain(renderer, world.Renderers);
        // Made active again first, so that its absence at the end is due to Destroy and not to the
        // inactive object.
        renderer.GameObject.SetActive(true);
        EngineObject.Destroy(renderer.GameObject);
        harness.Step();
        Assert.DoesNotContain(renderer, world.Renderers);
    }
}
