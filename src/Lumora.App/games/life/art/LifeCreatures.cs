/*
 * Builds the animal sprites and the skin frames on first request and keeps them for the life of
 * the process. Reading Animals runs PaintAnimal for the 40 table entries in parallel; it picks a
 * canvas size, hands the Painter and its centre to one creature method, and turns the result into
 * a sprite. Creature methods place their parts by pixel offsets from that centre, with y growing
 * downwards, and a later call covers an earlier one, so the order of the lines is the depth order.
 * Skins follow the same lazy, parallel path through PaintSkin. Entries are painted on several
 * threads at once, so a creature method must keep its canvas, lists and random generator to
 * itself.
 */
using System.Numerics;
using Lumora.Engine;
using static LifeGame.LifePaint;

namespace LifeGame;

/// <summary>
/// The creatures of the Life game, painted once per process: the table of 40 animals that life
/// creation shows (ten per level; 1 to 4 fly, 6 to 9 swim, 0 and 5 live near the water line) and the
/// four avatar skins, each with idle, flying and swimming frames. All face right, where the world
/// comes from.
/// </summary>
static partial class LifeCreatures
{
    /// <summary>
    /// Four names, as many as the skins painted below; a fifth skin needs both this list and the
    /// range in skins extended.
    /// </summary>
    public static readonly string[] SkinNames = ["Puffin", "Flying fish", "Turtle", "Manta"];

    /// <summary>
    /// AsOrdered puts the result of entry n at index n although the painters finish in any order.
    /// Lazy runs the factory once and also remembers an exception, so one failing painter makes
    /// later reads of Animals throw as well. Animals hands out this very array: a caller that
    /// writes to it changes the picture for everyone.
    /// </summary>
    static readonly Lazy<Sprite[]> animals = new(() => Enumerable.Range(0, 40).AsParallel().AsOrdered().Select(PaintAnimal).ToArray());
    static readonly Lazy<SkinFrames[]> skins = new(() => Enumerable.Range(0, 4).AsParallel().AsOrdered().Select(PaintSkin).ToArray());

    /// <summary>The animal pictures by table entry (level × 10 - 10 + index).</summary>
    public static Sprite[] Animals => animals.Value;
    /// <summary>
    /// Takes 0 to 3; another number throws an index exception. The first call paints the four skins
    /// together, whichever one is asked for.
    /// </summary>
    public static SkinFrames Skin(int skin) => skins.Value[skin];

    /// <summary>
    /// Pixels per world unit, shared by both canvas sizes: a 128 pixel side becomes about 1.16
    /// units and a 192 pixel side about 1.75, so wide animals come out longer rather than squeezed.
    /// </summary>
    const float AnimalPpu = 110f;

    /// <summary>
    /// Takes a table entry from 0 to 39. Level 2 with index 9, for example, is 2 * 10 - 10 + 9 =
    /// 19, the dolphin.
    /// </summary>
    static Sprite PaintAnimal(int entry)
    {
        // These entries get 96 pixels on either side of the centre instead of 64. The pelican's
        // bill, for one, ends 92 pixels right of the centre: 188 on the wide canvas, but 156 on a
        // narrow one that stops at 128. An animal that moves to another entry has to take its
        // number in this list along.
        bool wide = entry is 9 or 19 or 29 or 33 or 34 or 39 or 14 or 23 or 24;
        var p = new Painter(wide ? 192 : 128, 128);
        float cx = p.Width / 2f, cy = 64;
        switch (entry)
        {
            // ---- level 1: a morning meadow by a teal lagoon
            case 0: Butterfly(p, cx, cy, Color.Hex("#7cc8ff"), Color.Hex("#3f7fd8"), Color.Hex("#fff1a8")); break;
            case 1: Ladybird(p, cx, cy); break;
            case 2: Songbird(p, cx, cy, Color.Hex("#ffd75e"), Color.Hex("#fff3c4"), Color.Hex("#f0a93a")); break;
            case 3: Dragonfly(p, cx, cy, Color.Hex("#39b6a8"), Color.Hex("#bff4ff")); break;
            case 4: Gull(p, cx, cy); break;
            case 5: Minnow(p, cx, cy, Color.Hex("#9fe0c8")); break;
            case 6: StripedFish(p, cx, cy, Color.Hex("#ff8a3d"), Color.White); break;
            case 7: Seahorse(p, cx, cy, Color.Hex("#ffc857")); break;
            case 8: Crab(p, cx, cy, Color.Hex("#ff6f61")); break;
            case 9: Turtle(p, cx, cy, Color.Hex("#63b86a"), Color.Hex("#a8d88a")); break;
            // ---- level 2: a clear noon over a turquoise sea
            case 10: Bee(p, cx, cy); break;
            case 11: Swallow(p, cx, cy); break;
            case 12: Kite(p, cx, cy, Color.Hex("#ff6b6b"), Color.Hex("#ffd93d")); break;
            case 13: Parrot(p, cx, cy); break;
            case 14: Pelican(p, cx, cy); break;
            case 15: Starfish(p, cx, cy, Color.Hex("#ffa45b")); break;
            case 16: TangFish(p, cx, cy); break;
            case 17: Puffer(p, cx, cy); break;
            case 18: Octopus(p, cx, cy, Color.Hex("#ff8fb8")); break;
            case 19: Dolphin(p, cx, cy, Color.Hex("#7fa8d8")); break;
            // ---- level 3: a warm sunset over a lilac sea
            case 20: Moth(p, cx, cy, Color.Hex("#e8c9a8"), Color.Hex("#b88a6a")); break;
            case 21: Hummingbird(p, cx, cy); break;
            case 22: Balloon(p, cx, cy); break;
            case 23: Flamingo(p, cx, cy); break;
            case 24: Crane(p, cx, cy); break;
            case 25: Jelly(p, cx, cy, Color.Hex("#ffb3d9"), small: true); break;
            case 26: Angelfish(p, cx, cy); break;
            case 27: Jelly(p, cx, cy, Color.Hex("#c9a8ff"), small: false); break;
            case 28: Squid(p, cx, cy, Color.Hex("#ff9e8a")); break;
            case 29: Seal(p, cx, cy); break;
            // ---- level 4: a starry night over a glowing deep
            case 30: Firefly(p, cx, cy); break;
            case 31: Owl(p, cx, cy); break;
            case 32: Moth(p, cx, cy, Color.Hex("#b8f5d0"), Color.Hex("#6fd4a8"), glow: true); break;
            case 33: Dragon(p, cx, cy); break;
            case 34: Phoenix(p, cx, cy); break;
            case 35: Plankton(p, cx, cy); break;
            case 36: Lanternfish(p, cx, cy); break;
            case 37: Jelly(p, cx, cy, Color.Hex("#8affd8"), small: false, glow: true); break;
            case 38: Nautilus(p, cx, cy); break;
            // Entry 39 arrives here, as would a number without a case of its own, so a new animal
            // needs its case above this line.
            default: Whale(p, cx, cy); break;
        }
        // The entry is padded to two digits, so entry 7 is named life-animal-07.
        return p.ToSprite($"life-animal-{entry:00}", AnimalPpu);
    }

    // ---------------------------------------------------------------- sky creatures

    static void Butterfly(Painter p, float x, float y, Color a, Color b, Color spot)
    {
        // Lower wings come first, then the upper pair over them, and the body last to hide the
        // four roots that meet at the centre. The left wings reach further out than the right
        // ones, which turns the butterfly towards the right.
        p.Shape(b, 2, Leaf(V(x, y), V(x - 30, y + 34), 16));
        p.Shape(b, 2, Leaf(V(x, y), V(x + 22, y + 36), 14));
        p.Shape(a, 2.5f, Leaf(V(x, y - 2), V(x - 40, y - 36), 22));
        p.Shape(a, 2.5f, Leaf(V(x, y - 2), V(x + 28, y - 40), 19));
        p.FillCircle(V(x - 24, y - 22), 7, spot);
        p.FillCircle(V(x + 16, y - 26), 6, spot);
        p.Blob(x, y, 6, 20, Color.Hex("#4a3a5a"), 1.5f);
        p.Line(V(x + 2, y - 18), V(x + 12, y - 36), 2, Color.Hex("#4a3a5a"));
        p.Line(V(x + 2, y - 18), V(x - 6, y - 37), 2, Color.Hex("#4a3a5a"));
    }

