using PlaneGame;

namespace Lumora.App.Tests.Plane;

public sealed class PlaneRulesTests
{
    [Theory]
    // x, velocity, delay, width, k, where it comes back (NaN: stays)
    [InlineData(-12.01f, -4f, 0f, 6f, 2, 14.5f)]          // a near stripe leaves on the left, comes back on the right
    [InlineData(-11.99f, -4f, 0f, 6f, 2, float.NaN)]
    [InlineData(-13.99f, -0.16f, 2f, 0.99f, 0, float.NaN)] // the balloon drifts on until x = -14
    [InlineData(-14.01f, -0.16f, 2f, 0.99f, 3, 12.245f)]
    [InlineData(39.99f, 0.9f, 28f, 1.6f, 0, float.NaN)]    // the raft waits until it is 40 out on the right
    [InlineData(40.01f, 0.9f, 28f, 1.6f, 1, -12.05f)]
    [InlineData(-40.01f, -3.1f, 28f, 1.6f, 0, 11.8f)]      // and on the left in flight
    [InlineData(12.01f, 0f, 0f, 6f, 0, -14f)]              // standing still counts as going right
    [InlineData(-1e9f, -2f, 1e12f, 14f, 0, float.NaN)]     // a town never wraps
    public void An_element_comes_back_just_outside_the_view_on_the_other_side(float x, float v, float delay, float width, int k, float expected)
    {
        float? got = PlaneRules.Wrap(x, v, delay, width, k);
        if (float.IsNaN(expected)) Assert.Null(got);
        else Assert.Equal(expected, got!.Value, 3);
    }

    [Theory]
    // shape, seconds in, rate, factor
    [InlineData(PlaneRules.Shape.Linear, 0.25, 2f, 0.5f)]
    [InlineData(PlaneRules.Shape.Linear, 3.0, 2f, 1f)]
    [InlineData(PlaneRules.Shape.Linear, -1.0, 2f, 0f)]
    [InlineData(PlaneRules.Shape.EaseIn, 1.0, 0.5f, 0.29289f)]   // 1 - cos(pi / 4)
    [InlineData(PlaneRules.Shape.EaseIn, 2.0, 0.5f, 1f)]
    [InlineData(PlaneRules.Shape.EaseOut, 1.0, 0.5f, 0.70711f)]  // sin(pi / 4)
    [InlineData(PlaneRules.Shape.EaseOut, 9.0, 0.5f, 1f)]
    public void Moves_follow_their_shape_and_stop_at_the_target(PlaneRules.Shape shape, double t, float rate, float expected)
        => Assert.Equal(expected, PlaneRules.Factor(shape, t, rate), 4);
}
