/*
 * Fixes the edge cases of the number helpers, the animation curves and the game events. These
 * tests need no harness or running engine: each calls the code directly with values chosen at
 * ties, wrap-around points or range ends, and compares floats to four or five decimals where
 * rounding could show.
 */
namespace Rollway.Engine.Tests.Core;

public sealed class MathTests
{
    /// <summary>
    /// 0.5 is a tie between 0 and 1 and goes to the even 0, while 1.5 and 2.5 both go to 2. 2.51 is
    /// no tie, so it goes to the nearer 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.51f, 3)]
    public void Rounding_sends_halves_to_the_even_neighbour(float value, int expected) =>
        Assert.Equal(expected, MathUtil.RoundToEven(value));

    /// <summary>
    /// From 350 to 10 the plain difference is -340, and adding a full turn gives 20. An exact half
    /// turn comes out as +180, and whole turns drop out: 720 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 30f, 30f)]
    public void Delta_angle_is_the_shortest_signed_turn(float from, float to, float expected) =>
        Assert.Equal(expected, MathUtil.DeltaAngle(from, to), 4);

    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(190f, 360f, 190f)]
    public void Repeat_wraps_into_the_range(float value, float length, float expected) =>
        Assert.Equal(expected, MathUtil.Repeat(value, length), 4);

    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(45f, 45f)]
    public void Wrapping_an_angle_keeps_it_within_a_half_turn(float value, float expected) =>
        Assert.Equal(expected, MathUtil.WrapAngle180(value), 4);

    [Fact]
    public void Curves_interpolate_between_keys_and_clamp_outside_them()
    {
        var ease = Curve.EaseInOut();
        Assert.Equal(0f, ease.Evaluate(-1f));
        Assert.Equal(0f, ease.Evaluate(0f));
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.True(ease.Evaluate(0.1f) < 0.1f, "eases in");
        Assert.True(ease.Evaluate(0.9f) > 0.9f, "eases out");
        Assert.Equal(1f, ease.Evaluate(2f));

        var linear = Curve.Linear();
        Assert.Equal(0.25f, linear.Evaluate(0.25f), 5);
        Assert.Equal(1f, linear.Evaluate(5f));

        // The first span rises from 0 to 2 with slope 2 at both ends, so it is a straight line and
        // gives 1 halfway. The second has level ends at 2 and stays there.
        var stepped = new Curve(new CurveKey(0, 0, 0, 2), new CurveKey(1, 2, 2, 0), new CurveKey(2, 2));
        Assert.Equal(1f, stepped.Evaluate(0.5f), 5);
        Assert.Equal(2f, stepped.Evaluate(1.5f), 5);
    }

    [Fact]
    public void Events_run_listeners_in_binding_order_and_do_nothing_without_listeners()
    {
        var order = new List<int>();
        var empty = new GameEvent();
        empty.Invoke();

        var evt = new GameEvent<int>();
        evt.AddListener(v => order.Add(v * 1));
        evt.AddListener(v => order.Add(v * 10));
        evt.Invoke(2);
        Assert.Equal([2, 20], order);
    }
}
