/*
 * Checks how virtual cameras drive the real one. The harness callback builds a Rig, whose
 * CameraDirector picks the live VirtualCamera and, during a step, writes its position, view
 * direction and field of view to the Camera. Tests move the target or switch cameras, step, and
 * compare positions. The tests without damping expect the exact place after one step; the damped
 * ones tell a gradual move from a cut. The last test checks screen and world conversions with a
 * camera alone.
 */
using System.Numerics;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Cameras;

public sealed class CameraRigTests
{
    /// <summary>
    /// Largest distance, in world units, at which AssertNear still takes two points as equal.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>A main camera with a director, a target, and one follow camera on an orbital follower.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Passing no aim also leaves LookAt empty, so the camera then only follows and is not
        /// turned toward the target.
        /// </summary>
        public Rig(OrbitalFollow body, Vector3 targetPosition, CameraAim? aim = null)
        {
            Target = new GameObject("Ball").Transform;
            Target.Position = targetPosition;
            var main = new GameObject("Main Camera");
            Camera = main.AddComponent<Camera>();
            // The director sits on the same object as the camera that it moves.
            Director = main.AddComponent<CameraDirector>();
            Follow = new GameObject("Follow Camera").AddComponent<VirtualCamera>();
            Follow.Follow = Target;
            Follow.LookAt = aim is null ? null : Target;
            Follow.Body = body;
            Follow.Aim = aim;
        }

        public Transform Target { get; }

        public Camera Camera { get; }

        public CameraDirector Director { get; }

