using Lumora.App.Tests.Window;
using Lumora.Charts;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.Charts;

/// <summary>The inverted mask as the window draws it, read back from a screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class InvertMaskWindowTests : IClassFixture<BackendWindow>, IDisposable
{
    readonly BackendWindow window;
    readonly string dir = Directory.CreateTempSubdirectory("lumora-invert-").FullName;

    public InvertMaskWindowTests(WindowDisplay display, BackendWindow window)
    {
        _ = display;
        window.Open();
        this.window = window;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_inverted_image_shows_only_where_the_round_mask_does_not_cover()
    {
        var registry = new SceneRegistry().Add("Mask", s =>
        {
            var canvas = UiFactory.Canvas(s);
            var holder = UiFactory.Image(canvas.Transform, "Mask", Color.White, 0, Art.Circle(256, Color.White)).At(400, 160, 400, 400);
            holder.GameObject.AddComponent<UiMask>().ShowMaskGraphic = false;
            UiFactory.Image(holder.Transform, "Inside", Color.Green).RectTransform.Stretch();
            var outside = new GameObject("Outside", holder.Transform).AddComponent<InvertMask>();
            outside.Color = Color.Red;
            outside.RectTransform.Stretch();
        });
        var host = new EngineHost(registry, new Platform { Renderer = window.Backend });
        host.LoadScene("Mask");
        host.RunFrame(1f / 60f);
        host.RunFrame(1f / 60f);
        var path = Path.Combine(dir, "invert.png");
        Assert.True(window.Backend.SaveScreenshot(path));
        var png = Png.Read(path);

        // The circle covers the centre, so the plain image shows there and the inverted one does not;
        // the square's corners lie outside the circle: only the inverted image shows.
        Assert.Equal((0, 255, 0), Rgb(png, 600, 360));
        Assert.Equal((255, 0, 0), Rgb(png, 410, 170));
        Assert.Equal((255, 0, 0), Rgb(png, 790, 550));
        // Outside the mask's rectangle neither image is drawn.
        Assert.Equal((0, 0, 0), Rgb(png, 300, 360));
        host.Shutdown();
    }

    static (int, int, int) Rgb(Png png, int x, int y)
    {
        var p = png[x, y];
        return (p.R, p.G, p.B);
    }
}

static class UiPlacement
{
    public static T At<T>(this T c, float x, float y, float w, float h) where T : UiBehaviour
    {
        c.RectTransform.PlaceTopLeft(x, y, w, h);
        return c;
    }
}