    static void Ladybird(Painter p, float x, float y)
    {
        p.Shape(Color.Hex("#e6f6ffb0"), 1.5f, Leaf(V(x - 6, y - 8), V(x - 40, y - 36), 14));
        p.Shape(Color.Hex("#e6f6ffb0"), 1.5f, Leaf(V(x + 2, y - 10), V(x + 10, y - 46), 12));
        // The wings above start inside this body, which covers their roots; the seam on the next
        // line runs from y - 18 to y + 30 and so stays 2 pixels inside the body's top and bottom.
        p.Blob(x - 4, y + 6, 30, 26, Color.Hex("#f2544a"));
        p.Line(V(x - 4, y - 18), V(x - 4, y + 30), 2.5f, Color.Hex("#5a2430"));
        foreach (var (dx, dy) in new[] { (-18f, 0f), (-14f, 18f), (8f, -2f), (12f, 16f), (-2f, 26f) }) p.FillCircle(V(x + dx, y + dy), 5, Color.Hex("#3a2434"));
        p.Blob(x + 28, y + 6, 13, 12, Color.Hex("#3a2f4a"), 1.5f);
        p.FillCircle(V(x + 33, y + 2), 3, Color.White);
        p.Gloss(x - 14, y - 6, 12, 7);
    }

    static void Songbird(Painter p, float x, float y, Color body, Color belly, Color beak)
    {
        // The tail's front corner at x - 28 lies inside the body, which reaches x - 32, so the
        // joint disappears when the body is drawn. The wing is drawn after the body and therefore
        // lies on the near side.
        p.Shape(body.Dark(0.15f), 2, [V(x - 28, y + 4), V(x - 50, y - 8), V(x - 46, y + 14)]);
        p.Blob(x, y + 4, 32, 27, body);
        p.Oval(x + 6, y + 14, 20, 14, belly);
        p.Shape(body.Dark(0.1f), 2.5f, Leaf(V(x - 6, y - 2), V(x - 34, y - 40), 13, 0.35f));
        p.Shape(beak, 2, [V(x + 28, y - 6), V(x + 44, y), V(x + 28, y + 6)]);
        p.Eye(x + 16, y - 6, 7.5f);
        p.Blush(x + 14, y + 8, 6);
    }

    static void Dragonfly(Painter p, float x, float y, Color body, Color wing)
    {
        var w = wing.WithAlpha(0.6f);
        p.Shape(w, 1.5f, Leaf(V(x + 4, y - 4), V(x - 30, y - 40), 10));
        p.Shape(w, 1.5f, Leaf(V(x + 10, y - 4), V(x + 28, y - 42), 9));
        p.Shape(w, 1.5f, Leaf(V(x + 4, y + 2), V(x - 34, y + 26), 9));
        p.Shape(w, 1.5f, Leaf(V(x + 10, y + 2), V(x + 34, y + 28), 8));
        // The tail tapers away from the chest: segment 0 sits at x - 10 with half-sizes 6 by 5,
        // and segment 5 at x - 50 and 7.5 pixels lower with 3.5 by 3. Each is a little lighter
        // than the one before.
        for (int i = 0; i < 6; i++) p.Blob(x - 10 - i * 8, y + i * 1.5f, 6 - i * 0.5f, 5 - i * 0.4f, body.Light(i * 0.03f), 1.5f);
        p.Blob(x + 8, y, 10, 9, body);
        p.Blob(x + 22, y - 2, 10, 10, body.Light(0.1f));
        p.Eye(x + 25, y - 4, 6);
    }

    static void Gull(Painter p, float x, float y)
    {
        var grey = Color.Hex("#b8c6d6");
        // The first curve runs out to the wing tip and the second returns from that same point, so
        // the two must keep sharing it. This wing is drawn before the body and appears behind it;
        // the darker one further down is drawn after it and appears in front.
        p.Shape(grey, 2.5f, Outline(Curve(V(x - 4, y), V(x - 20, y - 40), V(x - 50, y - 44), V(x - 58, y - 30), 10), Curve(V(x - 58, y - 30), V(x - 40, y - 24), V(x - 24, y - 4), V(x - 4, y + 6), 10)));
        p.Blob(x, y + 6, 34, 18, Color.Hex("#fbfbff"));
        p.Shape(Color.White, 2, [V(x - 30, y + 4), V(x - 52, y - 2), V(x - 50, y + 14)]);
        p.Blob(x + 30, y - 2, 15, 14, Color.Hex("#fbfbff"));
        p.Shape(Color.Hex("#ffc24a"), 2, [V(x + 42, y - 4), V(x + 58, y + 1), V(x + 42, y + 5)]);
        p.Shape(grey.Dark(0.05f), 2.5f, Outline(Curve(V(x + 4, y), V(x + 10, y - 34), V(x + 34, y - 48), V(x + 40, y - 40), 10), Curve(V(x + 40, y - 40), V(x + 26, y - 30), V(x + 18, y - 6), V(x + 8, y + 6), 10)));
        p.Eye(x + 34, y - 6, 5);
    }

    static void Minnow(Painter p, float x, float y, Color c)
    {
        // The third point, x - 36, is set in from the tips at x - 40 and cuts the notch into the
        // tail fin. The front point at x - 22 vanishes under the body.
        p.Shape(c.Dark(0.1f), 2, [V(x - 22, y), V(x - 40, y - 14), V(x - 36, y), V(x - 40, y + 14)]);
        p.Shape(c, 2.5f, Teardrop(V(x + 10, y), V(x - 26, y), 18));
        p.Oval(x + 6, y + 8, 14, 6, c.Light(0.4f));
        p.Eye(x + 16, y - 4, 6.5f);
        p.Gloss(x + 2, y - 10, 10, 4);
    }

    static void StripedFish(Painter p, float x, float y, Color c, Color stripe)
    {
        p.Shape(c, 2.5f, [V(x - 26, y), V(x - 46, y - 18), V(x - 42, y), V(x - 46, y + 18)]);
        p.Shape(c, 2, Leaf(V(x - 8, y - 18), V(x + 10, y - 34), 8));
        p.Shape(c, 2.5f, Teardrop(V(x + 12, y), V(x - 30, y), 24));
        foreach (var sx in new[] { -14f, 8f }) p.FillRoundedRect(new Rect(x + sx - 4, y - 22, 8, 44), 4, stripe.WithAlpha(0.95f));
        // The stripes are plain rectangles that paint over the body's edge, so the outline is
        // drawn a second time on top. Head, tail and radius here must match the Teardrop above, or
        // the line leaves the body.
        p.StrokeTeardrop(V(x + 12, y), V(x - 30, y), 24, c.Dark(0.5f));
        p.Eye(x + 22, y - 6, 7);
        p.Smile(x + 30, y + 8, 4, c.Dark(0.5f));
    }

