/*
 * Paints the menu, in-play and score-screen pictures of the Life game in code and keeps them for
 * the life of the process. Each picture sits in a Lazy field behind a public member: the first
 * read runs its Paint method or Art call, and later reads return the same Sprite, so callers share
 * it. The Paint methods each draw on a canvas of their own, in pixels with y growing downwards,
 * where later calls cover earlier ones.
 */
using System.Numerics;
using Lumora.Engine;
using static LifeGame.LifePaint;

namespace LifeGame;

/// <summary>
/// The Life game's overlay pictures: menu panel and rows, buttons and icons, the in-game stats
/// (logo, level badge, progress track and fill, route arrow, range warning, clock) and the score
/// screen (cards, graph frame, level tags). A night-blue glass with sea-green and amber accents.
/// </summary>
static class LifeUiArt
{
    /// <summary>
    /// The panel does not read this colour: it repeats the same blue with a stronger alpha, f8
    /// against e0, so a change here leaves the panel as it is.
    /// </summary>
    public static readonly Color Glass = Color.Hex("#0d1a33e0");
    public static readonly Color GlassLine = Color.Hex("#ffffff38");
    /// <summary>
    /// Read by the lit row frame and the sensor icon's pulse line. The row back, logo and route
    /// arrow spell out the same value as text, so a new tint must be set there as well.
    /// </summary>
    public static readonly Color SeaGreen = Color.Hex("#7ee0d2");
    public static readonly Color Amber = Color.Hex("#ffc877");
    public static readonly Color Paper = Color.Hex("#fbf8f1");
    public static readonly Color Muted = Color.Hex("#b9c6dd");
    public static readonly Color Ink = Color.Hex("#132039");

    // Nearly opaque: the scenery behind the menu would otherwise show through its rows.
    static readonly Lazy<Sprite> panel = new(() => Art.RoundedRect(192, 192, 56, Color.Hex("#0d1a33f8"), 3f, GlassLine, 100f, "life-panel"));
    static readonly Lazy<Sprite> card = new(() => Art.RoundedRect(128, 128, 36, Color.Hex("#ffffff16"), 2f, Color.Hex("#ffffff30"), 100f, "life-card"));
    static readonly Lazy<Sprite> rowBack = new(() => Art.RoundedRect(128, 96, 40, Brush.Horizontal(Color.Hex("#7ee0d240"), Color.Hex("#7ee0d210")), 0f, default, 100f, "life-row-back"));
    /// <summary>
    /// Has the same 128 by 96 size and radius 40 as the row back and the lit frame, so the three
    /// can lie on one another; the clear inside lets the back show through.
    /// </summary>
    static readonly Lazy<Sprite> rowFrame = new(() => Art.RoundedRect(128, 96, 40, Color.Clear, 2f, Color.Hex("#ffffff40"), 100f, "life-row-frame"));
    static readonly Lazy<Sprite> rowLit = new(() => Art.RoundedRect(128, 96, 40, Color.Clear, 4f, SeaGreen, 100f, "life-row-lit"));
    /// <summary>
    /// Radius 48 is half the height of 96, which makes the ends half circles.
    /// </summary>
    static readonly Lazy<Sprite> pill = new(() => Art.RoundedRect(256, 96, 48, Brush.Vertical(Color.Hex("#ffd99a"), Color.Hex("#f4a35c")), 0f, default, 100f, "life-pill"));
    static readonly Lazy<Sprite> roundButton = new(() => Art.RoundedRect(96, 96, 48, Color.Hex("#ffffff24"), 2.5f, Color.Hex("#ffffff60"), 100f, "life-round"));
    static readonly Lazy<Sprite> chevron = new(PaintChevron);
    /// <summary>
    /// The order is the row number RowIcon takes: 0 feather, 1 flame, 2 clock, 3 route; any other
    /// number throws. The first read of one icon paints all four.
    /// </summary>
    static readonly Lazy<Sprite[]> rowIcons = new(() => [PaintFeather(), PaintFlame(), PaintClock(), PaintRoute()]);
    static readonly Lazy<Sprite> soundOn = new(() => PaintSpeaker(true));
    static readonly Lazy<Sprite> soundOff = new(() => PaintSpeaker(false));
    static readonly Lazy<Sprite> sensor = new(PaintSensor);
    static readonly Lazy<Sprite> logo = new(PaintLogo);
    static readonly Lazy<Sprite> badge = new(PaintBadge);
    static readonly Lazy<Sprite> track = new(PaintTrack);
    static readonly Lazy<Sprite> fill = new(PaintFill);
    static readonly Lazy<Sprite> routeArrow = new(PaintRouteArrow);
    static readonly Lazy<Sprite> warning = new(PaintWarning);
    static readonly Lazy<Sprite> glow = new(() => Art.Glow(128, Color.White, 1.8f, 100f, "life-glow"));
    /// <summary>
    /// Holds its own copy of the clock picture, so reading ClockIcon does not paint the row icons.
    /// </summary>
    static readonly Lazy<Sprite> clockSmall = new(PaintClock);
    static readonly Lazy<Sprite> tagBody = new(PaintTagBody);
    static readonly Lazy<Sprite> tagGlow = new(() => Art.Glow(96, Color.White, 1.6f, 100f, "life-tag-glow"));
    static readonly Lazy<Sprite> dot = new(() => Art.Circle(32, Color.White, 100f, "life-dot"));

