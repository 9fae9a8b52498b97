/*
 * Checks that each clip pushed on the stack is cut to the one below it and returned as a
 * whole-pixel box (x, y, width, height), and that popping brings the outer clip back.
 */
using Lumora.Engine;
using Lumora.Engine.Raylib;

namespace Lumora.App.Tests.Window;

public sealed class ClipStackTests
{
    public static TheoryData<Rect, Rect, float, (int, int, int, int)> Nested => new()
    {
        // outer, inner, target pixels per canvas pixel, expected inner box on a 1280x720 target
        { new Rect(0, 0, 1280, 720), new Rect(100, 50, 200, 100), 1f, (100, 50, 200, 100) },
        { new Rect(0, 0, 640, 360), new Rect(100, 50, 200, 100), 0.5f, (50, 25, 100, 50) },
        { new Rect(0, 0, 100, 100), new Rect(200, 200, 50, 50), 1f, (100, 100, 0, 0) },        // disjoint: nothing
        { new Rect(-50, -50, 2000, 2000), new Rect(1200, 700, 500, 500), 1f, (1200, 700, 80, 20) }, // cut by the target
        { new Rect(0, 0, 1280, 720), new Rect(300, 300, -100, -100), 1f, (200, 200, 100, 100) }, // negative size
        { new Rect(0, 0, 1280, 720), new Rect(10.4f, 10.6f, 10, 10), 1f, (10, 11, 10, 10) },     // edges round to pixel centres
    };

    [Theory]
    [MemberData(nameof(Nested))]
    public void Nested_clips_become_the_intersection_in_target_pixels(Rect outer, Rect inner, float scale, (int, int, int, int) expected)
    {
        var clips = new ClipStack();
        clips.Push(outer, scale, 1280, 720);
        Assert.Equal(expected, clips.Push(inner, scale, 1280, 720));
        Assert.True(clips.Pop());
        // The huge rectangle adds no limit of its own, so its push must return the outer clip,
        // read just before as Current. That push needs a pop as well, hence the two below; a
        // further pop on the empty stack returns false.
        Assert.Equal(clips.Current, clips.Push(new Rect(-1e9f, -1e9f, 2e9f, 2e9f), scale, 1280, 720));
        clips.Pop();
        clips.Pop();
        Assert.Null(clips.Current);
        Assert.False(clips.Pop());
    }
}
