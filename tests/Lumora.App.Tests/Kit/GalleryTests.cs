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
        var status = host.Get<UiText>("Status");
        var seen = new HashSet<string>();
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
            var after = double.Parse(line![(what.Length + 20)..^2], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(after, seconds - 0.03, seconds + 0.05);
        }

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
        host.RunSeconds(4);
        seen.Add(status.Text);
        Assert.Contains("menu: start pressed", seen);
        Assert.Contains(seen, t => t.StartsWith("focus open, 2 s wait", StringComparison.Ordinal));
        Assert.Contains("sound 1/", host.Get<UiText>("SoundName").Text);
    }

    [Fact]
    public void The_key_panel_gives_way_to_the_start_menu_and_comes_back_when_it_closes()
    {
        using var host = new HeadlessHost(LumoraScenes.Create());
        DataFolder.Path = host.DataPath;
        host.Load(KitGalleryScene.Name);
        host.RunFrames(2);
        Rect Of(string path) => host.Get<RectTransform>(path).CanvasRect;
        var keys = host.Get<UiText>("Keys");
        string full = keys.Text;
        Assert.Contains("EFFECTS", full);

        host.Input.Tap(Key.M);
        host.RunFrames(3);
        Assert.True(host.Find("GameMenu")!.ActiveSelf);
        Assert.False(Of("KeysPanel").Overlaps(Of("GameMenu")), $"{Of("KeysPanel")} covers the menu at {Of("GameMenu")}");
        Assert.Contains("M  close the menu", keys.Text);
        Assert.True(keys.ContentSize.Y <= Of("KeysPanel").Height, "the menu's keys fit their panel");

        host.Input.Tap(Key.M);
        host.RunFrames(3);
        Assert.Equal(full, keys.Text);
        Assert.Equal(440, Of("KeysPanel").Width);
    }
}