    public static Sprite Panel => panel.Value;
    public static Sprite Card => card.Value;
    public static Sprite RowBack => rowBack.Value;
    public static Sprite RowFrame => rowFrame.Value;
    public static Sprite RowLit => rowLit.Value;
    public static Sprite Pill => pill.Value;
    public static Sprite RoundButton => roundButton.Value;
    public static Sprite Chevron => chevron.Value;
    /// <summary>Icons of the avatar, challenge, time and route rows.</summary>
    public static Sprite RowIcon(int row) => rowIcons.Value[row];
    public static Sprite SoundOn => soundOn.Value;
    public static Sprite SoundOff => soundOff.Value;
    public static Sprite Sensor => sensor.Value;
    public static Sprite Logo => logo.Value;
    public static Sprite Badge => badge.Value;
    public static Sprite Track => track.Value;
    public static Sprite Fill => fill.Value;
    public static Sprite RouteArrow => routeArrow.Value;
    public static Sprite Warning => warning.Value;
    public static Sprite Glow => glow.Value;
    public static Sprite ClockIcon => clockSmall.Value;
    public static Sprite TagBody => tagBody.Value;
    public static Sprite TagGlow => tagGlow.Value;
    public static Sprite Dot => dot.Value;

    static Sprite PaintChevron()
    {
        var p = new Painter(64, 64);
        // The fourth point, at x 26, notches the back edge of an arrowhead that points right.
        p.FillPolygon([V(20, 12), V(48, 32), V(20, 52), V(26, 32)], Color.White);
        return p.ToSprite("life-chevron", 100f);
    }

    static Sprite PaintFeather()
    {
        var p = new Painter(64, 64);
        p.Shape(Color.White, 0, Leaf(V(14, 54), V(50, 10), 11, 0.55f));
        p.Line(V(12, 56), V(46, 16), 2.5f, Color.Hex("#5a6a8a"));
        return p.ToSprite("life-icon-feather", 100f);
    }

    static Sprite PaintFlame()
    {
        var p = new Painter(64, 64);
        // The first curve runs down the right side from the tip at (32, 6) to the foot at (32,
        // 58), and the second climbs back up the left. The shared ends keep the outline closed.
        p.FillPolygon([.. Outline(Curve(V(32, 6), V(50, 26), V(54, 44), V(32, 58), 10), Curve(V(32, 58), V(10, 44), V(16, 26), V(32, 6), 10))], Color.White);
        p.FillPolygon([.. Outline(Curve(V(32, 30), V(40, 40), V(42, 48), V(32, 54), 8), Curve(V(32, 54), V(22, 48), V(24, 40), V(32, 30), 8))], Color.Hex("#ffffff70"));
        return p.ToSprite("life-icon-flame", 100f);
    }

    static Sprite PaintClock()
    {
        var p = new Painter(64, 64);
        p.Ring(V(32, 32), 26, 5, Color.White);
        p.Line(V(32, 32), V(32, 16), 4.5f, Color.White);
        p.Line(V(32, 32), V(44, 38), 4.5f, Color.White);
        return p.ToSprite("life-icon-clock", 100f);
    }