        public VirtualCamera Follow { get; }
    }

    /// <summary>
    /// Without damping the camera reaches its place in one step, so a test can expect exact
    /// positions straight away.
    /// </summary>
    private static OrbitalFollow Rigid(Vector3 offset, float angle) => new() { FollowOffset = offset, OrbitAngle = angle, Damping = Vector3.Zero };

    /// <summary>
    /// The offset is turned about the vertical axis before it is added: at 90 degrees (0, 5, -7.5)
    /// becomes (-7.5, 5, 0), which puts the camera at (-6.5, 5, 2) for a target at (1, 0, 2). The y
    /// column is the target's height, not the camera's.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 2f - 7.5f)]
    [InlineData(90f, 1f - 7.5f, 0f, 2f)]
    [InlineData(-90f, 1f + 7.5f, 0f, 2f)]
    [InlineData(180f, 1f, 0f, 2f + 7.5f)]
    public void Orbital_follower_puts_the_camera_at_target_plus_offset_turned_by_the_orbit_angle(float angle, float x, float y, float z)
    {
        Rig rig = null!;
        // The callback runs while the harness is being constructed, so rig is set by the time the
        // next line uses it.
        using var harness = new EngineHarness(_ => rig = new Rig(Rigid(new Vector3(0f, 5f, -7.5f), angle), new Vector3(1f, y, 2f), new AimComposer { HorizontalDamping = 0f, VerticalDamping = 0f }));
        harness.Step();

        AssertNear(new Vector3(x, 5f, z), rig.Camera.Transform.Position);
        // The aim keeps the target in the middle of the view.
        var toTarget = Vector3.Normalize(rig.Target.Position - rig.Camera.Transform.Position);
        Assert.True(Vector3.Dot(rig.Camera.Transform.Forward, toTarget) > 0.9999f);
    }

    [Fact]
    public void Director_follows_the_live_camera_every_frame_and_leaves_the_view_alone_while_disabled()
    {
        Rig rig = null!;
        using var harness = new EngineHarness(_ => rig = new Rig(Rigid(new Vector3(0f, 5f, -7.5f), 0f), Vector3.Zero));
        harness.Step();
        AssertNear(new Vector3(0f, 5f, -7.5f), rig.Camera.Transform.Position);

        // The camera keeps its offset from the target: 10 - 7.5 = 2.5.
        rig.Target.Position = new Vector3(0f, 0f, 10f);
        harness.Step();
        AssertNear(new Vector3(0f, 5f, 2.5f), rig.Camera.Transform.Position);

        // With the director off the target moves on to 30, but the view must stay at 2.5. Once it
        // is enabled again, a single step brings the view to 30 - 7.5 = 22.5.
        rig.Director.Enabled = false;
        rig.Target.Position = new Vector3(0f, 0f, 30f);
        harness.Step(5);
        AssertNear(new Vector3(0f, 5f, 2.5f), rig.Camera.Transform.Position);

        rig.Director.Enabled = true;
        harness.Step();
        AssertNear(new Vector3(0f, 5f, 22.5f), rig.Camera.Transform.Position);
    }

    [Fact]
    public void Offset_changes_made_in_late_update_show_in_the_same_frame()
    {
        Rig rig = null!;
        using var harness = new EngineHarness(_ =>
        {
            rig = new Rig(Rigid(new Vector3(0f, 5f, -7.5f), 0f), Vector3.Zero);
            rig.Target.GameObject.AddComponent<OffsetChanger>().Body = (OrbitalFollow)rig.Follow.Body!;
        });
        // One step only: if the director placed the camera before LateUpdate had run, the old
        // offset would still show here.
        harness.Step();

        AssertNear(new Vector3(0f, 3f, -9f), rig.Camera.Transform.Position);
    }

    private sealed class OffsetChanger : Component
    {
        public OrbitalFollow? Body { get; set; }

        /// <summary>
        /// Sets the same offset in each frame, late enough that only a director running after
        /// LateUpdate picks it up at once.
        /// </summary>
        protected override void LateUpdate() => Body!.FollowOffset = new Vector3(0f, 3f, -9f);
    }

    [Fact]
    public void A_higher_priority_camera_cuts_in_and_the_follow_camera_takes_over_again_when_it_goes()
    {
        Rig rig = null!;
        VirtualCamera end = null!;
        using var harness = new EngineHarness(_ =>
        {
            // Damping is on here, unlike in the tests above, so that a cut can be told from a
            // gradual move.
            rig = new Rig(new OrbitalFollow { FollowOffset = new Vector3(0f, 5f, -7.5f), Damping = Vector3.One }, Vector3.Zero);
            end = new GameObject("End Camera").AddComponent<VirtualCamera>();
            end.Transform.Position = new Vector3(20f, 8f, 40f);
            // Outranks the follow camera, but only while its object is active, so the follow
            // camera is live at first.
            end.Priority = 20;
            end.FieldOfView = 40f;
            end.GameObject.SetActive(false);
        });
        harness.Step();
        Assert.Same(rig.Follow, rig.Director.ActiveVirtualCamera);

        end.GameObject.SetActive(true);
        // The end camera is given no body, so it stays where its transform is, and it still turns
        // toward its LookAt target. The target is at the origin, so the expected direction is its
        // own position negated.
        end.LookAt = rig.Target;
        harness.Step();
        Assert.Same(end, rig.Director.ActiveVirtualCamera);
        AssertNear(new Vector3(20f, 8f, 40f), rig.Camera.Transform.Position);
        Assert.Equal(40f, rig.Camera.FieldOfView);
        Assert.True(Vector3.Dot(rig.Camera.Transform.Forward, Vector3.Normalize(-end.Transform.Position)) > 0.9999f);

        // Meanwhile the ball moved far; back on the follow camera the view cuts, it does not sweep.
        rig.Target.Position = new Vector3(0f, 0f, 100f);
        end.GameObject.SetActive(false);
        harness.Step();
        Assert.Same(rig.Follow, rig.Director.ActiveVirtualCamera);
        // 100 - 7.5 = 92.5 exactly. Had damping been applied across the switch, the camera would
        // still be far behind.
        AssertNear(new Vector3(0f, 5f, 92.5f), rig.Camera.Transform.Position);
    }

    [Fact]
    public void Depth_damping_lets_the_camera_trail_and_catch_up_and_time_scale_zero_freezes_it()
    {
        Rig rig = null!;
        // Only depth is damped, so the trailing shows in z alone.
        using var harness = new EngineHarness(_ => rig = new Rig(new OrbitalFollow { FollowOffset = new Vector3(0f, 5f, -7.5f), XDamping = 0f, YDamping = 0f, ZDamping = 0.5f }, Vector3.Zero));
        harness.Step();

        rig.Target.Position = new Vector3(0f, 0f, 10f);
        harness.Step();
        var trailing = rig.Camera.Transform.Position.Z;
        // After one frame the camera must have left -7.5 by at least 0.1 and still be at least 1
        // short of its goal of 2.5.
        Assert.InRange(trailing, -7.5f + 0.1f, 2.5f - 1f);

        // Damping runs on scaled time, so ten frames at scale zero must not bring the camera any
        // closer.
        harness.Runtime.Time.TimeScale = 0f;
        harness.Step(10);
        Assert.Equal(trailing, rig.Camera.Transform.Position.Z, 4);

        harness.Runtime.Time.TimeScale = 1f;
        harness.StepSeconds(0.5f);
        // After the damping time only about 1% of the way is left.
        Assert.InRange(rig.Camera.Transform.Position.Z, 2.5f - 0.2f, 2.5f);
    }

    [Fact]
    public void Reactivated_follow_camera_snaps_to_its_target_instead_of_sweeping()
    {
        Rig rig = null!;
        using var harness = new EngineHarness(_ => rig = new Rig(new OrbitalFollow { FollowOffset = new Vector3(0f, 5f, -7.5f), Damping = Vector3.One }, Vector3.Zero));
        harness.Step(3);

        // Switched off and on again without a frame in between. Activation alone has to drop the
        // damping state, or the camera would start moving from -7.5 toward 42.5.
        rig.Follow.GameObject.SetActive(false);
        rig.Target.Position = new Vector3(0f, 0f, 50f);
        rig.Follow.GameObject.SetActive(true);
        harness.Step();

        AssertNear(new Vector3(0f, 5f, 42.5f), rig.Camera.Transform.Position);
    }

    [Fact]
    public void Stages_are_found_by_type_and_a_template_copy_gets_its_own_body()
    {
        Rig rig = null!;
        using var harness = new EngineHarness(_ => rig = new Rig(Rigid(new Vector3(0f, 5f, -7.5f), 0f), Vector3.Zero, new AimComposer()));

        Assert.Same(rig.Follow.Body, rig.Follow.GetStage<OrbitalFollow>());
        // A stage is also found by its base type, so code can ask for PositionFollow without
        // knowing which follower is in use.
        Assert.Same(rig.Follow.Body, rig.Follow.GetStage<PositionFollow>());
        Assert.Same(rig.Follow.Aim, rig.Follow.GetStage<AimComposer>());

        var copy = EngineObject.Instantiate(rig.Follow);
        // Body is an object that the camera refers to. If the copy shared it, turning the copy to
        // 45 degrees would turn the original as well.
        Assert.NotSame(rig.Follow.Body, copy.Body);
        copy.GetStage<OrbitalFollow>()!.OrbitAngle = 45f;
        Assert.Equal(0f, rig.Follow.GetStage<OrbitalFollow>()!.OrbitAngle);
    }

    [Fact]
    public void Screen_points_and_rays_agree_and_right_of_the_screen_is_right_of_the_camera()
    {
        Camera camera = null!;
        using var harness = new EngineHarness(_ =>
        {
            camera = new GameObject("Main Camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 3f, -6f);
            // Comes after the position is set, because the direction is worked out from where the
            // camera stands.
            camera.Transform.LookAt(Vector3.Zero);
        });
        var screen = harness.Runtime.Screen;

        // The ray through the centre of the screen must run along the camera's forward direction.
        var middle = camera.ScreenPointToRay(new Vector2(screen.Width / 2f, screen.Height / 2f));
        AssertNear(camera.Transform.Forward, middle.Direction);

        // The camera stands at negative z and looks toward the origin, so its right is world +x. A
        // mirrored projection would fail here.
        var right = camera.ScreenPointToRay(new Vector2(screen.Width * 0.9f, screen.Height / 2f));
        Assert.True(Vector3.Dot(right.Direction, Vector3.UnitX) > 0.1f);
        // Screen y grows upward: 0.9 of the height is near the top, where rays point higher than
        // in the middle.
        var top = camera.ScreenPointToRay(new Vector2(screen.Width / 2f, screen.Height * 0.9f));
        Assert.True(top.Direction.Y > middle.Direction.Y);

        var point = new Vector3(1.5f, 0.5f, 2f);
        var onScreen = camera.WorldToScreenPoint(point);
        Assert.True(onScreen.X > screen.Width / 2f);
        // The whole result is passed back. It has to carry depth along with the two screen
        // coordinates, or the point could not be found again.
        AssertNear(point, camera.ScreenToWorldPoint(onScreen));
        Assert.Same(camera, Camera.Main);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // A position containing NaN fails too, since a comparison with NaN is false.
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
