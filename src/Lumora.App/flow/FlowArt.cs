using System.Numerics;
using Lumora.Engine;

namespace Lumora;

/// <summary>The few pictures of the training screens, painted once: the countdown's arrow, the loading ring and the layout icons.</summary>
internal static class FlowArt
{
    static readonly Lazy<Sprite> circleArrow = new(PaintCircleArrow);
    static readonly Lazy<Sprite> ring = new(() => Art.Ring(256, 26, FlowUi.Accent, name: "flow-ring"));
    static readonly Lazy<Sprite> ringTrack = new(() => Art.Ring(256, 26, FlowUi.Calm, name: "flow-ring-track"));
    static readonly Lazy<Sprite> gradeOn = new(() => LayoutIcon(true, FlowUi.Ink, FlowUi.AccentDeep, "grade-on"));
    static readonly Lazy<Sprite> gradeOff = new(() => LayoutIcon(true, FlowUi.Muted, FlowUi.Calm, "grade-off"));
    static readonly Lazy<Sprite> listOn = new(() => LayoutIcon(false, FlowUi.Ink, FlowUi.AccentDeep, "list-on"));
    static readonly Lazy<Sprite> listOff = new(() => LayoutIcon(false, FlowUi.Muted, FlowUi.Calm, "list-off"));

    public static Sprite CircleArrow => circleArrow.Value;
    public static Sprite Ring => ring.Value;
    public static Sprite RingTrack => ringTrack.Value;
    public static Sprite GradeOn => gradeOn.Value;
    public static Sprite GradeOff => gradeOff.Value;
    public static Sprite ListOn => listOn.Value;
    public static Sprite ListOff => listOff.Value;

    /// <summary>Paints every picture now (a worker thread at start-up).</summary>
    public static void Preload()
    {
        _ = CircleArrow; _ = Ring; _ = RingTrack; _ = GradeOn; _ = GradeOff; _ = ListOn; _ = ListOff;
    }

    /// <summary>Three quarters of a ring with an arrowhead at its end, turning the way it spins (counter-clockwise on screen).</summary>
    static Sprite PaintCircleArrow()
    {
        const int size = 256;
        var p = new Painter(size, size);
        var c = new Vector2(size / 2f, size / 2f);
        const float r = 100, thick = 16;
        // Painter y runs down the picture; angles here run counter-clockwise as seen on screen.
        Vector2 At(float degrees) => c + new Vector2(MathF.Cos(degrees * MathF.PI / 180f), -MathF.Sin(degrees * MathF.PI / 180f)) * r;
        const float from = 20, to = 300;
        for (float a = from; a < to; a += 4)
        {
            float t = (a - from) / (to - from);
            var col = Color.Lerp(FlowUi.AccentDeep.WithAlpha(0.25f), FlowUi.Accent, t);
            p.Line(At(a), At(MathF.Min(a + 4.5f, to)), thick, col);
        }
        // The head points along the direction of travel at the arc's end.
        var tip = At(to + 16);
        var side = (At(to) - c) / r;
        Vector2[] head = [tip, At(to) + side * 22, At(to) - side * 22];
        p.FillPolygon(head, FlowUi.Accent);
        return p.ToSprite("flow-circle-arrow");
    }

    /// <summary>A layout button's face: three cards side by side (grade) or stacked (list).</summary>
    static Sprite LayoutIcon(bool grade, Color ink, Color back, string name)
    {
        const int size = 96;
        var p = new Painter(size, size);
        p.FillRoundedRect(new Rect(0, 0, size, size), 18, back);
        for (int i = 0; i < 3; i++)
        {
            var r = grade ? new Rect(18 + i * 21, 24, 16, 48) : new Rect(20, 22 + i * 19, 56, 13);
            p.FillRoundedRect(r, 4, ink);
        }
        return p.ToSprite(name);
    }
}