    static Sprite PaintRoute()
    {
        var p = new Painter(64, 64);
        p.FillPolygon([V(22, 6), V(36, 22), V(27, 22), V(27, 40), V(17, 40), V(17, 22), V(8, 22)], Color.White);
        // This is the up arrow above, turned half round the canvas centre: each (x, y) becomes (64
        // - x, 64 - y), as (22, 6) becomes (42, 58). Change both together to keep the pair
        // matched.
        p.FillPolygon([V(42, 58), V(28, 42), V(37, 42), V(37, 24), V(47, 24), V(47, 42), V(56, 42)], Color.White);
        return p.ToSprite("life-icon-route", 100f);
    }

    static Sprite PaintSpeaker(bool on)
    {
        var p = new Painter(64, 64);
        p.FillRoundedRect(new Rect(10, 24, 12, 16), 3, Color.White);
        p.FillPolygon([V(18, 24), V(34, 12), V(34, 52), V(18, 40)], Color.White);
        // Sound on shows two arcs opening to the right; radii 10 and 19 from x 36 reach x 46 and
        // 55, inside the 64 pixel canvas. Sound off puts a cross in the same place.
        if (on)
            foreach (float r in new[] { 10f, 19f })
                p.Polyline(Arc(V(36, 32), r, -50, 50, 9), 4, Color.White);
        else
        {
            p.Line(V(42, 24), V(56, 40), 4.5f, Color.White);
            p.Line(V(56, 24), V(42, 40), 4.5f, Color.White);
        }
        return p.ToSprite(on ? "life-sound-on" : "life-sound-off", 100f);
    }

    static Sprite PaintSensor()
    {
        var p = new Painter(64, 64);
        // A headband with a pulse line: the way back to the sensor panel.
        p.Polyline(Arc(V(32, 40), 22, 200, 340, 14), 5, Color.White);
        p.FillCircle(V(12, 44), 5, Color.White);
        p.FillCircle(V(52, 44), 5, Color.White);
        p.Polyline([V(14, 34), V(24, 34), V(29, 24), V(35, 44), V(40, 32), V(50, 32)], 3.5f, SeaGreen);
        return p.ToSprite("life-icon-sensor", 100f);
    }

    static Sprite PaintLogo()
    {
        const int s = 128;
        var p = new Painter(s, s);
        var c = V(s / 2f, s / 2f);
        p.Glow(c, 64, Color.Hex("#7ee0d260"), 1.6f);
        p.FillCircle(c, 46, Brush.Vertical(Color.Hex("#1e3a66"), Color.Hex("#0d1a33")));
        p.Ring(c, 47, 3, Color.Hex("#ffffff70"));
        // A sun over a wave, with a sprout: the trainer's emblem.
        p.FillCircle(V(c.X, c.Y - 8), 17, Brush.Vertical(Color.Hex("#ffe6a8"), Color.Hex("#ffb36b")));
        // The wave's two curves meet at (64, 70), where both sprout leaves below also start, so
        // these points move together. Painting the wave after the sun hides the sun's foot, which
        // reaches y 73.
        p.FillPolygon([.. Outline(Curve(V(20, 72), V(40, 58), V(52, 78), V(64, 70), 10), Curve(V(64, 70), V(78, 60), V(90, 78), V(108, 70), 10), [V(104, 96), V(24, 96)])], Brush.Vertical(Color.Hex("#7ee0d2"), Color.Hex("#2f8fa8")));
        p.Shape(Color.Hex("#8fe08a"), 0, Leaf(V(64, 70), V(78, 50), 6));
        p.Shape(Color.Hex("#8fe08a"), 0, Leaf(V(64, 70), V(52, 52), 5));
        return p.ToSprite("life-logo", 100f);
    }

    static Sprite PaintBadge()
    {
        const int s = 96;
        var p = new Painter(s, s);
        p.FillCircle(V(48, 48), 40, Brush.Vertical(Color.Hex("#ffd99a"), Color.Hex("#f4a35c")));
        p.Ring(V(48, 48), 42, 3, Color.Hex("#ffffffa0"));
        p.Gloss(40, 30, 20, 10, 0.5f);
        return p.ToSprite("life-badge", 100f);
    }

