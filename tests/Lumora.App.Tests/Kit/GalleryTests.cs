/*
 * Plays the kit's gallery scene as a whole, as a user would see it, through key taps, status text
 * and on-screen rectangles. Each test points DataFolder at the host's data path, loads the scene
 * and runs frames before reading anything, because the texts and layout are read from the running
 * scene. The tests cover the unattended tour and the keys, the countdown with its panel, and the
 * layout in a wide and a tall window.
 */
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;
using Lumora.Scenes;

namespace Lumora.App.Tests.Kit;

public class GalleryTests
{
    [Fact]
    public void The_gallery_tours_by_itself_then_plays_every_key()
    {
        using var host = new HeadlessHost(LumoraScenes.Create());
        DataFolder.Path = host.DataPath;
        host.Load(KitGalleryScene.Name);
        var status = host.Get<UiText>(KitGallery.Status);
        var seen = new HashSet<string>();
        // The status line is sampled after every one of these 720 frames, because a later message
        // replaces an earlier one; the set keeps each distinct text once.
        for (int i = 0; i < 60 * 12; i++)
        {
            host.RunFrame();
            seen.Add(status.Text);
        }
        // The tour shows the iris, the flash, the clock and the fade, each calling back near its clip's end.
        foreach (var (what, seconds) in new[] { ("iris closing", 1.0), ("flash (at its peak)", 0.27), ("clock", 2.0), ("iris opening", 1.2), ("fade (at its peak)", 0.4) })
        {
            var line = seen.FirstOrDefault(t => t.StartsWith(what + ": called back after ", StringComparison.Ordinal));
            Assert.True(line != null, what + " never called back: " + string.Join(" | ", seen));
            // The fixed words between the name and the number are 20 characters long, so for
            // "clock" the number starts at 5 + 20 = 25. The last two characters are cut off to
            // leave something that parses.
            var after = double.Parse(line![(what.Length + 20)..^2], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(after, seconds - 0.03, seconds + 0.05);
        }

        // The order matters: T is tapped twice to hide and restore the panel, and Down, Right and
        // Return come between the two taps of M because a hidden menu ignores keys.
        var keys = new[]
        {
            Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9, Key.Alpha0,
            Key.R, Key.P, Key.Z, Key.G, Key.B, Key.T, Key.T, Key.M, Key.Down, Key.Right, Key.Return, Key.M,
            Key.F1, Key.F2, Key.F3, Key.F4, Key.F5, Key.PageDown, Key.Space, Key.S, Key.PageUp,
        };
        foreach (var k in keys)
        {
            host.Input.Tap(k);
            host.RunFrames(3);
            seen.Add(status.Text);
        }
        // The status is read once more after four seconds, so that a message written late still
        // counts.
        host.RunSeconds(4);
        seen.Add(status.Text);
        Assert.Contains("menu: start pressed", seen);
        Assert.Contains(seen, t => t.StartsWith("focus open, 2 s wait", StringComparison.Ordinal));
        Assert.Contains("sound 1/", host.Get<UiText>(KitGallery.SoundName).Text);
    }

    [Fact]
    public void The_time_counts_down_and_T_hides_the_panel_then_shows_both_halves_again_from_the_full_time()
    {
        using var host = new HeadlessHost(LumoraScenes.Create());
        DataFolder.Path = host.DataPath;
        host.Load(KitGalleryScene.Name);
        host.RunFrames(2);
        var time = host.Get<UiText>(ObjectNames.StatsTimeText);
        var score = host.Get<UiText>(ObjectNames.StatsScoreText);
        var panel = host.Get(ObjectNames.GameStats);
        // Fractions are dropped, so 1:29 means at least 89 but under 90 seconds. Thirty seconds
        // later between 59 and 60 remain, shown without minutes as 59.
        Assert.Equal(("1:29", "0"), (time.Text, score.Text));
        host.RunSeconds(30);
        Assert.Equal("59", time.Text);
        // The score is kept for comparison: reopening the panel restarts the time but must leave
        // the score as it was.
        string scored = score.Text;
        Assert.NotEqual("0", scored);   // the tour's points count

        host.Input.Tap(Key.T);
        host.RunFrames(2);
        Assert.False(panel.ActiveSelf);
        host.Input.Tap(Key.T);
        host.RunFrames(2);
        // ActiveInHierarchy also needs the panel above to be active, so this covers the panel and
        // both halves at once.
        Assert.True(time.GameObject.ActiveInHierarchy && score.GameObject.ActiveInHierarchy, "both halves show again");
        Assert.Equal(("1:29", scored), (time.Text, score.Text));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Nothing_covers_anything_else_in_a_wide_or_a_tall_window_with_the_start_menu_shut_or_open(int width, int height)
    {
        using var host = new HeadlessHost(LumoraScenes.Create());
        DataFolder.Path = host.DataPath;
        // The size is set before the scene loads, so the layout is built for this window from the
        // start.
        host.Window.Size = new(width, height);
        host.Load(KitGalleryScene.Name);
        host.RunFrames(2);
        var camera = Camera.Main(host.Engine)!;
        var screen = new Rect(0, 0, width, height);
        Rect Of(string path) => host.Get<RectTransform>(path).CanvasRect;
        // A world picture as it lands on the canvas (y down).
        Rect Seen(string path)
        {
            // Canvas y runs down, so the world's top edge, YMax, gives the smaller canvas y. It is
            // paired with XMin to make the minimum corner that FromMinMax takes first.
            var b = host.Get<SpriteRenderer>(path).Bounds;
            var a = camera.WorldToCanvas(new System.Numerics.Vector3(b.XMin, b.YMax, 0));
            var c = camera.WorldToCanvas(new System.Numerics.Vector3(b.XMax, b.YMin, 0));
            return Rect.FromMinMax(a, c);
        }
        void NoneOverlap(params string[] parts)
        {
            // The card and the root clock are sprites in the world and must be projected through
            // the camera; the other parts have a canvas rectangle of their own.
            var rects = parts.Select(p => p is KitGallery.Card or "/" + ObjectNames.Clock ? Seen(p) : Of(p)).ToArray();
            for (int i = 0; i < parts.Length; i++)
            {
                var r = rects[i];
                Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= width && r.YMax <= height, $"{parts[i]} {r} leaves the {screen}");
                // Starting at i + 1 compares each pair once and no part with itself: seven parts
                // make 21 pairs.
                for (int j = i + 1; j < parts.Length; j++)
                    Assert.False(r.Overlaps(rects[j]), $"{parts[i]} {r} covers {parts[j]} {rects[j]}");
            }
        }
        var keys = host.Get<UiText>(KitGallery.KeyListText);
        // The text is kept so that the list can be compared with it after the menu has been opened
        // and shut.
        string full = keys.Text;
        Assert.Contains("EFFECTS", full);
        Assert.True(keys.ContentSize.Y <= Of(KitGallery.KeysPanel).Height, "the full key list fits its panel");
        NoneOverlap(ObjectNames.StatsScore, ObjectNames.StatsTime, KitGallery.KeysPanel, KitGallery.StatusPanel, KitGallery.Card, "/" + ObjectNames.Clock);

        host.Input.Tap(Key.M);
        host.RunFrames(3);
        Assert.True(host.Find(ObjectNames.GameMenu)!.ActiveSelf);
        Assert.Contains("M  close the menu", keys.Text);
        Assert.True(keys.ContentSize.Y <= Of(KitGallery.KeysPanel).Height, "the menu's keys fit their panel");
        NoneOverlap(ObjectNames.StatsScore, ObjectNames.StatsTime, KitGallery.KeysPanel, ObjectNames.GameMenu, KitGallery.StatusPanel, KitGallery.Card, "/" + ObjectNames.Clock);

        host.Input.Tap(Key.M);
        host.RunFrames(3);
        Assert.Equal(full, keys.Text);
        // The list goes back to its width at the left of a wide window; a tall one it spans, less the margins.
        Assert.Equal(width > height ? 440 : width - 24, Of(KitGallery.KeysPanel).Width);
    }
}
