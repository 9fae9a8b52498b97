using System.Numerics;

namespace Lumora.Engine.Tests.Rendering;

[Collection(AloneCollection.Name)]
public class FrameRecorderTests
{
    static readonly Font TextFont = new("test", null);
    static readonly Texture2D Picture = Art.Solid(4, 4, Color.White).Texture;

    /// <summary>What one frame draws; each case changes one thing from the base.</summary>
    public sealed record Scene(float X = 10, string Text = "Score 3", float Flash = 0, Color? Tint = null, Rect? Clip = null);

    static void Draw(IRenderBackend b, Scene s)
    {
        b.BeginFrame(new Vector2(1280, 720), Color.Black);
        var tint = s.Tint ?? Color.White;
        Span<Vertex> quad =
        [
            new(new Vector2(s.X, 10), Vector2.Zero, tint), new(new Vector2(s.X + 50, 10), Vector2.UnitX, tint),
            new(new Vector2(s.X + 50, 60), Vector2.One, tint), new(new Vector2(s.X, 60), Vector2.UnitY, tint),
        ];
        var fx = DrawEffect.None;
        fx.Flash = s.Flash;
        if (s.Clip is { } clip) b.PushClip(clip);
        b.DrawMesh(Picture, quad, [0, 1, 2, 0, 2, 3], fx);
        if (s.Clip != null) b.PopClip();
        b.DrawText(TextFont, s.Text, new Vector2(20, 80), 16, 0, 0, Color.White);
        b.EndFrame();
    }

    public static TheoryData<string, Scene> Changes => new()
    {
        { "a moved vertex", new Scene(X: 11) },
        { "another text", new Scene(Text: "Score 4") },
        { "a flash", new Scene(Flash: 0.5f) },
        { "another colour", new Scene(Tint: Color.Red) },
        { "a clip", new Scene(Clip: new Rect(0, 0, 100, 100)) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_like_the_last_one_shown_is_left_out_and_any_change_is_drawn(string change, Scene changed)
    {
        var target = new NullRenderBackend();
        double now = 0;
        var r = new FrameRecorder(target, () => now);

        Draw(r, new Scene());
        Assert.True(r.Drew, "the first frame is always drawn");
        now += 0.016;
        Draw(r, new Scene());
        Assert.False(r.Drew, "an unchanged frame is left out");
        Assert.Equal(1, target.Frames);

        now += 0.016;
        Draw(r, changed);
        Assert.True(r.Drew, change);
        Assert.Equal(2, target.Frames);
        Assert.Equal(1, target.MeshesThisFrame);
        Assert.Equal(1, target.TextsThisFrame);
        now += 0.016;
        Draw(r, changed);
        Assert.False(r.Drew, change + ", again");
    }

    [Fact]
    public void New_pixels_in_a_texture_a_refresh_interval_or_an_invalidation_draw_the_frame_again()
    {
        var target = new NullRenderBackend();
        double now = 0;
        var r = new FrameRecorder(target, () => now) { RefreshSeconds = 0.5 };
        Draw(r, new Scene());

        Picture.Apply();   // same object, new pixels
        now = 0.1;
        Draw(r, new Scene());
        Assert.True(r.Drew, "texture version");

        now = 0.5;
        Draw(r, new Scene());
        Assert.False(r.Drew, "0.4 s after the last one drawn");
        now = 0.61;
        Draw(r, new Scene());
        Assert.True(r.Drew, "0.51 s after the last one drawn");

        r.Invalidate();
        now = 0.62;
        Draw(r, new Scene());
        Assert.True(r.Drew, "invalidated");
        Assert.Equal((4L, 1L), (r.FramesDrawn, r.FramesSkipped));
    }

    [Fact]
    public void A_still_scene_in_a_host_is_drawn_once_and_a_steady_frame_allocates_nothing()
    {
        long Play()
        {
            var target = new NullRenderBackend();
            var recorder = new FrameRecorder(target, () => 0);
            SpriteRenderer sprite = null!;
            var host = new EngineHost(new SceneRegistry().Add("Still", s =>
            {
                s.CreateObject("Main Camera").AddComponent<Camera>();
                sprite = s.CreateObject("Box").AddComponent<SpriteRenderer>();
                sprite.Sprite = Art.Solid(32, 32, Color.Green);
            }), new Platform { Renderer = recorder });
            host.LoadScene("Still");
            for (int i = 0; i < 30; i++) host.RunFrame(1f / 60);
            Assert.Equal(1, target.Frames);

            sprite.Transform.Position = new Vector3(1, 0, 0);
            host.RunFrame(1f / 60);
            Assert.Equal(2, target.Frames);

            long bytes = Allocated.During(() => { for (int i = 0; i < 100; i++) host.RunFrame(1f / 60); });
            Assert.Equal(2, target.Frames);
            host.Shutdown();
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }
}