    /// <summary>
    /// Builds the teardrop again from the same three values and strokes it without filling, which
    /// leaves the pattern underneath visible. The list is a temporary held by nobody else, so its
    /// span stays valid for the call.
    /// </summary>
    static void StrokeTeardrop(this Painter p, Vector2 head, Vector2 tail, float r, Color line)
        => p.StrokePolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(LifePaint.Teardrop(head, tail, r)), 2.5f, line);

    static void Seahorse(Painter p, float x, float y, Color c)
    {
        // At -90 degrees the arc starts straight above its centre, at y + 26, which is 4 pixels
        // higher than the body's lower end at y + 30. The body is drawn afterwards and overlaps
        // the start of the tail.
        var curl = Arc(V(x - 6, y + 36), 10, -90, 200, 12);
        p.Polyline(curl, 8, c.Dark(0.1f));
        var body = Outline(Curve(V(x - 2, y + 30), V(x - 22, y + 10), V(x - 16, y - 20), V(x + 2, y - 30), 12), Curve(V(x + 2, y - 30), V(x + 16, y - 20), V(x + 16, y + 8), V(x + 6, y + 30), 12));
        p.Shape(c, 2.5f, body);
        // The five belly ribs step down 8 pixels and right 1 pixel at a time, from y - 10 to y +
        // 22 at their left ends, following the lean of the body.
        for (int i = 0; i < 5; i++) p.Line(V(x - 12 + i, y - 10 + i * 8), V(x + 2 + i, y - 12 + i * 8), 2, c.Dark(0.25f));
        p.Blob(x + 8, y - 34, 14, 12, c.Light(0.05f));
        p.Shape(c, 2, [V(x + 18, y - 38), V(x + 36, y - 34), V(x + 36, y - 28), V(x + 18, y - 28)]);
        p.Shape(c.Light(0.2f), 1.5f, Leaf(V(x - 14, y - 6), V(x - 30, y - 2), 6));
        p.Eye(x + 10, y - 36, 5.5f);
    }

    static void Crab(Painter p, float x, float y, Color c)
    {
        // One pass draws a leg on either side with the sign of x flipped. The last pair starts at
        // x - 30 and x + 30 and ends 14 pixels further out. Legs come before the body so that it
        // covers their inner ends.
        for (int i = 0; i < 3; i++)
        {
            p.Line(V(x - 14 - i * 8, y + 12), V(x - 28 - i * 8, y + 30), 4, c.Dark(0.2f));
            p.Line(V(x + 14 + i * 8, y + 12), V(x + 28 + i * 8, y + 30), 4, c.Dark(0.2f));
        }
        p.Blob(x, y + 6, 34, 22, c);
        // Arms, claws and eye stalks are mirrored pairs written out by hand, so a change to one
        // side has to be repeated on the other. The eyes come after the stalks and cover their
        // tops.
        p.Line(V(x - 24, y), V(x - 36, y - 22), 5, c.Dark(0.1f));
        p.Line(V(x + 24, y), V(x + 36, y - 22), 5, c.Dark(0.1f));
        p.Shape(c, 2, Leaf(V(x - 40, y - 22), V(x - 30, y - 42), 10));
        p.Shape(c, 2, Leaf(V(x + 40, y - 22), V(x + 30, y - 42), 10));
        p.Line(V(x - 8, y - 12), V(x - 10, y - 24), 3, c.Dark(0.3f));
        p.Line(V(x + 8, y - 12), V(x + 10, y - 24), 3, c.Dark(0.3f));
        p.Eye(x - 10, y - 26, 6);
        p.Eye(x + 10, y - 26, 6);
        p.Smile(x, y + 6, 8, c.Dark(0.5f));
        p.Blush(x - 18, y + 8, 5);
        p.Blush(x + 18, y + 8, 5);
    }

    static void Turtle(Painter p, float x, float y, Color shell, Color skin)
    {
        p.Shape(skin, 2, Leaf(V(x + 6, y + 12), V(x + 30, y + 34), 9));
        p.Shape(skin, 2, Leaf(V(x - 30, y + 12), V(x - 52, y + 26), 8));
        p.Blob(x + 44, y - 4, 18, 15, skin);
        // With y pointing down, 180 to 360 degrees is the upper half of the ellipse. It ends at x
        // - 4 + 44 = x + 40, and the two listed points close it along the flat underside at y +
        // 10; they have to move with the centre or the width.
        p.Shape(shell, 3, Outline(EllipseArc(V(x - 4, y + 10), 44, 34, 180, 360, 20), [V(x + 40, y + 10), V(x - 48, y + 10)]));
        foreach (var (dx, dy) in new[] { (-22f, -4f), (0f, -12f), (20f, -4f), (-10f, 4f), (10f, 4f) })
            p.FillRegularPolygon(V(x - 4 + dx, y + dy), 9, 6, 0, shell.Light(0.22f));
        // This rim covers the flat edge of the shell: it is 88 pixels wide, twice the shell's
        // half-width of 44. The front flipper follows it so that it lies over the rim, while the
        // other two flippers and the head were drawn early and tuck under the shell.
        p.FillRoundedRect(new Rect(x - 48, y + 8, 88, 8), 4, shell.Dark(0.25f));
        p.Shape(skin, 2, Leaf(V(x - 2, y + 14), V(x - 24, y + 42), 10));
        p.Eye(x + 50, y - 8, 6);
        p.Smile(x + 56, y + 2, 4, skin.Dark(0.5f));
    }

    static void Bee(Painter p, float x, float y)
    {
        p.Shape(Color.Hex("#eaf8ffc0"), 1.5f, Leaf(V(x - 6, y - 12), V(x - 26, y - 44), 13));
        p.Shape(Color.Hex("#eaf8ffc0"), 1.5f, Leaf(V(x + 2, y - 12), V(x + 14, y - 44), 11));
        p.Blob(x, y + 6, 32, 24, Color.Hex("#ffd23d"));
        // The third stripe spans x + 14 to x + 22; the head, drawn later from x + 16 onwards,
        // hides part of it and so must stay below this line.
        foreach (var sx in new[] { -14f, 2f, 18f }) p.FillRoundedRect(new Rect(x + sx - 4, y - 14, 8, 40), 4, Color.Hex("#4a3a3a"));
        p.Shape(Color.Hex("#4a3a3a"), 0, [V(x - 32, y + 4), V(x - 42, y + 8), V(x - 32, y + 12)]);
        p.Blob(x + 30, y + 2, 14, 13, Color.Hex("#ffe07a"));
        p.Eye(x + 34, y - 1, 5);
        p.Blush(x + 30, y + 10, 4);
    }

    static void Swallow(Painter p, float x, float y)
    {
        var back = Color.Hex("#2f4f9a");
        // The point at x - 40 sits between the two tips at x - 58 and makes the fork of the tail.
        p.Shape(back, 2, [V(x - 24, y + 2), V(x - 58, y - 16), V(x - 40, y + 4), V(x - 58, y + 22)]);
        // Unlike the songbird's, this wing is drawn before the body, so its root is hidden under
        // the back.
        p.Shape(back, 2.5f, Leaf(V(x - 4, y - 2), V(x - 46, y - 44), 12, 0.35f));
        p.Blob(x, y + 4, 30, 20, back);
        p.Oval(x + 6, y + 12, 20, 10, Color.Hex("#fbf2e6"));
        p.Blob(x + 26, y - 2, 13, 12, back);
        p.Oval(x + 30, y + 6, 8, 5, Color.Hex("#e86a4a"));
        p.Shape(Color.Hex("#3a3a48"), 1.5f, [V(x + 37, y - 4), V(x + 48, y - 1), V(x + 37, y + 1)]);
        p.Eye(x + 30, y - 5, 5);
    }

    static void Kite(Painter p, float x, float y, Color a, Color b)
    {
        var tail = Curve(V(x - 4, y + 30), V(x - 30, y + 40), V(x - 20, y + 56), V(x - 50, y + 60), 12);
        p.Polyline(tail, 2, Color.Hex("#5a4a6a"));
        // Ties three bows to points 3, 6 and 9 of the tail, so the curve needs at least ten
        // points. The corner order crosses itself on purpose: lower right follows upper left,
        // which gives two triangles meeting in the middle. Odd points take colour a and even ones
        // b.
        foreach (var i in new[] { 3, 6, 9 }) p.Shape(i % 2 == 0 ? b : a, 1.5f, [tail[i] + V(-7, -5), tail[i] + V(7, 5), tail[i] + V(7, -5), tail[i] + V(-7, 5)]);
        var top = V(x + 4, y - 44); var right = V(x + 30, y - 6); var bottom = V(x - 4, y + 30); var left = V(x - 28, y - 10);
        // The four panels share the inner point (x + 1, y - 8), which lies on the cross spar from
        // left to right and within a pixel of the upright one. Panels are filled without outlines
        // and one stroke then goes round the whole kite, so no seam shows between them.
        p.FillPolygon([top, right, V(x + 1, y - 8)], Shade(a));
        p.FillPolygon([right, bottom, V(x + 1, y - 8)], Shade(b));
        p.FillPolygon([bottom, left, V(x + 1, y - 8)], Shade(a));
        p.FillPolygon([left, top, V(x + 1, y - 8)], Shade(b));
        p.StrokePolygon([top, right, bottom, left], 2.5f, a.Dark(0.5f));
        p.Line(top, bottom, 2, Color.Hex("#5a4a6a80"));
        p.Line(left, right, 2, Color.Hex("#5a4a6a80"));
        p.Eye(x - 6, y - 14, 5);
        p.Eye(x + 10, y - 14, 5);
        p.Smile(x + 2, y - 2, 5, a.Dark(0.5f));
    }

    static void Parrot(Painter p, float x, float y)
    {
        // The blue feather comes first and the yellow one partly covers it; the body then hides
        // the front ends of both.
        p.Shape(Color.Hex("#3a7bd5"), 2, [V(x - 24, y + 10), V(x - 56, y + 30), V(x - 50, y + 38), V(x - 20, y + 22)]);
        p.Shape(Color.Hex("#ffcf3a"), 2, [V(x - 24, y + 6), V(x - 58, y + 20), V(x - 56, y + 28), V(x - 22, y + 16)]);
        p.Blob(x - 2, y + 6, 30, 24, Color.Hex("#e8453c"));
        p.Shape(Color.Hex("#3fae5a"), 2.5f, Leaf(V(x - 4, y), V(x - 38, y - 40), 13, 0.35f));
        p.Blob(x + 24, y - 6, 16, 15, Color.Hex("#e8453c"));
        p.Oval(x + 26, y - 4, 9, 8, Color.White);
        // A curve for the hooked beak is closed by a single extra point at its base. The white
        // face patch has to be there already, because beak and eye lie over it.
        p.Shape(Color.Hex("#f6e7c4"), 2, Outline(Curve(V(x + 36, y - 10), V(x + 52, y - 12), V(x + 52, y + 6), V(x + 42, y + 6), 8), [V(x + 36, y + 2)]));
        p.Eye(x + 27, y - 6, 5);
    }

    static void Pelican(Painter p, float x, float y)
    {
        var white = Color.Hex("#f7f5f0");
        p.Shape(Color.Hex("#c9c6c0"), 2.5f, Leaf(V(x - 10, y - 4), V(x - 60, y - 40), 16, 0.35f));
        p.Blob(x - 8, y + 10, 44, 26, white);
        p.Shape(white, 2, [V(x - 48, y + 6), V(x - 78, y - 2), V(x - 72, y + 18)]);
        p.Blob(x + 30, y - 12, 17, 16, white);
        // The upper edge of the bill is the straight pair of points, and the curve starts at their
        // far end and swings back underneath as the pouch. The line after it separates bill from
        // pouch.
        p.Shape(Color.Hex("#ffc05a"), 2, Outline([V(x + 44, y - 16), V(x + 92, y - 8)], Curve(V(x + 92, y - 8), V(x + 80, y + 14), V(x + 56, y + 14), V(x + 40, y), 10)));
        p.Line(V(x + 46, y - 12), V(x + 90, y - 7), 1.5f, Color.Hex("#c08a3a"));
        // The near wing comes after the body and the grey one above before it, which puts the body
        // between the two.
        p.Shape(Color.Hex("#d9d6d0"), 2.5f, Leaf(V(x - 6, y + 2), V(x - 46, y + 36), 12));
        p.Eye(x + 34, y - 18, 5);
    }

    static void Starfish(Painter p, float x, float y, Color c)
    {
        var star = StarShape(V(x, y + 4), 46, 20, 5, -90);
        p.Shape(c, 3, star);
        // Takes every second corner of a smaller star with the same centre and start angle, which
        // leaves one dot per arm. This relies on outer and inner corners alternating in the list.
        foreach (var q in StarShape(V(x, y + 4), 30, 12, 5, -90).Where((_, i) => i % 2 == 0)) p.FillCircle(q, 3, c.Light(0.45f));
        p.Eye(x - 8, y, 5.5f);
        p.Eye(x + 8, y, 5.5f);
        p.Smile(x, y + 12, 5, c.Dark(0.5f));
    }

    static void TangFish(Painter p, float x, float y)
    {
        var blue = Color.Hex("#3a7bff");
        p.Shape(Color.Hex("#ffd23d"), 2.5f, [V(x - 30, y), V(x - 50, y - 20), V(x - 44, y), V(x - 50, y + 20)]);
        // Both fins are single curves that the shape closes with a straight line between their
        // ends. That line runs mostly inside the body, which is drawn next and covers it.
        p.Shape(blue.Dark(0.1f), 2, Outline(Curve(V(x - 24, y - 18), V(x - 10, y - 40), V(x + 14, y - 34), V(x + 20, y - 20), 10)));
        p.Shape(blue.Dark(0.1f), 2, Outline(Curve(V(x - 24, y + 18), V(x - 10, y + 38), V(x + 12, y + 32), V(x + 18, y + 20), 10)));
        p.Blob(x, y, 34, 24, blue);
        p.Polyline(Curve(V(x - 26, y - 4), V(x - 10, y - 20), V(x + 10, y - 6), V(x + 4, y + 10), 10), 5, Color.Hex("#1f2f6a"));
        p.Eye(x + 18, y - 6, 7);
        p.Smile(x + 26, y + 8, 4, Color.Hex("#1f2f6a"));
    }

    static void Puffer(Painter p, float x, float y)
    {
        var c = Color.Hex("#f2d37a");
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.PI * 2 / 14;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // A spine is a triangle with its base 30 pixels from the centre and its tip at 44;
            // (-d.Y, d.X) is d turned by a quarter and gives the base its width. For i = 0 the
            // corners are (x + 30, y + 5), (x + 44, y) and (x + 30, y - 5). The body, 34 by 32,
            // hides the bases and leaves 10 to 12 pixels showing.
            p.Shape(c.Dark(0.15f), 1.5f, [V(x, y) + d * 30 + new Vector2(-d.Y, d.X) * 5, V(x, y) + d * 44, V(x, y) + d * 30 - new Vector2(-d.Y, d.X) * 5]);
        }
        p.Shape(c, 2, [V(x - 30, y), V(x - 46, y - 12), V(x - 46, y + 12)]);
        p.Blob(x, y, 34, 32, c);
        p.Oval(x + 4, y + 14, 24, 14, Color.Hex("#fff6da"));
        foreach (var (dx, dy) in new[] { (-14f, -14f), (0f, -20f), (-20f, 2f) }) p.FillCircle(V(x + dx, y + dy), 3.5f, c.Dark(0.35f));
        p.Eye(x + 14, y - 8, 8);
        p.Oval(x + 30, y + 6, 5, 4, Color.Hex("#e07a6a"));
        p.Blush(x + 16, y + 8, 6);
    }

    static void Octopus(Painter p, float x, float y, Color c)
    {
        for (int i = 0; i < 5; i++)
        {
            float sx = x - 28 + i * 14;
            // The (i - 2) * 6 term fans the tips outwards around the middle arm: arm 0 starts at x
            // - 28 and ends at x - 42, arm 4 starts at x + 28 and ends at x + 38.
            var arm = Curve(V(sx, y + 10), V(sx - 10, y + 30), V(sx + 12, y + 40), V(sx - 2 + (i - 2) * 6, y + 52), 10);
            // Arms are 10 pixels thick in the middle and 8 at the outside. The circle on the next
            // line sits on the last point of the curve and gives the arm a round end.
            p.Polyline(arm, 10 - MathF.Abs(i - 2), c.Dark(0.05f));
            p.FillCircle(arm[^1], 4, c.Dark(0.05f));
        }
        p.Blob(x, y - 8, 34, 32, c);
        foreach (var (dx, dy) in new[] { (-14f, -26f), (6f, -32f), (18f, -20f) }) p.FillCircle(V(x + dx, y + dy), 4, c.Light(0.35f));
        p.Eye(x - 10, y - 2, 7);
        p.Eye(x + 12, y - 2, 7);
        p.Smile(x + 1, y + 12, 5, c.Dark(0.5f));
        p.Blush(x - 20, y + 10, 5);
        p.Blush(x + 22, y + 10, 5);
    }

    static void Dolphin(Painter p, float x, float y, Color c)
    {
        // Four curves go round the body from the tail over the back to the snout and home along
        // the belly. Each begins where the one before it ended and the last returns to (x - 78, y
        // + 2), so a shared point has to be changed in both places.
        var body = Outline(
            Curve(V(x - 78, y + 2), V(x - 40, y - 26), V(x + 20, y - 30), V(x + 52, y - 12), 14),
            Curve(V(x + 52, y - 12), V(x + 66, y - 8), V(x + 80, y - 4), V(x + 82, y), 6),
            Curve(V(x + 82, y), V(x + 70, y + 6), V(x + 52, y + 10), V(x + 40, y + 14), 6),
            Curve(V(x + 40, y + 14), V(x + 10, y + 26), V(x - 40, y + 18), V(x - 78, y + 2), 14));
        // The fluke has no outline and the body's colour, and it goes in before the body, so the
        // two read as one piece. Its tips at x - 94 use nearly all of the 96 pixels to the left.
        p.Shape(c, 0, [V(x - 74, y + 2), V(x - 94, y - 18), V(x - 86, y + 2), V(x - 94, y + 22)]);
        p.Shape(c.Dark(0.08f), 2, [V(x - 4, y - 26), V(x - 18, y - 50), V(x + 14, y - 28)]);
        p.Shape(c, 3, body);
        p.Oval(x + 10, y + 12, 40, 9, c.Light(0.5f));
        p.Shape(c.Dark(0.05f), 2, Leaf(V(x + 10, y + 10), V(x - 8, y + 34), 8));
        p.Eye(x + 50, y - 8, 6);
        p.Smile(x + 66, y + 2, 6, c.Dark(0.5f));
    }

    /// <summary>
    /// Serves entries 20 and 32. With glow the moth gains a halo, drawn first so that it stays
    /// behind, and a pair of long tails on the lower wings.
    /// </summary>
    static void Moth(Painter p, float x, float y, Color wing, Color edge, bool glow = false)
    {
        if (glow) p.Glow(V(x, y), 60, wing.WithAlpha(0.55f), 1.5f);
        p.Shape(wing, 2.5f, Outline(Curve(V(x, y), V(x - 20, y - 44), V(x - 52, y - 30), V(x - 46, y - 8), 10), Curve(V(x - 46, y - 8), V(x - 44, y + 10), V(x - 20, y + 18), V(x, y + 6), 10)));
        // The same wing with the x offsets negated; keep the two lines in step.
        p.Shape(wing, 2.5f, Outline(Curve(V(x, y), V(x + 20, y - 44), V(x + 52, y - 30), V(x + 46, y - 8), 10), Curve(V(x + 46, y - 8), V(x + 44, y + 10), V(x + 20, y + 18), V(x, y + 6), 10)));
        if (glow)
        {
            p.Shape(wing.Light(0.2f), 2, Leaf(V(x - 4, y + 8), V(x - 18, y + 48), 9));
            p.Shape(wing.Light(0.2f), 2, Leaf(V(x + 4, y + 8), V(x + 18, y + 48), 9));
        }
        // Each wing spot is a disc in the edge colour with a smaller white one on top, so the
        // white pair has to come second.
        p.FillCircle(V(x - 28, y - 14), 8, edge);
        p.FillCircle(V(x + 28, y - 14), 8, edge);
        p.FillCircle(V(x - 28, y - 14), 3.5f, Color.White);
        p.FillCircle(V(x + 28, y - 14), 3.5f, Color.White);
        p.Blob(x, y + 2, 9, 20, edge.Light(0.3f), 1.5f);
        p.Polyline(Curve(V(x + 2, y - 16), V(x + 8, y - 30), V(x + 20, y - 34), V(x + 24, y - 28), 6), 2, edge.Dark(0.4f));
        p.Polyline(Curve(V(x - 2, y - 16), V(x - 8, y - 30), V(x - 20, y - 34), V(x - 24, y - 28), 6), 2, edge.Dark(0.4f));
        p.DotEye(x + 4, y - 10, 2.6f);
    }

    static void Hummingbird(Painter p, float x, float y)
    {
        var green = Color.Hex("#3fc48a");
        p.Shape(Color.Hex("#dff7ffb0"), 1.5f, Leaf(V(x - 6, y - 4), V(x - 30, y - 48), 13));
        p.Shape(green.Dark(0.2f), 2, [V(x - 24, y + 8), V(x - 48, y + 22), V(x - 36, y + 26)]);
        p.Blob(x - 4, y + 6, 26, 16, green);
        p.Oval(x + 2, y + 12, 16, 7, Color.Hex("#f6f0dc"));
        p.Blob(x + 20, y - 4, 13, 12, green);
        p.Oval(x + 18, y + 4, 8, 5, Color.Hex("#ff5a8a"));
        // The beak ends at x + 58, just above the blossom. With its radius of 6 the blossom
        // reaches x + 64, the right edge of the 128 pixel canvas, so neither can move further
        // right.
        p.Line(V(x + 30, y - 4), V(x + 58, y - 1), 3, Color.Hex("#3a3a48"));
        p.Eye(x + 22, y - 6, 4.5f);
        // A blossom it visits.
        p.FillCircle(V(x + 58, y + 12), 6, Color.Hex("#ffb3d0"));
    }

    static void Balloon(Painter p, float x, float y)
    {
        var stripes = new[] { Color.Hex("#ff8a6b"), Color.Hex("#ffd36b"), Color.Hex("#7bd3c8") };
        var env = Outline(Curve(V(x, y + 18), V(x - 52, y - 4), V(x - 40, y - 56), V(x, y - 56), 12), Curve(V(x, y - 56), V(x + 40, y - 56), V(x + 52, y - 4), V(x, y + 18), 12));
        p.FillPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(env), Shade(stripes[0]));
        // The bands lie over one another, each 10 pixels narrower than the last: 30, 20, then 10.
        // What stays visible is a strip on both sides of the next band, in the order stripes[0]
        // from the whole balloon, then [1], [2] and [0] again. They meet at the same top and
        // bottom points as the envelope.
        for (int i = 0; i < 3; i++)
        {
            float w = 30 - i * 10;
            var band = Outline(Curve(V(x, y + 18), V(x - w, y - 2), V(x - w * 0.8f, y - 56), V(x, y - 56), 10), Curve(V(x, y - 56), V(x + w * 0.8f, y - 56), V(x + w, y - 2), V(x, y + 18), 10));
            p.FillPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(band), Shade(stripes[(i + 1) % 3]));
        }
        // Comes after the bands because they touch the envelope's edge at the top and bottom and
        // would cover the line there.
        p.StrokePolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(env), 2.5f, Color.Hex("#7a4a5a"));
        p.Line(V(x - 10, y + 16), V(x - 8, y + 34), 1.5f, Color.Hex("#6a4a3a"));
        p.Line(V(x + 10, y + 16), V(x + 8, y + 34), 1.5f, Color.Hex("#6a4a3a"));
        p.FillRoundedRect(new Rect(x - 11, y + 32, 22, 16), 4, Shade(Color.Hex("#b07a4a")));
        p.Gloss(x - 18, y - 36, 10, 14);
    }

    static void Flamingo(Painter p, float x, float y)
    {
        var pink = Color.Hex("#ff9ab8");
        p.Line(V(x - 10, y + 20), V(x - 40, y + 48), 3, Color.Hex("#e07a90"));
        p.Line(V(x - 4, y + 20), V(x - 30, y + 52), 3, Color.Hex("#e07a90"));
        p.Shape(pink.Dark(0.1f), 2.5f, Leaf(V(x - 10, y), V(x - 54, y - 30), 13, 0.35f));
        p.Blob(x - 8, y + 8, 30, 18, pink);
        // The neck starts inside the body and stops at (x + 52, y - 40), inside the head drawn
        // over it two lines below.
        var neck = Curve(V(x + 16, y + 2), V(x + 40, y - 6), V(x + 30, y - 36), V(x + 52, y - 40), 12);
        p.Polyline(neck, 8, pink);
        p.Blob(x + 56, y - 40, 10, 9, pink);
        p.Shape(Color.Hex("#3a3a48"), 1.5f, [V(x + 62, y - 44), V(x + 76, y - 36), V(x + 64, y - 34)]);
        p.Eye(x + 57, y - 43, 3.5f);
        // Drawn last so that the near wing covers the place where the neck leaves the body.
        p.Shape(pink.Dark(0.15f), 2, Leaf(V(x - 4, y - 2), V(x + 40, y - 30), 10));
    }

    static void Crane(Painter p, float x, float y)
    {
        var white = Color.Hex("#f7f5f0");
        p.Shape(Color.Hex("#4a4a5a"), 2, [V(x - 34, y + 4), V(x - 62, y + 10), V(x - 44, y + 16)]);
        // The wing reaches x - 80 and the beak x + 88, so the crane needs the wide canvas. The
        // body drawn next covers the root of the wing.
        p.Shape(white, 2.5f, Outline(Curve(V(x - 10, y), V(x - 30, y - 44), V(x - 72, y - 44), V(x - 80, y - 30), 10), Curve(V(x - 80, y - 30), V(x - 56, y - 22), V(x - 30, y), V(x - 10, y + 10), 10)));
        p.Blob(x - 6, y + 6, 32, 15, white);
        var neck = Curve(V(x + 20, y + 2), V(x + 40, y - 2), V(x + 46, y - 14), V(x + 60, y - 16), 10);
        p.Polyline(neck, 7, Color.Hex("#3a3a48"));
        p.Blob(x + 64, y - 18, 9, 8, white);
        // Has to follow the head, since the red crown lies partly on top of it.
        p.FillCircle(V(x + 62, y - 25), 4.5f, Color.Hex("#e8453c"));
        p.Shape(Color.Hex("#c8a86a"), 1.5f, [V(x + 70, y - 20), V(x + 88, y - 16), V(x + 70, y - 14)]);
        p.Eye(x + 66, y - 19, 3.2f);
        p.Line(V(x - 20, y + 18), V(x - 48, y + 26), 3, Color.Hex("#4a4a5a"));
    }

    /// <summary>
    /// Serves entries 25, 27 and 37. The small one scales shape and face by 0.7, which takes the
    /// bell's half-width from 36 to about 25 pixels, while line widths and the halo keep their
    /// size.
    /// </summary>
    static void Jelly(Painter p, float x, float y, Color c, bool small, bool glow = false)
    {
        float s = small ? 0.7f : 1f;
        if (glow) p.Glow(V(x, y - 6), 64, c.WithAlpha(0.55f), 1.4f);
        for (int i = 0; i < 5; i++)
        {
            // Tentacles hang 11 pixels apart, from x - 22 to x + 22 at full size. They start at y,
            // level with the lower edge of the bell, and are drawn before it.
            float sx = x + (i - 2) * 11 * s;
            var t = Curve(V(sx, y), V(sx + 8 * s, y + 20 * s), V(sx - 8 * s, y + 34 * s), V(sx + 4 * s, y + 52 * s), 10);
            p.Polyline(t, 3.5f, c.WithAlpha(0.75f));
        }
        // The arc runs over the top from left to right and the curve comes back from right to
        // left, bulging down a little as the rim. Its ends must stay at 36 * s, the arc's
        // half-width.
        var bell = Outline(EllipseArc(V(x, y), 36 * s, 34 * s, 180, 360, 22), Curve(V(x + 36 * s, y), V(x + 20 * s, y + 10 * s), V(x - 20 * s, y + 10 * s), V(x - 36 * s, y), 10));
        // The bell is not fully opaque: its alpha goes from 0.92 at the top to 0.85 at the rim, so
        // the tops of the tentacles shimmer through.
        p.FillPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bell), Brush.Vertical(c.Light(0.45f).WithAlpha(0.92f), c.WithAlpha(0.85f)));
        p.StrokePolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bell), 2.5f, c.Dark(0.35f));
        p.Gloss(x - 12 * s, y - 20 * s, 12 * s, 8 * s, 0.6f);
        p.Eye(x - 10 * s, y - 6 * s, 5.5f * s);
        p.Eye(x + 10 * s, y - 6 * s, 5.5f * s);
        p.Blush(x - 20 * s, y + 2 * s, 5 * s);
        p.Blush(x + 20 * s, y + 2 * s, 5 * s);
    }

    static void Angelfish(Painter p, float x, float y)
    {
        var c = Color.Hex("#ffe08a");
        p.Shape(c.Dark(0.1f), 2, [V(x - 8, y - 18), V(x - 30, y - 54), V(x + 12, y - 22)]);
        p.Shape(c.Dark(0.1f), 2, [V(x - 8, y + 18), V(x - 30, y + 54), V(x + 12, y + 22)]);
        p.Shape(c, 2, [V(x - 24, y), V(x - 42, y - 16), V(x - 42, y + 16)]);
        p.Shape(c, 2.5f, Outline([V(x + 30, y), V(x, y - 30), V(x - 26, y), V(x, y + 30)]));
        // The stripes shorten with their distance from the middle to stay inside the diamond: the
        // one at -10 reaches 14 pixels up and down, where the body has about 18, and the one at 6
        // reaches 18, where the body has 24.
        foreach (var sx in new[] { -10f, 6f }) p.Line(V(x + sx, y - 24 + MathF.Abs(sx)), V(x + sx, y + 24 - MathF.Abs(sx)), 4, Color.Hex("#9a6ad8"));
        p.Eye(x + 14, y - 4, 6);
    }

    static void Squid(Painter p, float x, float y, Color c)
    {
        for (int i = 0; i < 5; i++)
        {
            // The arms leave the head 5 pixels apart and spread to 8 at their tips, trailing to
            // the left; the mantle, drawn over their roots, points right.
            var arm = Curve(V(x - 20, y - 10 + i * 5), V(x - 36, y - 14 + i * 7), V(x - 44, y - 4 + i * 4), V(x - 56, y - 14 + i * 8), 8);
            p.Polyline(arm, 5, c.Dark(0.05f));
        }
        var mantle = Outline(Curve(V(x - 20, y - 14), V(x + 10, y - 22), V(x + 40, y - 14), V(x + 56, y), 10), Curve(V(x + 56, y), V(x + 40, y + 14), V(x + 10, y + 22), V(x - 20, y + 14), 10));
        p.Shape(c, 2.5f, mantle);
        p.Shape(c.Dark(0.05f), 2, [V(x + 36, y - 10), V(x + 56, y - 24), V(x + 52, y)]);
        p.Shape(c.Dark(0.05f), 2, [V(x + 36, y + 10), V(x + 56, y + 24), V(x + 52, y)]);
        foreach (var dx in new[] { 0f, 14f, 28f }) p.FillCircle(V(x + dx, y - 4), 3, c.Light(0.35f));
        p.Eye(x - 10, y, 8);
    }

    static void Seal(Painter p, float x, float y)
    {
        var c = Color.Hex("#a9a3c2");
        // Three curves form one closed loop, from the tail over the back, round the muzzle and
        // home along the belly; their shared end points have to stay equal.
        var body = Outline(Curve(V(x - 76, y + 4), V(x - 40, y - 24), V(x + 20, y - 28), V(x + 56, y - 12), 14), Curve(V(x + 56, y - 12), V(x + 74, y - 4), V(x + 74, y + 14), V(x + 50, y + 18), 8), Curve(V(x + 50, y + 18), V(x + 10, y + 28), V(x - 40, y + 22), V(x - 76, y + 4), 14));
        p.Shape(c, 0, [V(x - 70, y + 4), V(x - 92, y - 14), V(x - 84, y + 4), V(x - 92, y + 22)]);
        p.Shape(c, 3, body);
        p.Oval(x, y + 14, 44, 8, c.Light(0.4f));
        p.Shape(c.Dark(0.1f), 2, Leaf(V(x + 12, y + 12), V(x - 6, y + 38), 9));
        foreach (var dy in new[] { -2f, 4f }) { p.Line(V(x + 66, y + 4), V(x + 84, y + dy), 1.2f, c.Dark(0.5f)); }
        p.FillCircle(V(x + 70, y), 4, Color.Hex("#3a3444"));
        p.Eye(x + 50, y - 8, 7);
        p.Blush(x + 58, y + 8, 5);
    }

    static void Firefly(Painter p, float x, float y)
    {
        // The light is centred near the abdomen and painted before everything else, so it shines
        // from behind. Abdomen, chest and head then follow from back to front, each overlapping
        // the one before.
        p.Glow(V(x - 14, y + 10), 56, Color.Hex("#eaff8acc"), 1.5f);
        p.Shape(Color.Hex("#e6f0ffb0"), 1.5f, Leaf(V(x - 2, y - 8), V(x - 26, y - 40), 12));
        p.Shape(Color.Hex("#e6f0ffb0"), 1.5f, Leaf(V(x + 4, y - 8), V(x + 14, y - 42), 10));
        p.Blob(x - 16, y + 10, 20, 14, Color.Hex("#f4ff9a"));
        p.Blob(x + 8, y, 16, 13, Color.Hex("#5a4a7a"));
        p.Blob(x + 26, y - 2, 11, 10, Color.Hex("#6a5a8a"));
        p.Eye(x + 29, y - 4, 4.5f);
        p.Line(V(x + 28, y - 11), V(x + 36, y - 24), 2, Color.Hex("#5a4a7a"));
    }

    static void Owl(Painter p, float x, float y)
    {
        var brown = Color.Hex("#9a7ab8");
        // The owl faces the viewer, so wings, ear tufts and eyes come in mirrored pairs with only
        // the sign of x changed. The pale discs have to precede the eyes, which sit on the same
        // centres.
        p.Shape(brown.Dark(0.1f), 2.5f, Leaf(V(x - 20, y - 4), V(x - 54, y - 30), 14, 0.35f));
        p.Shape(brown.Dark(0.1f), 2.5f, Leaf(V(x + 20, y - 4), V(x + 54, y - 30), 14, 0.35f));
        p.Blob(x, y + 6, 32, 36, brown);
        p.Oval(x, y + 18, 20, 20, Color.Hex("#e8dcf4"));
        p.Shape(brown, 2, [V(x - 26, y - 22), V(x - 20, y - 42), V(x - 8, y - 28)]);
        p.Shape(brown, 2, [V(x + 26, y - 22), V(x + 20, y - 42), V(x + 8, y - 28)]);
        p.FillCircle(V(x - 12, y - 10), 12, Color.Hex("#f6f0ff"));
        p.FillCircle(V(x + 12, y - 10), 12, Color.Hex("#f6f0ff"));
        p.Eye(x - 12, y - 10, 8, 0.1f);
        p.Eye(x + 12, y - 10, 8, 0.1f);
        p.Shape(Color.Hex("#ffc24a"), 1.5f, [V(x - 4, y), V(x + 4, y), V(x, y + 8)]);
    }

    static void Dragon(Painter p, float x, float y)
    {
        var c = Color.Hex("#7ad0a8");
        var tail = Curve(V(x - 20, y + 8), V(x - 50, y + 24), V(x - 70, y), V(x - 86, y + 8), 12);
        p.Polyline(tail, 10, c.Dark(0.05f));
        // The fin at the tip is placed relative to the last point of the tail, so it follows when
        // the curve is changed.
        p.Shape(Color.Hex("#ffb36b"), 1.5f, [tail[^1] + V(-4, -8), tail[^1] + V(-16, 0), tail[^1] + V(-4, 8)]);
        // The wing goes from the shoulder out to the tip, back along a scalloped lower edge, and
        // home to the shoulder, each curve starting where the last one stopped. The body is drawn
        // afterwards and covers the shoulder.
        p.Shape(Color.Hex("#b8a8ff"), 2.5f, Outline(Curve(V(x - 4, y - 4), V(x - 20, y - 50), V(x - 50, y - 54), V(x - 58, y - 40), 10), Curve(V(x - 58, y - 40), V(x - 40, y - 34), V(x - 36, y - 22), V(x - 18, y - 14), 8), Curve(V(x - 18, y - 14), V(x - 12, y - 10), V(x - 8, y - 6), V(x - 4, y - 4), 4)));
        p.Blob(x, y + 6, 30, 20, c);
        p.Oval(x + 4, y + 16, 20, 7, Color.Hex("#fff1c4"));
        foreach (var dx in new[] { -18f, -6f, 6f }) p.Shape(Color.Hex("#ffb36b"), 1, [V(x + dx - 5, y - 12), V(x + dx, y - 22), V(x + dx + 5, y - 12)]);
        p.Blob(x + 34, y - 10, 19, 16, c.Light(0.05f));
        p.Oval(x + 48, y - 4, 9, 7, c.Light(0.2f));
        p.Shape(Color.Hex("#fff1c4"), 1.5f, [V(x + 26, y - 24), V(x + 22, y - 40), V(x + 32, y - 26)]);
        p.Eye(x + 38, y - 14, 6.5f);
        p.FillCircle(V(x + 52, y - 6), 1.8f, c.Dark(0.5f));
        p.Blush(x + 36, y, 5);
        // A puff of fire in front of the snout, which ends at x + 57. Its centre at x + 64 would
        // lie right on the edge of a narrow canvas.
        p.Glow(V(x + 64, y - 4), 12, Color.Hex("#ffe08a88"), 1.4f);
    }

    static void Phoenix(Painter p, float x, float y)
    {
        p.Glow(V(x, y), 80, Color.Hex("#ffb36b66"), 1.6f);
        // The three feathers leave one point, hidden later by the body, and spread with dy: their
        // ends lie 22.4 pixels above, level with and 22.4 pixels below the centre, and the third
        // control point is pushed further, to 28.
        foreach (var (dy, col) in new[] { (-14f, "#ff8a5c"), (0f, "#ffc36b"), (14f, "#ff6b8a") })
            p.Polyline(Curve(V(x - 20, y + 6), V(x - 50, y + dy), V(x - 66, y + dy * 2), V(x - 90, y + dy * 1.6f), 10), 6, Color.Hex(col));
        p.Shape(Color.Hex("#ffd36b"), 2.5f, Outline(Curve(V(x, y), V(x - 10, y - 48), V(x - 44, y - 60), V(x - 60, y - 50), 10), Curve(V(x - 60, y - 50), V(x - 36, y - 40), V(x - 24, y - 16), V(x - 4, y + 6), 10)));
        p.Blob(x + 2, y + 6, 28, 18, Color.Hex("#ff8a5c"));
        p.Blob(x + 28, y - 6, 14, 13, Color.Hex("#ffb36b"));
        // The tips move by dx * 1.5 while the bases move by dx, so the crest fans out: the bases
        // are 6 pixels apart and the tips, at x + 14, x + 23 and x + 32, are 9 apart.
        foreach (var dx in new[] { -4f, 2f, 8f }) p.Shape(Color.Hex("#ffd36b"), 1, [V(x + 24 + dx, y - 16), V(x + 20 + dx * 1.5f, y - 32), V(x + 30 + dx, y - 18)]);
        p.Shape(Color.Hex("#fff1c4"), 1.5f, [V(x + 40, y - 8), V(x + 52, y - 4), V(x + 40, y)]);
        p.Eye(x + 32, y - 8, 4.5f);
    }

    static void Plankton(Painter p, float x, float y)
    {
        // A generator of its own with a fixed seed: the cluster looks the same in each run, and no
        // generator is shared between the painting threads, which Random does not support.
        var rng = new Random(35);
        for (int i = 0; i < 9; i++)
        {
            // Centres fall within 40 pixels sideways and 35 up or down. The largest core has a
            // radius just under 9.8, so cores stay within 50 pixels of the centre, on a canvas
            // that allows 64.
            var c = V(x + (float)(rng.NextDouble() - 0.5) * 80, y + (float)(rng.NextDouble() - 0.5) * 70);
            float r = 5 + (float)rng.NextDouble() * 9;
            p.Glow(c, r * 3, Color.Hex("#9affc8aa"), 1.5f);
            p.FillCircle(c, r * 0.7f, Color.Hex("#e8fff0"));
        }
        p.Glow(V(x, y), 20, Color.Hex("#d8ffe8"), 1.4f);
        p.DotEye(x - 4, y - 2, 2.5f);
        p.DotEye(x + 6, y - 2, 2.5f);
    }

    static void Lanternfish(Painter p, float x, float y)
    {
        var c = Color.Hex("#5a6aa8");
        // The stalk is drawn before the body, which overlaps its root. It ends at y - 36, under
        // the lamp, whose radius of 5 around y - 32 reaches y - 37; the lamp's glow comes before
        // its solid disc.
        p.Polyline(Curve(V(x + 10, y - 26), V(x + 18, y - 50), V(x + 40, y - 50), V(x + 44, y - 36), 10), 3, c.Dark(0.2f));
        p.Glow(V(x + 44, y - 32), 24, Color.Hex("#fff6a0"), 1.4f);
        p.FillCircle(V(x + 44, y - 32), 5, Color.Hex("#fffbe0"));
        p.Shape(c.Dark(0.1f), 2, [V(x - 26, y), V(x - 48, y - 20), V(x - 42, y), V(x - 48, y + 20)]);
        p.Blob(x, y, 36, 28, c);
        for (int i = 0; i < 5; i++) p.Glow(V(x - 20 + i * 10, y + 16), 5, Color.Hex("#9affd8"), 1.3f);
        p.Eye(x + 16, y - 8, 8);
        p.Shape(Color.White, 0, [V(x + 24, y + 8), V(x + 28, y + 14), V(x + 30, y + 7)]);
        p.Smile(x + 24, y + 10, 7, c.Dark(0.5f));
    }

    static void Nautilus(Painter p, float x, float y)
    {
        var shell = Color.Hex("#f6e2c4");
        for (int i = 0; i < 5; i++)
        {
            var arm = Curve(V(x + 20, y + 4 + i * 4), V(x + 34, y + 10 + i * 5), V(x + 44, y + 2 + i * 6), V(x + 52, y + 12 + i * 6), 8);
            p.Polyline(arm, 4, Color.Hex("#e8b8a0"));
        }
        p.Blob(x - 4, y, 36, 34, shell);
        var spiral = new List<Vector2>();
        for (int i = 0; i < 60; i++)
        {
            // Winds inwards by about two turns: the last angle is 59 * 0.22, roughly 13 radians,
            // and the radius falls from 30 to 3.45. It would drop below zero from the 68th point
            // on, so a longer spiral needs a smaller step than 0.45.
            float a = i * 0.22f, r = 30 - i * 0.45f;
            spiral.Add(V(x - 4 + MathF.Cos(a) * r, y + MathF.Sin(a) * r));
        }
        p.Polyline(spiral, 3, Color.Hex("#c98a6a"));
        // The angles are radians, and since y points down they spread over the lower half of the
        // shell. The bars run from 12 to 32 pixels out and stay inside its half-sizes of 36 and
        // 34.
        foreach (var a in new[] { 0.4f, 1.2f, 2.0f, 2.8f }) p.Line(V(x - 4 + MathF.Cos(a) * 12, y + MathF.Sin(a) * 12), V(x - 4 + MathF.Cos(a) * 32, y + MathF.Sin(a) * 32), 4, Color.Hex("#e8906a"));
        p.Eye(x + 24, y - 6, 6);
    }

    static void Whale(Painter p, float x, float y)
    {
        var c = Color.Hex("#4a6ab8");
        p.Glow(V(x, y), 90, Color.Hex("#7affd830"), 1.4f);
        // One loop of three curves sharing their end points: over the back, round the head on the
        // right, and along the belly to the tail.
        var body = Outline(Curve(V(x - 70, y - 4), V(x - 40, y - 40), V(x + 40, y - 44), V(x + 76, y - 10), 14), Curve(V(x + 76, y - 10), V(x + 86, y + 6), V(x + 70, y + 30), V(x + 30, y + 32), 10), Curve(V(x + 30, y + 32), V(x - 20, y + 34), V(x - 50, y + 20), V(x - 70, y - 4), 14));
        p.Shape(c, 0, [V(x - 64, y - 4), V(x - 94, y - 30), V(x - 82, y - 4), V(x - 94, y + 20)]);
        p.Shape(c, 3, body);
        // The pale belly lies on the finished body, and the grooves on the next line lie on the
        // belly, so the three have to stay in this order.
        p.FillPolygon([V(x - 10, y + 18), V(x + 72, y + 12), V(x + 60, y + 30), V(x + 20, y + 32), V(x - 20, y + 28)], Color.Hex("#c8d8f4"));
        for (int i = 0; i < 5; i++) p.Line(V(x + 4 + i * 12, y + 20), V(x + 2 + i * 12, y + 30), 2, Color.Hex("#9ab0d8"));
        p.Shape(c.Dark(0.1f), 2, Leaf(V(x + 20, y + 18), V(x - 4, y + 48), 10));
        foreach (var (dx, dy) in new[] { (-30f, -18f), (-8f, -28f), (14f, -30f), (-46f, -4f), (34f, -24f) }) p.Glow(V(x + dx, y + dy), 6, Color.Hex("#aaffe8"), 1.3f);
        p.Eye(x + 56, y - 4, 7);
        p.Smile(x + 68, y + 12, 8, c.Dark(0.5f));
        // The spout ends at y - 64, which is row 0 of the canvas, so it has no room to grow
        // taller.
        p.Polyline(Curve(V(x + 40, y - 44), V(x + 36, y - 58), V(x + 44, y - 62), V(x + 40, y - 64), 6), 3, Color.Hex("#c8e8ff90"));
    }
}
