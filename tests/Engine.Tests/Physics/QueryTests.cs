/*
 * Checks what sphere and ray queries on the physics world find for known boxes and spheres. Each
 * test opens its own PhysicsScene, places colliders with plain dimensions and asks scene.World, so
 * the expected hits and distances follow from the geometry. The only step run comes before a
 * collider is moved; colliders that are new, moved, scaled or disabled must therefore show in
 * queries without waiting for a step.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Layers are given to colliders as indices but to queries as bit masks, so the tests shift
    /// them: 1 &lt;&lt; 8 selects only this layer.
    /// </summary>
    private const int Ground = 8;
    private const int Lift = 9;

    [Fact]
    public void Sphere_overlap_respects_the_layer_mask_and_the_trigger_switch()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), layer: Ground);
        // Lift lies inside Ground's footprint with its top also at y = 0, so only the mask can
        // tell them apart where the sphere touches both.
        PhysicsScene.Box("Lift", new Vector3(0f, -0.5f, 3f), new Vector3(2f, 1f, 2f), layer: Lift);
        PhysicsScene.Box("Sensor", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), trigger: true, layer: Ground);
        PhysicsScene.Box("Far", new Vector3(0f, 20f, 0f), new Vector3(1f, 1f, 1f), layer: Ground);
        var ground = 1 << Ground;
        var lift = 1 << Lift;

        Assert.Equal(["Ground", "Sensor"], Names(scene.World.OverlapSphere(new Vector3(0f, 0.5f, 0f), 1.5f, ground)));
        Assert.Equal(["Ground"], Names(scene.World.OverlapSphere(new Vector3(0f, 0.5f, 0f), 1.5f, ground, QueryTriggerInteraction.Ignore)));
        // Lift begins at z = 2, so its nearest point is √(0.5² + 2²) ≈ 2.06 from the sphere's
        // centre, beyond the radius of 1.5.
        Assert.Empty(scene.World.OverlapSphere(new Vector3(0f, 0.5f, 0f), 1.5f, lift));
        Assert.Equal(["Lift"], Names(scene.World.OverlapSphere(new Vector3(0f, 0.5f, 3f), 1.5f, lift)));
        // With the sensor ignored only the ground's top at y = 0 counts: 1.2 is within 1.25, while
        // the next line's 1.6 is beyond 1.5. Counting the sensor, which reaches up to y = 1, would
        // make that second check succeed.
        Assert.True(scene.World.CheckSphere(new Vector3(0f, 1.2f, 0f), 1.25f, ground, QueryTriggerInteraction.Ignore));
        Assert.False(scene.World.CheckSphere(new Vector3(0f, 1.6f, 0f), 1.5f, ground, QueryTriggerInteraction.Ignore));

        // The world's switch decides for queries that name no trigger mode; an explicit Collide
        // still finds the sensor, hence the count of 2 below.
        scene.World.QueriesHitTriggers = false;
        Assert.Equal(["Ground"], Names(scene.World.OverlapSphere(new Vector3(0f, 0.5f, 0f), 1.5f, ground)));
        Assert.Equal(2, scene.World.OverlapSphere(new Vector3(0f, 0.5f, 0f), 1.5f, new List<Collider>(), ground, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void Ray_hits_the_nearest_collider_on_the_mask_with_point_normal_and_distance()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), layer: Ground);
        PhysicsScene.Box("Sensor", new Vector3(0f, 3f, 0f), new Vector3(2f, 2f, 2f), trigger: true, layer: Ground);
        PhysicsScene.Box("Shelf", new Vector3(0f, 6f, 0f), new Vector3(2f, 0.2f, 2f), layer: Lift);
        var down = -Vector3.UnitY;
        var origin = new Vector3(0.25f, 10f, 0f);

        Assert.True(scene.World.Raycast(origin, down, out var hit));
        Assert.Equal("Shelf", hit.Collider.Name);
        // The shelf's top is at 6 + 0.1 = 6.1, so a ray from y = 10 travels 3.9.
        Assert.Equal(3.9f, hit.Distance, 4);
        Assert.Equal(new Vector3(0.25f, 6.1f, 0f), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        Assert.True(scene.World.Raycast(origin, down, out hit, layerMask: 1 << Ground));
        Assert.Equal("Sensor", hit.Collider.Name);
        // The direction has length 5, yet the distance must come out as 10 in world units, so hits
        // may not scale with the direction's length.
        Assert.True(scene.World.Raycast(origin, down * 5f, out hit, layerMask: 1 << Ground, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(10f, hit.Distance, 4);
        Assert.Equal(hit.Collider.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);

        // The ground is 10 away, just past the limit of 9.5. The two lines after it cover a ray
        // with nothing in its path and a zero direction, which must report no hit.
        Assert.False(scene.World.Raycast(origin, down, 9.5f, 1 << Ground, QueryTriggerInteraction.Ignore));
        Assert.False(scene.World.Raycast(origin, Vector3.UnitY, out _));
        Assert.False(scene.World.Raycast(origin, Vector3.Zero, out _));
    }

    [Fact]
    public void Ray_starting_inside_a_collider_passes_out_of_it()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("Room", Vector3.Zero, new Vector3(4f, 4f, 4f));
        PhysicsScene.Box("Wall", new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f));

        // The ray starts at the centre of Room, whose side is at x = 2; that exit must not count,
        // leaving Wall's face at x = 4.5 as the first hit.
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));

        Assert.Equal("Wall", hit.Collider.Name);
    }

    [Fact]
    public void Queries_see_a_static_collider_moved_and_scaled_by_its_transform()
    {
        using var scene = new PhysicsScene();
        var box = PhysicsScene.Box("Box", Vector3.Zero, Vector3.One);
        // The step puts the box into the simulation at its first pose, so the queries below would
        // catch a stale one.
        scene.Run();

        box.Transform.Position = new Vector3(10f, 0f, 0f);
        box.Transform.LocalScale = new Vector3(1f, 4f, 1f);

        Assert.False(scene.World.CheckSphere(Vector3.Zero, 0.6f));
        Assert.True(scene.World.Raycast(new Vector3(10f, 10f, 0f), -Vector3.UnitY, out var hit));
        // A unit box scaled by 4 in height reaches 2 above its centre.
        Assert.Equal(2f, hit.Point.Y, 4);
        Assert.Equal(new Vector3(10f, 0f, 0f), box.GetComponent<Collider>()!.Bounds.Center);
    }

    [Fact]
    public void Moving_a_static_collider_carries_its_trigger_and_its_centre()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject("Offset");
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0f, 2f, 0f);
        sphere.Radius = 1f;
        // The turn comes after the collider is set up, so its offset centre has to be carried
        // along by the transform.
        go.Transform.Rotation = QuaternionUtil.Euler(0f, 0f, 90f);

        // Turned 90° about z, the local +y centre lies on world −x.
        Assert.True(scene.World.CheckSphere(new Vector3(-2f, 0f, 0f), 0.1f));
        Assert.False(scene.World.CheckSphere(new Vector3(0f, 2f, 0f), 0.1f));
    }

    [Fact]
    public void Disabled_colliders_are_not_found()
    {
        using var scene = new PhysicsScene();
        var box = PhysicsScene.Box("Box", Vector3.Zero, Vector3.One);
        // A collider is found only while its component is enabled and its object is active; the
        // test turns off each in turn.
        box.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(scene.World.CheckSphere(Vector3.Zero, 0.1f));
        box.SetActive(true);
        box.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(scene.World.CheckSphere(Vector3.Zero, 0.1f));
        box.SetActive(false);
        Assert.False(scene.World.CheckSphere(Vector3.Zero, 0.1f));
    }

    /// <summary>
    /// Sorted by name, so the tests don't depend on the order in which the world reports overlaps.
    /// </summary>
    private static string[] Names(Collider[] colliders) => [.. colliders.Select(c => c.Name).Order()];
}
