/*
 * Checks that work repeated often makes no garbage: drawing a busy scene, changing a world text
 * and reading a colour from text. Each test wraps one whole run in a local Play function that sets
 * up, warms up, measures the bytes of the repeated part alone and returns them, and
 * Allocated.InEachPlay must give 0. Inside Play, further asserts confirm that the measured work
 * really happened, so that an idle run cannot pass.
 */
using System.Numerics;
using Lumora.Engine;

namespace Lumora.Engine.Tests.Rendering;

[Collection(AloneCollection.Name)]
public class AllocationTests
{
    [Fact]
    public void A_steady_frame_of_drawing_allocates_nothing()
    {
        var shared = Art.Circle(32, Color.White);
        var mask = Art.RoundedRect(64, 64, 8, Color.White);
        var reg = new SceneRegistry().Add("Busy", s =>
        {
            s.CreateObject("Camera", new Vector3(0, 0, -10)).AddComponent<Camera>();
            for (int i = 0; i < 2000; i++)
            {
                // A grid of 50 columns and 40 rows, the row coming from integer division: x runs
                // from -7.5 to 7.2 and y from -4 to 3.8.
                var sr = s.CreateObject("S" + i, new Vector3(i % 50 * 0.3f - 7.5f, i / 50 * 0.2f - 4, 0)).AddComponent<SpriteRenderer>();
                sr.Sprite = shared;
                sr.SortingOrder = i % 7;
                // Every hundredth sprite, 20 in all, carries a value of its own, so the frame
                // mixes plain renderers with ones that differ.
                if (i % 100 == 0) sr.SetFloat(Renderer.FlashAmount, 0.5f);
            }
            s.CreateObject("Mask").AddComponent<SpriteMask>().Sprite = mask;
            var inside = s.CreateObject("Inside").AddComponent<SpriteRenderer>();
            inside.Sprite = shared;
            inside.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            // A mask found through the renderer's siblings, the way a meter fills inside its ring.
            var ring = s.CreateObject("Ring");
            s.CreateObject("RingMask", ring.Transform).AddComponent<SpriteMask>().Sprite = mask;
            var fill = s.CreateObject("RingFill", ring.Transform).AddComponent<SpriteRenderer>();
            fill.Sprite = shared;
            fill.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            var sliced = s.CreateObject("Panel").AddComponent<SpriteRenderer>();
            sliced.Sprite = mask; sliced.DrawMode = SpriteDrawMode.Sliced; sliced.Size = new Vector2(3, 1);
            var line = s.CreateObject("Line").AddComponent<LineRenderer>();
            line.SetPositions([new(0, 0, 0), new(1, 1, 0), new(2, 0, 0), new(3, 1, 0)]);
            var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Colors = [Color.Red, Color.Green, Color.Blue] };
            mesh.Triangles = [0, 1, 2];
            s.CreateObject("Chart").AddComponent<MeshRenderer>().Mesh = mesh;
            var text = s.CreateObject("Label").AddComponent<TextMesh>();
            text.Text = "Score 120\nLevel 3";
            text.Anchor = TextAnchor.MiddleCenter;
            var ps = s.CreateObject("Sparks").AddComponent<ParticleSystem>();
            // 200 a second living 0.5 s settle at about 100 particles, below the limit of 500, and
            // the 1.5 s of warm-up is long enough to get there.
            ps.EmissionRate = 200; ps.StartLifetime = 0.5f; ps.MaxParticles = 500;
            s.CreateObject("Light").AddComponent<SpotLight>();
            var cone = s.CreateObject("Cone").AddComponent<SpotLight>();
            cone.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        });
        long Play()
        {
            var backend = new NullRenderBackend();
            // Errors thrown by components are let through, so a failing one ends the test instead
            // of leaving less to draw.
            var host = new EngineHost(reg, new Platform { Renderer = backend }) { ThrowComponentErrors = true };
            host.LoadScene("Busy");
            try
            {
                // Warm-up grows every buffer and lets the particle system reach its steady count.
                for (int i = 0; i < 90; i++) host.RunFrame(1f / 60f);
                // Measures Draw alone; no frame runs in between, so the scene stands still for
                // these 20 draws.
                long bytes = Allocated.During(() => { for (int i = 0; i < 20; i++) host.Render.Draw(); });
                Assert.True(host.Render.DrawnLastFrame > 2000);
                // The 2000 sprites at two triangles each make 4000, so going above that needs the
                // other renderers to have drawn too.
                Assert.True(backend.TrianglesThisFrame > 4000);
                // The scene has a single TextMesh, whose text has a line break: it counts as two
                // texts, one for each line.
                Assert.Equal(2, backend.TextsThisFrame);
                return bytes;
            }
            finally { host.Shutdown(); }
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }

    [Fact]
    public void Changing_a_one_line_world_text_allocates_nothing()
    {
        long Play()
        {
            using var f = new RenderFixture();
            var tm = f.Object("Score").AddComponent<TextMesh>();
            string[] scores = ["15", "30", "45"];
            // A first text and a drawn frame come before the measurement, so the setup they cause
            // is not counted.
            tm.Text = "0";
            f.Frame();
            // Only the assignments are measured, not a frame drawn after them.
            long bytes = Allocated.During(() => { foreach (var s in scores) tm.Text = s; });
            Assert.Equal("45", tm.Text);
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }

    [Fact]
    public void Reading_a_colour_from_its_hex_text_allocates_nothing()
    {
        // Pictures painted by code name their colours per pixel: a copy a call was a gigabyte of garbage at start-up.
        long Play()
        {
            var c = default(Color);
            long bytes = Allocated.During(() => { for (int i = 0; i < 100; i++) c = Color.Hex("#10121e"); });
            // The middle pair of digits is green: 0x12 is 18, and 18 / 255 is about 0.07. Using
            // the result also shows the text was really parsed.
            Assert.Equal(0x12 / 255f, c.G);
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }
}
