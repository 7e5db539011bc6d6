/*
 * Checks rotations, parenting and change tracking of transforms against poses worked out by hand.
 * The Euler tests call QuaternionUtil alone. The others first create an EngineHarness, then build
 * GameObjects and read their Transform back, and the harness is disposed when the test ends.
 * Comparisons of vectors go through Near, which allows a small distance between the two points
 * instead of asking for equal floats.
 */
using System.Numerics;
using Rollway.Engine.Testing;

namespace Rollway.Engine.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last two rows fix the order of the axes. With yaw 90 and roll 90, roll first takes up to
    /// -X and yaw then takes that to +Z; yaw first would leave up alone and end at -X.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // Positive yaw turns forward toward right; positive pitch turns forward down; positive roll turns right up.
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // z applies first, then x, then y.
        { new Vector3(0, 90, 90), Vector3.UnitY, Vector3.UnitZ },
        { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_follow_the_game_convention(Vector3 euler, Vector3 direction, Vector3 expected) =>
        Near(expected, Vector3.Transform(direction, QuaternionUtil.Euler(euler)));

    /// <summary>
    /// The angles must come back in the range they were set in, so a pitch of 300 may not return as
    /// -60. No row has a pitch of exactly 90 or 270, where yaw and roll turn about the same axis
    /// and can't be told apart.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(300f, 45f, 0f)]
    [InlineData(0f, 350f, 270f)]
    [InlineData(80f, 170f, 10f)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var back = QuaternionUtil.ToEuler(QuaternionUtil.Euler(x, y, z));
        Assert.True(QuaternionUtil.Angle(QuaternionUtil.Euler(x, y, z), QuaternionUtil.Euler(back)) < 0.01f);
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void Parenting_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        using var harness = new EngineHarness(_ => { });
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var child = new GameObject("Child").Transform;
        child.Position = new Vector3(10, 0, 5);
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 5), child.Position);
        // The world offset (0, 0, 5) turned back by the parent's 90 degree yaw is (-5, 0, 0), and
        // dividing by its scale of 2 gives -2.5.
        Near(new Vector3(-2.5f, 0, 0), child.LocalPosition);

        var other = new GameObject("Other").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), other.LocalPosition);
        // The other way round: local (0, 0, 1) is scaled to 2, turned to (2, 0, 0) and added to
        // the parent's (10, 0, 0).
        Near(new Vector3(12, 0, 0), other.Position);
        Near(Vector3.UnitX, other.Forward);

        parent.Position += new Vector3(0, 3, 0);
        Near(new Vector3(12, 3, 0), other.Position);
    }

    [Fact]
    public void Look_at_turns_forward_onto_the_target_and_keeps_up_upward()
    {
        using var harness = new EngineHarness(_ => { });
        var t = new GameObject("Eye").Transform;
        t.Position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(5, 0, 5));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.Forward);
        Near(Vector3.UnitY, t.Up);
        Assert.Equal(45f, t.EulerAngles.Y, 3);
    }

    [Fact]
    public void Moving_a_parent_advances_the_pose_version_of_its_children()
    {
        using var harness = new EngineHarness(_ => { });
        var parent = new GameObject("Lift").Transform;
        var ball = new GameObject("Ball", parent).Transform;
        // The world position is read before the version is taken, so the version belongs to a pose
        // already asked for and only the parent's move comes after it.
        _ = ball.Position;
        var version = ball.PoseVersion;
        parent.Position = new Vector3(0, 1, 0);
        Assert.NotEqual(version, ball.PoseVersion);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        using var harness = new EngineHarness(_ => { });
        var a = new GameObject("A").Transform;
        var b = new GameObject("B", a).Transform;
        // This would close a loop of parents. The call must leave the parent as it was and log an
        // error, not throw.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Contains(harness.Errors, l => l.Text.Contains("own descendant", StringComparison.Ordinal));
    }
}