    /// <summary>The progress track: 60 pixels wide and 400 high, the fill's place inside it.</summary>
    static Sprite PaintTrack()
    {
        var p = new Painter(64, 420);
        // Radius 30 is half the width, for round ends. The 420 pixel canvas leaves 10 pixels above
        // and below the 400 that the fill takes.
        p.FillRoundedRect(new Rect(2, 2, 60, 416), 30, Color.Hex("#0d1a33b0"));
        p.StrokeRoundedRect(new Rect(2, 2, 60, 416), 30, 3, Color.Hex("#ffffff60"));
        // Marks a quarter, half and three quarters of the fill's 400 pixels, counted from the foot
        // at y 410: i = 1 gives a top of 308.5, which with a height of 3 centres the mark on 310.
        for (int i = 1; i < 4; i++) p.FillRoundedRect(new Rect(10, 10 + 400 - i * 100 - 1.5f, 10, 3), 1.5f, Color.Hex("#ffffff55"));
        return p.ToSprite("life-track", 100f);
    }

    /// <summary>The progress fill: pivot at its foot, 4 units high at full scale.</summary>
    static Sprite PaintFill()
    {
        var p = new Painter(40, 400);
        p.FillRoundedRect(new Rect(0, 0, 40, 400), 20, Brush.Vertical(Color.Hex("#fff0b8"), Color.Hex("#5fd0c4")));
        p.FillRoundedRect(new Rect(6, 6, 10, 388), 5, Color.Hex("#ffffff50"));
        // With the pivot at the foot, vertical scaling moves only the upper end: 400 pixels at 100
        // to a unit are 4 units, so a scale of 0.5 gives a bar of 2.
        return p.ToSprite("life-fill", 100f, new Vector2(0.5f, 0f));
    }

    static Sprite PaintRouteArrow()
    {
        const int s = 112;
        var p = new Painter(s, s);
        p.FillCircle(V(56, 56), 50, Color.Hex("#0d1a33c0"));
        p.Ring(V(56, 56), 51, 3, Color.Hex("#ffffff70"));
        p.FillPolygon([V(56, 18), V(86, 52), V(66, 52), V(66, 90), V(46, 90), V(46, 52), V(26, 52)], Brush.Vertical(Color.Hex("#fff0b8"), Color.Hex("#7ee0d2")));
        // At 125 pixels to a unit this comes out at 112 / 125 = 0.896 units, smaller than the
        // warning, whose equal canvas at 100 gives 1.12.
        return p.ToSprite("life-route-arrow", 125f);
    }

    static Sprite PaintWarning()
    {
        const int s = 112;
        var p = new Painter(s, s);
        p.Glow(V(56, 60), 56, Color.Hex("#ffb36b90"), 1.5f);
        p.FillPolygon([.. Outline([V(56, 14), V(100, 92), V(12, 92)])], Brush.Vertical(Color.Hex("#ffe08a"), Color.Hex("#ff9a5c")));
        // Stroked after the fill on the same three corners, so the line lies along the fill's
        // border; move a corner in both calls.
        p.StrokePolygon([V(56, 14), V(100, 92), V(12, 92)], 4, Color.Hex("#7a3a2a"));
        p.FillRoundedRect(new Rect(50, 36, 12, 34), 6, Color.Hex("#4a2a2a"));
        p.FillCircle(V(56, 80), 6.5f, Color.Hex("#4a2a2a"));
        return p.ToSprite("life-warning", 100f);
    }

    /// <summary>A level tag's arrow: a rounded shaft and head pointing up.</summary>
    static Sprite PaintTagBody()
    {
        var p = new Painter(64, 80);
        // Mirrored about x 32 with 4 pixels clear on every side: a head 56 wide over a shaft 20
        // wide.
        p.FillPolygon([V(32, 4), V(60, 36), V(42, 36), V(42, 76), V(22, 76), V(22, 36), V(4, 36)], Color.White);
        return p.ToSprite("life-tag", 100f);
    }
}
