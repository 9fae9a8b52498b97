using Zoom;

namespace Lumora.App.Tests.ZoomGame;

public sealed class ZoomRulesTests
{
    [Theory]
    // points, speed level set: a wandering mind, down to none at all, stops the zoom
    [InlineData(0f, 1)]
    [InlineData(10f, 1)]
    [InlineData(10.5f, 1)]
    [InlineData(50f, 1)]
    [InlineData(50.5f, 2)]
    [InlineData(60f, 2)]
    [InlineData(60.5f, 6)]
    [InlineData(100f, 6)]
    public void A_sensor_reading_sets_the_level_of_the_last_threshold_it_passes(float points, int level)
        => Assert.Equal(level, ZoomRules.SensorLevel(points));

    [Theory]
    // seconds into the sequence, depth in pictures
    [InlineData(0.0, 0.0)]
    [InlineData(4.0, 0.0)]
    [InlineData(59.0, 2.5)]     // half-way through the zoom's run (4 s to 114 s)
    [InlineData(114.0, 5.0)]
    [InlineData(120.0, 5.0)]
    public void The_zoom_runs_from_the_valley_to_the_nucleus_between_its_still_moments(double t, double depth)
        => Assert.Equal(depth, ZoomRules.Depth(t), 6);

    [Theory]
    // depth, the pictures on screen
    [InlineData(0.0, "0,1")]      // the garden is the valley's middle third from the start
    [InlineData(1.0, "0,1,2")]
    [InlineData(2.5, "2,3")]      // the poppy fills the view: the garden round it is gone
    [InlineData(5.0, "4,5")]
    public void Only_the_pictures_in_view_are_drawn(double depth, string visible)
        => Assert.Equal(visible, string.Join(",", Enumerable.Range(0, ZoomRules.Levels).Where(i => ZoomRules.Visible(depth, i))));
}
