/*
 * Paints four wide scenes in code and hands each out as a tile sheet or as a whole picture.
 * Picture reads a lazy entry, whose first use runs the scene's painter method and passes the
 * result to PuzzleBoard.Sheet; Board runs the same method directly and keeps nothing. A scene
 * starts on a fresh W by H canvas and paints from back to front, so the order of statements
 * decides what covers what. Anchors are mostly world points turned into pixels by At, with plain
 * pixel offsets around them. Scatter comes from generators with fixed seeds, so a scene repeats,
 * but one extra draw shifts whatever later uses that generator.
 */
using System.Numerics;
using Lumora.Engine;
using static Puzzles.PuzzlePaint;

namespace Puzzles;

/// <summary>
/// The four puzzle pictures, each one scene painted across the three sides and cut into the tile
/// sheet: the seasons of a life from blossom to snow, puppies let loose in a garden, the sea's
/// chain of eaters from plankton to shark, and a monster rising over a city at dusk.
/// </summary>
public static class PuzzlePictures
{
    /// <summary>
    /// An entry does its painting and cutting on the first read of Value, so a puzzle nobody opens
    /// costs nothing, and later reads get the same sheet. Lazy with a plain factory lets one thread
    /// work while others wait, and it also keeps a thrown exception and throws it again. The order
    /// must match the switch in Board. Picture takes 1 to 4 (puzzle 1 is index 0) and throws on
    /// other numbers, while Board paints the fourth scene for anything but 1, 2 or 3.
    /// </summary>
    static readonly Lazy<Texture2D>[] pictures =
    [
        new(() => PuzzleBoard.Sheet(LifeAndDeath(), "puzzle-1")),
        new(() => PuzzleBoard.Sheet(PuppyAttack(), "puzzle-2")),
        new(() => PuzzleBoard.Sheet(UnderwaterChain(), "puzzle-3")),
        new(() => PuzzleBoard.Sheet(GreatMenace(), "puzzle-4")),
    ];

    /// <summary>The tile sheet of puzzle 1 to 4.</summary>
    public static Texture2D Picture(int number) => pictures[number - 1].Value;

    /// <summary>The board picture of a puzzle before it is cut, for looking at it whole.</summary>
    public static Painter Board(int number) => number switch
    {
        1 => LifeAndDeath(),
        2 => PuppyAttack(),
        3 => UnderwaterChain(),
        _ => GreatMenace(),
    };

    /// <summary>
    /// Gives the pixel column through the middle of a side. The sides used here are 0, 1 and 2 from
    /// left to right; only X is kept, so the 0 passed as height has no effect on the result.
    /// </summary>
    static float Cx(int side) => At(PuzzleBoard.SideCentre(side), 0).X;

    // ================================================================ 1: Life & Death Cycle

    static Painter LifeAndDeath()
    {
        var p = new Painter(W, H);
        // The middle of the centre side is where both the sky and the ground change from their
        // first colour run to their second, because a two-colour gradient can't hold three stops.
        float mid = Cx(1);
        Color dawn = Color.Hex("#f7a48a"), day = Color.Hex("#6cb6ea"), night = Color.Hex("#171b48");
        // The left half reaches one pixel beyond mid, so a fractional mid leaves no uncovered
        // column. Both halves have the day colour at the join, which keeps the seam from showing;
        // change that colour in both or in neither.
        p.FillRect(new Rect(0, 0, mid + 1, H), Brush.Horizontal(dawn, day));
        p.FillRect(new Rect(mid, 0, W - mid, H), Brush.Horizontal(day, night));
        // A dark blue veil, 28% opaque at the top edge and gone at half height, deepens the upper
        // sky without touching the left to right colours beneath it.
        p.FillRect(new Rect(0, 0, W, H * 0.5f), Brush.Vertical(new Color(0.05f, 0.05f, 0.25f, 0.28f), new Color(0, 0, 0.2f, 0)));
        // A warm haze starts fully transparent at 35% of the height, so it has no visible upper
        // edge, and grows to 22% opacity at 65%.
        p.FillRect(new Rect(0, H * 0.35f, W, H * 0.3f), Brush.Vertical(new Color(1, 0.95f, 0.8f, 0), new Color(1, 0.9f, 0.75f, 0.22f)));

        // Dawn sun low on the left, the noon sun, and the moon among stars on the right.
        var sunrise = At(-13.6f, -0.4f);
        p.Glow(sunrise, 230, Color.Hex("#ffd27a").WithAlpha(0.6f), 1.4f);
        p.FillCircle(sunrise, 50, Brush.Radial(Color.Hex("#fff3c2"), Color.Hex("#ffb14d")));
        var noon = At(3.2f, 2.5f);
        p.Glow(noon, 160, Color.Hex("#fff7d0").WithAlpha(0.7f), 1.6f);
        p.FillCircle(noon, 36, Color.Hex("#fffbe8"));
        // The star field begins 260 pixels right of the middle, where the sky has started to
        // darken, and stops at half height. It is painted before the moon so that the moon's disc
        // covers the stars behind it.
        p.Stars(new Rect(mid + 260, 0, W - mid - 260, H * 0.5f), 130, 11, Color.Hex("#fff6d8"));
        var moon = At(14.2f, 2.6f);
        p.Glow(moon, 120, Color.Hex("#cfd8ff").WithAlpha(0.45f));
        p.FillCircle(moon, 34, Color.Hex("#f4f1dc"));
        // Cuts the moon to a crescent by laying a sky-coloured disc over it. The offset (14, -8)
        // is about 16 pixels long, so with radii 34 and 30 a rim some 20 pixels thick stays lit at
        // the lower left. The covering disc also sticks out about 12 pixels past the moon, so its
        // colour, night with 8% day mixed in, has to stay close to the sky at that spot.
        p.FillCircle(moon + new Vector2(14, -8), 30, Color.Lerp(night, day, 0.08f));

        p.Cloud(At(-9.5f, 2.6f), 34, Color.Hex("#ffd9d0"));
        p.Cloud(At(-1.8f, 2.9f), 40, Color.White);
        p.Cloud(At(6.5f, 2.2f), 30, Color.Hex("#c7cfe8"));

        // Birds flying from day into dusk.
        var rngBirds = new Random(3);
        // Nine birds spaced 1.1 units apart run from x -4 to 4.8. Each takes two draws, height
        // first and then wing size, and is two strokes rising from one point.
        for (int i = 0; i < 9; i++)
        {
            var b = At(-4f + i * 1.1f, 1.2f + (float)rngBirds.NextDouble() * 2f);
            float s = 7 + (float)rngBirds.NextDouble() * 5;
            p.Line(b, b + new Vector2(-s, -s * 0.6f), 2.2f, Color.Hex("#2b2b45"));
            p.Line(b, b + new Vector2(s, -s * 0.6f), 2.2f, Color.Hex("#2b2b45"));
        }

        Color spring = Color.Hex("#93d47a"), summer = Color.Hex("#3f9a4c"), winter = Color.Hex("#dfe7f3");
        // The ground is laid in two halves that must agree. Hills takes its waves from the seed
        // and the absolute pixel column, so equal base, height and seed give one unbroken outline
        // across both calls. The halves overlap by 16 pixels around mid, and the colour ending the
        // left run also starts the right one. Changing a number in one call without the other
        // would put a step in the ridge.
        p.Hills(0, mid + 8, 300, 38, 5, Across(Color.Hex("#a9d9a4"), Color.Hex("#5a9f79")));
        p.Hills(mid - 8, W, 300, 38, 5, Across(Color.Hex("#5a9f79"), Color.Hex("#7d86b3")));
        p.Hills(0, mid + 8, 372, 24, 9, Across(spring, summer));
        p.Hills(mid - 8, W, 372, 24, 9, Across(summer, Color.Hex("#c78a3c")));
        // Snow settles over the autumn ground towards the far right.
        p.Hills(Cx(2) - 160, W, 392, 16, 13, Across(winter.WithAlpha(0), winter));

        // Spring: a young tree in blossom, flowers and butterflies.
        var rng = new Random(21);
        // The tree forks in two at depths 6, 5 and 4 and in two or three at 3, 2 and 1, so it ends
        // in 64 to 216 twigs, each calling back to put a blossom on its tip. It draws from the
        // same generator as the flowers below, so a change in depth or branching also moves and
        // resizes the flowers.
        p.Tree(At(-13f, -1.7f), 90, 70, 13, 6, Color.Hex("#6b4a3a"), rng, (tip, _) =>
        {
            p.FillCircle(tip, 10, Color.Hex("#ffc0d3"));
            p.FillCircle(tip + new Vector2(4, -3), 4, Color.Hex("#ff8fb1"));
        });
        for (int i = 0; i < 14; i++)
        {
            // Flowers stand 44 pixels apart with a shift of 0 to 15, so neighbours keep at least
            // 29 pixels between them and the row stays in order, from x 40 to at most 627.
            float x = 40 + i * 44 + rng.Next(16);
            p.Flower(new Vector2(x, 430 + rng.Next(40)), 26 + rng.Next(14), i % 3 == 0 ? Color.Hex("#ffe066") : i % 3 == 1 ? Color.Hex("#ff8fb1") : Color.White, Color.Hex("#f59f3a"));
        }
        p.Butterfly(At(-9.2f, 0.6f), 16, Color.Hex("#ffb84d"), Color.Hex("#6a3d9a"));
        p.Butterfly(At(-7.2f, -0.4f), 12, Color.Hex("#8fd3ff"), Color.White);
        // A nest with eggs, one hatching.
        var nest = At(-14.6f, 0.5f);
        // The nest is stacked from back to front: bowl, two eggs, the chick with its beak and eye,
        // and last the rim line. The rim has to come after the eggs, since it hides their lower
        // ends and makes them sit inside.
        p.FillEllipse(new Rect(nest.X - 30, nest.Y - 6, 60, 24), Color.Hex("#8b5e3c"));
        p.FillEllipse(new Rect(nest.X - 20, nest.Y - 16, 16, 20), Color.Hex("#d9f0ff"));
        p.FillEllipse(new Rect(nest.X - 2, nest.Y - 18, 16, 22), Color.Hex("#d9f0ff"));
        p.FillCircle(nest + new Vector2(18, -20), 11, Color.Hex("#ffe066"));
        p.FillPolygon([nest + new Vector2(27, -21), nest + new Vector2(35, -18), nest + new Vector2(27, -15)], Color.Hex("#ff9a3c"));
        p.FillCircle(nest + new Vector2(21, -23), 2.2f, Color.Hex("#2a2438"));
        p.Line(nest + new Vector2(-34, 4), nest + new Vector2(34, 4), 5, Color.Hex("#6b4a3a"));

        // Summer: the great tree in full leaf with its apples, rabbits below. The crown's body first,
        // so the branches show through its gaps and the twigs' leaves round it off.
        var crown = new Random(10);
        for (int i = 0; i < 26; i++)
        {
            // Three draws a disc: x from -2.4 to 3.8, y from 0.9 to 3.2, then a radius from 30 to
            // 56 pixels. Discs this wide overlap heavily, which is what turns loose circles into
            // one mass of leaves.
            var c = At(-2.4f + (float)crown.NextDouble() * 6.2f, 0.9f + (float)crown.NextDouble() * 2.3f);
            float r = 30 + (float)crown.NextDouble() * 26;
            p.FillCircle(c, r, Brush.Radial(Color.Hex("#4fae58"), Color.Hex("#2f7f3f"), new Vector2(0.4f, 0.35f), 0.6f));
        }
        // This tree has a generator of its own, so its shape can be changed without moving
        // anything else in the scene. At each twig end a dark disc goes down first and a smaller
        // light one up and to the left of it, which gives the leaves a lit side.
        p.Tree(At(0.6f, -2.2f), 90, 96, 22, 6, Color.Hex("#5a3d2e"), new Random(8), (tip, _) =>
        {
            p.FillCircle(tip, 26, Color.Hex("#2f7f3f").WithAlpha(0.9f));
            p.FillCircle(tip + new Vector2(-6, -8), 16, Color.Hex("#4fae58"));
        });
        var apples = new Random(4);
        for (int i = 0; i < 16; i++)
        {
            // Apples are scattered over roughly the crown's area, without regard to where the
            // branches ended, and come after the leaves because the leaf discs would otherwise
            // cover them.
            var a = At(-2.6f + (float)apples.NextDouble() * 6.4f, 0.5f + (float)apples.NextDouble() * 2.6f);
            p.FillCircle(a, 7, Brush.Radial(Color.Hex("#ff6b5a"), Color.Hex("#c0282d")));
            p.FillCircle(a + new Vector2(-2, -3), 2, Color.White.WithAlpha(0.7f));
        }
        for (int i = 0; i < 2; i++)
        {
            // The two rabbits face each other, at x -2.8 and 2.6. The sign of each sideways offset
            // follows i: the first has its head at +18 and its tail at -20, the second the
            // reverse. The ears turn by 10 or -10 degrees, which leans their tops about 2 pixels
            // the way the rabbit looks. A new body part needs the same pair of signs.
            var r = At(-2.8f + i * 5.4f, -2.9f);
            p.Blob(r, 22, 15, Color.Hex("#c8b6a6"));
            p.Blob(r + new Vector2(i == 0 ? 18 : -18, -12), 12, 11, Color.Hex("#c8b6a6"));
            p.Blob(r + new Vector2(i == 0 ? 14 : -14, -30), 4, 13, Color.Hex("#d8c8ba"), i == 0 ? 10 : -10, 1.5f);
            p.FillCircle(r + new Vector2(i == 0 ? 22 : -22, -14), 2.5f, Color.Hex("#2a2438"));
            p.FillCircle(r + new Vector2(i == 0 ? -20 : 20, -2), 6, Color.White);
        }
        p.Butterfly(At(3.6f, -0.8f), 13, Color.Hex("#ff7aa8"), Color.Hex("#ffe066"));

        // Autumn into winter: falling leaves, mushrooms, a bare tree with snow and an owl; and a
        // sprout through the snow, where the cycle begins again.
        p.Tree(At(11.6f, -2.0f), 88, 88, 17, 6, Color.Hex("#3d2f35"), new Random(17), (tip, t) =>
            p.FillCircle(tip, 4.5f, Color.Hex("#f4f7ff")));
        var leaves = new Random(12);
        for (int i = 0; i < 34; i++)
        {
            // Leaves fall between x 5.8 and 11 and y -3.6 and 1.9, over the bare tree already
            // painted. A turn below 180 degrees is enough for them, because an oval looks the same
            // after half a turn.
            var l = At(5.8f + (float)leaves.NextDouble() * 5.2f, -3.6f + (float)leaves.NextDouble() * 5.5f);
            var c = i % 3 == 0 ? Color.Hex("#e0672c") : i % 3 == 1 ? Color.Hex("#f2a93b") : Color.Hex("#b5452a");
            p.Blob(l, 8, 4, c, leaves.Next(180), 1f);
        }
        for (int i = 0; i < 3; i++)
        {
            // The stem goes down before the cap, whose lower edge reaches 6 pixels below the
            // stem's top and hides the join. The middle mushroom of the three stands 0.2 units off
            // the others' line.
            var m = At(7.2f + i * 1.1f, -3.1f + (i % 2) * 0.2f);
            p.FillRect(new Rect(m.X - 4, m.Y - 14, 8, 16), Color.Hex("#f3e6d0"));
            p.FillEllipse(new Rect(m.X - 18, m.Y - 28, 36, 20), Shade(Color.Hex("#d0383a")));
            p.FillCircle(m + new Vector2(-6, -21), 3, Color.White);
            p.FillCircle(m + new Vector2(6, -23), 2.5f, Color.White);
        }
        // The owl comes after its tree so that it sits in front of the branches. Both eyes share
        // one look vector, pointing left across the picture; Eye scales it by 0.35 of the radius,
        // so the pupils move a little over 1 pixel.
        var owl = At(12.9f, 0.9f);
        p.Blob(owl, 18, 24, Color.Hex("#8a6e5a"));
        p.Eye(owl + new Vector2(-8, -8), 7, new Vector2(-0.5f, 0.2f), Color.Hex("#ffb300"));
        p.Eye(owl + new Vector2(8, -8), 7, new Vector2(-0.5f, 0.2f), Color.Hex("#ffb300"));
        p.FillPolygon([owl + new Vector2(-3, -2), owl + new Vector2(3, -2), owl + new Vector2(0, 5)], Color.Hex("#f2a93b"));
        var flakes = new Random(31);
        // Snowflakes cover x 10.2 to 14.4 and y -3.8 to 3.7, with radii from 1.5 to 3.5. They fall
        // in front of the tree and the owl, while the sprout is painted afterwards and stays
        // uncovered.
        for (int i = 0; i < 60; i++)
            p.FillCircle(At(12.6f + (float)flakes.NextDouble() * 4.2f - 2.4f, -3.8f + (float)flakes.NextDouble() * 7.5f), 1.5f + (float)flakes.NextDouble() * 2f, Color.White.WithAlpha(0.85f));
        var sprout = At(15.2f, -3.2f);
        p.Line(sprout, sprout + new Vector2(0, -26), 4, Color.Hex("#4fae58"));
        p.Blob(sprout + new Vector2(-9, -26), 10, 5, Color.Hex("#6cc46a"), -20, 1.2f);
        p.Blob(sprout + new Vector2(9, -28), 10, 5, Color.Hex("#6cc46a"), 20, 1.2f);
        return p;
    }

    // ================================================================ 2: Puppy Attack

    static Painter PuppyAttack()
    {
        var p = new Painter(W, H);
        p.Fill(Brush.Vertical(Color.Hex("#6ec1f2"), Color.Hex("#d9f2ff")));
        var sun = At(-14f, 2.7f);
        p.Glow(sun, 170, Color.Hex("#fff0a8").WithAlpha(0.7f), 1.5f);
        p.FillCircle(sun, 34, Color.Hex("#fff6c8"));
        foreach (var (x, y, s) in new[] { (-9f, 2.8f, 36f), (-3f, 2.3f, 30f), (4.5f, 3f, 42f), (11f, 2.5f, 32f), (15f, 3.1f, 26f) })
            p.Cloud(At(x, y), s, Color.White);

        // A house and its hedge far behind, then the garden fence.
        p.Hills(0, W, 262, 14, 2, Down(Color.Hex("#4f9d57"), Color.Hex("#3c7f47")));
        var house = At(8.6f, 1.1f);
        // The house point is the top middle of the wall. The roof painted next dips 4 pixels below
        // that edge, so no sky shows between them, and overhangs the wall by 20 pixels on either
        // side.
        p.FillRect(new Rect(house.X - 120, house.Y, 240, 130), Shade(Color.Hex("#f4e3c1")));
        p.FillPolygon([house + new Vector2(-140, 4), house + new Vector2(0, -96), house + new Vector2(140, 4)], Shade(Color.Hex("#c9553f")));
        for (int i = 0; i < 3; i++)
        {
            var w = house + new Vector2(-85 + i * 70, 30);
            p.FillRect(new Rect(w.X, w.Y, 44, 40), Color.Hex("#8fd3ff"));
            p.StrokeRoundedRect(new Rect(w.X, w.Y, 44, 40), 0, 4, Color.White);
        }
        // Pickets start 8 pixels off the left edge, so the fence looks as if it carries on outside
        // the picture. A step of 38 with boards 24 wide leaves gaps of 14 through which the hedge
        // and house can be seen.
        for (float x = -8; x < W; x += 38)
        {
            // A picket runs from 268 down to 360, and the lawn painted later starts at 352, so the
            // grass hides its last 8 pixels and the fence seems planted. The triangle overlaps the
            // board's top by 4 pixels to join the point to it.
            p.FillRoundedRect(new Rect(x, 268, 24, 92), 6, Shade(Color.Hex("#fbfbf4")));
            p.FillPolygon([new Vector2(x, 272), new Vector2(x + 12, 256), new Vector2(x + 24, 272)], Color.Hex("#fbfbf4"));
        }
        p.FillRect(new Rect(0, 290, W, 12), Color.Hex("#e8e6da"));
        p.FillRect(new Rect(0, 330, W, 12), Color.Hex("#e8e6da"));
        // The lawn covers whatever lies below 352, including the feet of the hill and the fence,
        // so things that stand behind the garden must be painted before it and things on the grass
        // after it.
        p.FillRect(new Rect(0, 352, W, H - 352), Brush.Vertical(Color.Hex("#8ed86a"), Color.Hex("#5aa848")));
        var tufts = new Random(5);
        for (int i = 0; i < 160; i++)
        {
            // Roots start at 362 because the taller blade rises 10 pixels, which brings its tip up
            // to the lawn's edge at 352 and no further over the fence.
            var g = new Vector2((float)tufts.NextDouble() * W, 362 + (float)tufts.NextDouble() * (H - 366));
            p.Line(g, g + new Vector2(-3, -9), 2, Color.Hex("#4b9a3e"));
            p.Line(g, g + new Vector2(3, -10), 2, Color.Hex("#6cc45a"));
        }

        // Left: a puppy leaps at a flying ball past a toppled flower pot and a stolen slipper.
        var pot = At(-15.2f, -2.6f);
        p.Poly(Color.Hex("#c96f4a"), 2f, pot + new Vector2(-30, -20), pot + new Vector2(26, -34), pot + new Vector2(34, -4), pot + new Vector2(-18, 12));
        p.FillEllipse(new Rect(pot.X + 20, pot.Y - 6, 70, 22), Color.Hex("#6b4a3a"));
        p.Flower(pot + new Vector2(70, 0), 30, Color.Hex("#ff8fb1"), Color.Hex("#ffe066"));
        // Full leap, facing right. In Puppy a leap of 1 pushes the front foot 0.6 of the size
        // forward, about 28 pixels here, and lets the feet hang only 0.35 of the size below the
        // hip instead of 0.6, about 16 pixels rather than 28.
        p.Puppy(At(-11.6f, -1.3f), 46, Color.Hex("#e8b27a"), Color.Hex("#9a5b33"), false, 1f);
        var ball = At(-8.4f, 0.9f);
        p.FillCircle(ball, 18, Brush.Radial(Color.Hex("#ff7a6b"), Color.Hex("#c8282d")));
        p.Line(ball + new Vector2(-16, -4), ball + new Vector2(16, 6), 4, Color.White);
        // Three speed lines trail below and to the left of the ball, so it reads as flying up and
        // to the right. Each one starts 14 pixels further back than the last and is longer: 14, 16
        // and then 18 pixels across.
        for (int i = 0; i < 3; i++) p.Line(ball + new Vector2(-26 - i * 14, 10 + i * 6), ball + new Vector2(-40 - i * 16, 12 + i * 8), 3, Color.White.WithAlpha(0.8f));
        var slipper = At(-7.2f, -2.7f);
        p.Blob(slipper, 34, 13, Color.Hex("#6a8dde"), -12);
        p.Blob(slipper + new Vector2(-14, -4), 12, 8, Color.Hex("#f4f1dc"), -12, 1.5f);
        p.Puppy(At(-14.2f, -3.0f), 28, Color.Hex("#f4f1e8"), Color.Hex("#3a2a2a"), false, 0, Color.Hex("#3a2a2a"));

        // Center: three puppies in a tug of war over a striped sock, before the dog house.
        var kennel = At(0f, 0.15f);
        // The kennel sits behind the tug of war, so it comes before the sock and the dogs. Its
        // point is the top middle of the wall, and the roof overlaps that edge by 6 pixels.
        p.FillRect(new Rect(kennel.X - 90, kennel.Y, 180, 120), Shade(Color.Hex("#b5794a")));
        p.FillPolygon([kennel + new Vector2(-110, 6), kennel + new Vector2(0, -70), kennel + new Vector2(110, 6)], Shade(Color.Hex("#d9483b")));
        p.FillEllipse(new Rect(kennel.X - 40, kennel.Y + 40, 80, 100), Color.Hex("#3b2418"));
        var sockA = At(-3.4f, -2.1f);
        var sockB = At(3.4f, -2.3f);
        // The sock is eight straight pieces in alternating colours. Both ends of a piece are
        // shifted by the sine of their own index, so piece 2 ends at sin(3) * 6, about 0.8 pixels
        // down, exactly where piece 3 starts. Using the same index for both ends would break the
        // sock into steps.
        for (int i = 0; i < 8; i++)
        {
            var a = Vector2.Lerp(sockA, sockB, i / 8f);
            var b = Vector2.Lerp(sockA, sockB, (i + 1) / 8f);
            p.Line(a + new Vector2(0, MathF.Sin(i) * 6), b + new Vector2(0, MathF.Sin(i + 1) * 6), 20, i % 2 == 0 ? Color.Hex("#ff5a6b") : Color.White);
        }
        // The two pullers face inward, the left one with false and the right one with true, and
        // stand just outside the sock's ends at -3.4 and 3.4. They are painted after the sock so
        // their heads go over it.
        p.Puppy(At(-4.8f, -1.9f), 44, Color.Hex("#c98b5b"), Color.Hex("#5a3522"), false, 0.3f);
        p.Puppy(At(4.9f, -2.0f), 44, Color.Hex("#f2dcb8"), Color.Hex("#b07a4a"), true, 0.3f, Color.Hex("#b07a4a"));
        p.Puppy(At(0.2f, -3.0f), 32, Color.Hex("#494050"), Color.Hex("#2a2430"), true, 0f);
        var bone = At(2.6f, -3.5f);
        p.Line(bone + new Vector2(-24, 0), bone + new Vector2(24, 0), 10, Color.Hex("#fbf6ea"));
        foreach (var k in new[] { new Vector2(-26, -6), new Vector2(-26, 6), new Vector2(26, -6), new Vector2(26, 6) }) p.FillCircle(bone + k, 8, Color.Hex("#fbf6ea"));

        // Right: one digs up the flower bed, dirt flying; one shreds a cushion into feathers; the cat flees to the fence.
        var bed = At(10.2f, -3.1f);
        p.FillEllipse(new Rect(bed.X - 110, bed.Y - 18, 220, 44), Color.Hex("#7a4e32"));
        var dirt = new Random(9);
        // Clods spread from 60 to 180 pixels left of the bed's middle and from 40 to 160 above it,
        // with x, y and size drawn in that order. The digging puppy follows them and so stays in
        // front.
        for (int i = 0; i < 24; i++)
            p.FillCircle(bed + new Vector2(-60 - (float)dirt.NextDouble() * 120, -40 - (float)dirt.NextDouble() * 120), 3 + (float)dirt.NextDouble() * 6, Color.Hex("#7a4e32"));
        // Four flowers keep to the right of the bed, at 20, 48, 76 and 104 pixels from its middle,
        // which leaves the left part free for the digger; each is rooted 4 pixels higher than the
        // one before.
        for (int i = 0; i < 4; i++) p.Flower(bed + new Vector2(20 + i * 28, 6 - i * 4), 30, Color.Hex("#ffe066"), Color.Hex("#f59f3a"));
        p.Puppy(At(9.4f, -2.1f), 40, Color.Hex("#d9a066"), Color.Hex("#7a4a2a"), true, 0.5f);
        var cushion = At(14.2f, -2.6f);
        p.FillRoundedRect(new Rect(cushion.X - 50, cushion.Y - 26, 100, 52), 18, Shade(Color.Hex("#8c6bd6")));
        p.Puppy(At(13.8f, -1.7f), 34, Color.Hex("#fbf6ea"), Color.Hex("#e8b27a"), false, 0.2f, Color.Hex("#e8b27a"));
        var feathers = new Random(14);
        for (int i = 0; i < 26; i++)
        {
            // Feathers float 50 to 160 pixels above the cushion's middle, clear of its top edge at
            // 26. Coming last, they also drift in front of the puppy on it.
            var f = cushion + new Vector2(-90 + (float)feathers.NextDouble() * 180, -160 + (float)feathers.NextDouble() * 110);
            p.Blob(f, 9, 3.5f, Color.White, feathers.Next(180), 1f);
        }
        var cat = At(15.4f, 1.25f);
        // The cat is built around its body's middle: head 30 pixels to the left, tail rising at
        // the right, both eyes turned left and down. The ears are plain fills in the body's colour
        // laid over the head, so they merge with it.
        p.Blob(cat, 30, 16, Color.Hex("#2b2733"), 0);
        p.Line(cat + new Vector2(26, -4), cat + new Vector2(52, -36), 7, Color.Hex("#2b2733"));
        p.Blob(cat + new Vector2(-30, -14), 16, 15, Color.Hex("#2b2733"));
        p.FillPolygon([cat + new Vector2(-44, -22), cat + new Vector2(-40, -42), cat + new Vector2(-30, -27)], Color.Hex("#2b2733"));
        p.FillPolygon([cat + new Vector2(-28, -28), cat + new Vector2(-18, -44), cat + new Vector2(-16, -24)], Color.Hex("#2b2733"));
        p.Eye(cat + new Vector2(-36, -14), 5, new Vector2(-0.6f, 0.3f), Color.Hex("#9be15d"));
        p.Eye(cat + new Vector2(-24, -14), 5, new Vector2(-0.6f, 0.3f), Color.Hex("#9be15d"));
        p.Butterfly(At(6.2f, 1.6f), 12, Color.Hex("#ffe066"), Color.Hex("#ff7a6b"));
        return p;
    }

    // ================================================================ 3: Underwater Chain

    static Painter UnderwaterChain()
    {
        var p = new Painter(W, H);
        p.Fill(Brush.Vertical(Color.Hex("#57d6e0"), Color.Hex("#0b2a58")));
        // Light falling through the surface.
        for (int i = 0; i < 9; i++)
        {
            // Nine shafts slant to the left and widen from 70 pixels at the surface to 130 at the
            // bottom. At 7% opacity they only tint, and since they come before the sea bed and the
            // animals they fall on the water alone.
            float x = 120 + i * 240;
            p.FillPolygon([new Vector2(x, 0), new Vector2(x + 70, 0), new Vector2(x - 40, H), new Vector2(x - 170, H)], Color.White.WithAlpha(0.07f));
        }
        var surface = new List<Vector2>();
        // Traces the lower edge of the surface band from left to right, waving between y 5 and 15,
        // and runs up to 10 pixels past W so the right edge is covered. The two points added
        // afterwards close the shape along the top, right corner first; swapping them would make
        // the outline cross itself.
        for (float x = 0; x <= W + 10; x += 10) surface.Add(new Vector2(x, 10 + MathF.Sin(x * 0.03f) * 5));
        surface.Add(new Vector2(W + 10, 0));
        surface.Add(new Vector2(0, 0));
        p.FillPolygon(surface.ToArray(), Color.Hex("#bdf4f0").WithAlpha(0.7f));

        // The sea bed with corals, weed, rocks and a starfish.
        p.Hills(0, W, 440, 18, 4, Down(Color.Hex("#e9cf94"), Color.Hex("#b8955e")));
        // One generator serves corals, weed and rocks in turn. A coral uses more or fewer draws
        // depending on how it forks, so changing a coral's depth moves the weed and the rocks as
        // well.
        var reef = new Random(6);
        for (int i = 0; i < 11; i++)
        {
            float x = 70 + i * 190 + reef.Next(50);
            var c = i % 3 == 0 ? Color.Hex("#ff7f8e") : i % 3 == 1 ? Color.Hex("#ffad5a") : Color.Hex("#c58cf2");
            // Corals are small trees growing upward within 80 to 99 degrees. At depth 3 every
            // level forks in two or three, which gives 8 to 27 tips, each with a lighter bud.
            p.Tree(new Vector2(x, 452), 90 + reef.Next(20) - 10, 28, 9, 3, c, reef, (tip, _) => p.FillCircle(tip, 5, c.Light(0.3f)));
        }
        for (int i = 0; i < 18; i++)
        {
            float x = 30 + i * 118 + reef.Next(40), hgt = 70 + reef.Next(80);
            var prev = new Vector2(x, 460);
            for (int k = 1; k <= 8; k++)
            {
                // The strand sways around a fixed x, so it never wanders from its root, and rises
                // in eight equal steps to its height of 70 to 149 pixels. Adding i to the angle
                // puts neighbouring strands out of step. The width falls from 6.5 to 3.
                var next = new Vector2(x + MathF.Sin(k * 0.9f + i) * 10, 460 - hgt * k / 8f);
                p.Line(prev, next, 7 - k * 0.5f, Color.Hex("#2f9b6a"));
                prev = next;
            }
        }
        for (int i = 0; i < 7; i++) p.Blob(new Vector2(180 + i * 300 + reef.Next(60), 462), 34 + reef.Next(16), 20, Color.Hex("#6f7f95"));
        var star = At(-5.2f, -3.45f);
        p.FillStar(star, 20, 8, 5, 10, Shade(Color.Hex("#ff8a4d")));

        // Left: the small end of the chain, plankton and shrimps, and a school of little fish.
        var plankton = new Random(2);
        for (int i = 0; i < 120; i++)
        {
            // Plankton fills the left end of the picture, up to 300 pixels past the middle of the
            // first side, and keeps between y 30 and 390, above most of the sea bed.
            var c = new Vector2((float)plankton.NextDouble() * (Cx(0) + 300), 30 + (float)plankton.NextDouble() * 360);
            p.Glow(c, 6, Color.Hex("#d8fff4").WithAlpha(0.7f));
            p.FillCircle(c, 1.4f, Color.Hex("#f0fff8"));
        }
        for (int i = 0; i < 4; i++)
        {
            var s = At(-15f + i * 1.6f, 1.6f - (i % 2) * 1.4f);
            p.Blob(s, 16, 7, Color.Hex("#ff9d8a"), 20 * (i % 2 == 0 ? 1 : -1), 1.5f);
            p.Line(s + new Vector2(14, -4), s + new Vector2(30, -16), 1.5f, Color.Hex("#ff9d8a"));
            p.FillCircle(s + new Vector2(10, -3), 2, Color.Hex("#2a2438"));
        }
        var school = new Random(7);
        for (int i = 0; i < 16; i++)
            p.Fish(At(-13.8f + (float)school.NextDouble() * 6f, -1.6f + (float)school.NextDouble() * 2.6f), 30, Color.Hex("#ffd84d"), true);

        // Center: mid-size striped fish chase the little ones; a jellyfish drifts by.
        var jelly = At(1.8f, 2.1f);
        p.FillEllipse(new Rect(jelly.X - 40, jelly.Y - 30, 80, 60), Brush.Vertical(Color.Hex("#f2b8ffcc"), Color.Hex("#c98af277")));
        for (int i = 0; i < 6; i++)
        {
            // A tentacle starts inside the bell, 18 pixels above its lower edge, so no gap opens
            // between them. Its seven pieces of 12 pixels end 96 below the jelly's middle. Each
            // piece sets out from the end of the last, so the sideways moves add up, unlike the
            // weed, which bends around a fixed column.
            var prev = jelly + new Vector2(-30 + i * 12, 12);
            for (int k = 1; k < 8; k++)
            {
                var next = prev + new Vector2(MathF.Sin(k + i) * 4, 12);
                p.Line(prev, next, 2.5f, Color.Hex("#e6a6ffaa"));
                prev = next;
            }
        }
        // A sea turtle gliding above, and little fish scattering from the hunters.
        var turtle = At(-2.4f, 2.5f);
        // Flippers and head come before the shell, which then covers their inner ends and makes
        // them seem to grow from under it. The head lies to the left, the way the turtle swims.
        foreach (var (fx, fy, a) in new[] { (-34f, -22f, -35f), (-34f, 22f, 35f), (30f, -20f, 30f), (30f, 20f, -30f) })
            p.Blob(turtle + new Vector2(fx, fy), 24, 9, Color.Hex("#6fb58a"), a, 2f);
        p.Blob(turtle + new Vector2(-58, 0), 16, 12, Color.Hex("#7cc495"));
        p.Eye(turtle + new Vector2(-64, -3), 4, new Vector2(-1, 0));
        p.Blob(turtle, 48, 32, Color.Hex("#8a6a3e"), 0, 3f);
        for (int i = 0; i < 3; i++) p.FillRegularPolygon(turtle + new Vector2(-26 + i * 26, -4), 10, 6, 0, Color.Hex("#b08a50"));
        var scatter = new Random(15);
        for (int i = 0; i < 7; i++)
            p.Fish(At(-4.6f + (float)scatter.NextDouble() * 2.4f, -2.6f + (float)scatter.NextDouble() * 1.6f), 26, Color.Hex("#ffd84d"), true);
        p.Fish(At(-3.2f, -0.2f), 30, Color.Hex("#ffd84d"), true);
        p.Fish(At(-4f, 0.8f), 30, Color.Hex("#ffd84d"), true);
        // The chase runs to the left, with the big fish painted over the small ones in front of
        // them. The hungry flag adds an open mouth to the first two hunters; the third swims with
        // its mouth shut.
        p.Fish(At(-1.2f, 0.3f), 90, Color.Hex("#4d8df2"), true, Color.Hex("#1d3f8f"), hungry: true);
        p.Fish(At(0.9f, -1.4f), 80, Color.Hex("#44c7b0"), true, Color.Hex("#1e6f63"), hungry: true);
        p.Fish(At(3.2f, 0.6f), 70, Color.Hex("#f28c4d"), true, Color.White);

        // Right: the shark, top of the chain, jaws open behind the fleeing fish.
        p.Fish(At(6.4f, -0.2f), 84, Color.Hex("#4d8df2"), true, Color.Hex("#1d3f8f"));
        var shark = At(11.6f, 0.4f);
        // Ten offsets go once round the shark: from the snout at the left along the back, round
        // the tail's upper tip, notch and lower tip, and home along the belly. The order matters,
        // since neighbours in the list are joined by an edge. Fins, mouth, teeth and eye below are
        // placed by hand against these numbers, so reshaping the body means moving them too.
        Vector2[] body = [shark + new Vector2(-190, 10), shark + new Vector2(-120, -40), shark + new Vector2(20, -58), shark + new Vector2(160, -30),
            shark + new Vector2(230, -70), shark + new Vector2(215, 0), shark + new Vector2(235, 60), shark + new Vector2(150, 28), shark + new Vector2(0, 52), shark + new Vector2(-130, 40)];
        // The back fin is painted before the body so that the body laps over its base. The pale
        // belly and the side fin come after it because they lie on top of the flank.
        p.FillPolygon([shark + new Vector2(-10, -54), shark + new Vector2(40, -130), shark + new Vector2(70, -50)], Shade(Color.Hex("#6d7f99")));
        p.Poly(Color.Hex("#7c8ea8"), 3f, body);
        p.FillPolygon([shark + new Vector2(-175, 18), shark + new Vector2(-40, 34), shark + new Vector2(100, 24), shark + new Vector2(0, 50), shark + new Vector2(-130, 40)], Color.Hex("#dfe6ee"));
        p.FillPolygon([shark + new Vector2(-40, 30), shark + new Vector2(10, 90), shark + new Vector2(30, 34)], Shade(Color.Hex("#6d7f99")));
        p.FillPolygon([shark + new Vector2(-186, 6), shark + new Vector2(-120, -4), shark + new Vector2(-110, 30), shark + new Vector2(-172, 32)], Color.Hex("#5a1e2e"));
        for (int i = 0; i < 5; i++)
        {
            // Upper teeth are as wide as their step of 14 and lower ones as wide as their step of
            // 12, so both rows are closed and end together at -110. The upper points reach down to
            // 11 and the lower ones up to 21, leaving 10 pixels of dark mouth between them.
            p.FillPolygon([shark + new Vector2(-180 + i * 14, -1), shark + new Vector2(-173 + i * 14, 11), shark + new Vector2(-166 + i * 14, -1)], Color.White);
            p.FillPolygon([shark + new Vector2(-170 + i * 12, 31), shark + new Vector2(-164 + i * 12, 21), shark + new Vector2(-158 + i * 12, 31)], Color.White);
        }
        for (int i = 0; i < 3; i++) p.Line(shark + new Vector2(-80 + i * 14, -10), shark + new Vector2(-86 + i * 14, 18), 3, Color.Hex("#5b6a82"));
        p.Eye(shark + new Vector2(-120, -14), 9, new Vector2(-1, 0.2f));
        var octopus = At(15.2f, -2.6f);
        for (int i = 0; i < 6; i++)
        {
            var prev = octopus + new Vector2(-30 + i * 12, 20);
            for (int k = 1; k < 7; k++)
            {
                // The factor i - 2.5 spreads the six arms evenly around the middle: the outer ones
                // drift 10 pixels outward per piece, about 60 over six pieces, the inner ones only
                // 2. The body is painted afterwards and hides where the arms begin.
                var next = prev + new Vector2((i - 2.5f) * 4 + MathF.Sin(k + i) * 5, 8);
                p.Line(prev, next, 9 - k, Color.Hex("#d9537a"));
                prev = next;
            }
        }
        p.Blob(octopus, 40, 34, Color.Hex("#e0668a"));
        p.Eye(octopus + new Vector2(-13, 2), 8, new Vector2(-0.6f, 0));
        p.Eye(octopus + new Vector2(13, 2), 8, new Vector2(-0.6f, 0));
        var bubbles = new Random(19);
        // Bubbles use the whole width between y 20 and 420 and come last, so they float in front
        // of every creature. The small highlight is offset by a share of the radius and therefore
        // stays inside the ring at any size.
        for (int i = 0; i < 70; i++)
        {
            var b = new Vector2((float)bubbles.NextDouble() * W, 20 + (float)bubbles.NextDouble() * 400);
            float r = 2 + (float)bubbles.NextDouble() * 6;
            p.Ring(b, r, 1.4f, Color.White.WithAlpha(0.6f));
            p.FillCircle(b + new Vector2(-r * 0.3f, -r * 0.3f), r * 0.25f, Color.White.WithAlpha(0.7f));
        }
        return p;
    }

    // ================================================================ 4: The Great Menace

    static Painter GreatMenace()
    {
        var p = new Painter(W, H);
        p.Fill(Brush.Vertical(Color.Hex("#1e1645"), Color.Hex("#f08a5d")));
        p.FillRect(new Rect(0, H * 0.45f, W, H * 0.3f), Brush.Vertical(new Color(1, 0.6f, 0.35f, 0), new Color(1, 0.75f, 0.45f, 0.35f)));
        // Stars keep to the top 32% of the sky, clear of the sunset glow that begins at 45%, and
        // come before the moon so that its disc hides those behind it.
        p.Stars(new Rect(0, 0, W, H * 0.32f), 160, 23, Color.Hex("#fff2d6"));
        var moon = At(-13.2f, 2.3f);
        p.Glow(moon, 150, Color.Hex("#ffe9b8").WithAlpha(0.5f));
        p.FillCircle(moon, 46, Brush.Radial(Color.Hex("#fff8e6"), Color.Hex("#f2d7a3")));
        p.FillCircle(moon + new Vector2(-12, -10), 8, Color.Hex("#e8c98f"));
        p.FillCircle(moon + new Vector2(14, 12), 6, Color.Hex("#e8c98f"));

        // Far mountains, then the monster rising behind the city.
        p.Hills(0, W, 270, 50, 8, Across(Color.Hex("#4a2f63"), Color.Hex("#4a2f63")));
        // The monster hangs on this one point: wings, body, horns, face and arms are offsets from
        // it, and the city's low stretch is centred on its X. Moving the head moves all of them
        // together.
        var head = At(0.4f, 1.3f);
        Color hide = Color.Hex("#3f6b4f"), belly = Color.Hex("#8fbf6a");
        // Wings spread over the middle of the sky.
        foreach (float d in new[] { -1f, 1f })
        {
            var root = head + new Vector2(d * 70, 80);
            Vector2[] wing = [root, root + new Vector2(d * 160, -200), root + new Vector2(d * 300, -150), root + new Vector2(d * 260, -80),
                root + new Vector2(d * 320, -40), root + new Vector2(d * 220, -10), root + new Vector2(d * 240, 40), root + new Vector2(d * 120, 30)];
            p.Poly(Color.Hex("#2e4a3f"), 3f, wing);
            // The three ribs repeat corners of the wing outline: root to corner 1, then corner 1
            // to corners 3 and 5. If one of those corners is moved, its rib has to follow.
            p.Line(root, root + new Vector2(d * 160, -200), 6, Color.Hex("#1f3329"));
            p.Line(root + new Vector2(d * 160, -200), root + new Vector2(d * 260, -80), 4, Color.Hex("#1f3329"));
            p.Line(root + new Vector2(d * 160, -200), root + new Vector2(d * 220, -10), 4, Color.Hex("#1f3329"));
        }
        // The torso grows from large to small: body, belly, belly folds, then the neck over them.
        // The horns come before the head so that it laps over their roots.
        p.Blob(head + new Vector2(0, 150), 130, 120, hide, 0, 4f);
        p.Blob(head + new Vector2(0, 170), 70, 90, belly, 0, 2f);
        for (int i = 0; i < 5; i++) p.Line(head + new Vector2(-50, 110 + i * 26), head + new Vector2(50, 110 + i * 26), 3, belly.Dark(0.25f));
        p.Blob(head + new Vector2(0, 40), 60, 70, hide);
        p.FillPolygon([head + new Vector2(-70, -40), head + new Vector2(-120, -120), head + new Vector2(-40, -60)], Shade(Color.Hex("#e8dcc0")));
        p.FillPolygon([head + new Vector2(70, -40), head + new Vector2(120, -120), head + new Vector2(40, -60)], Shade(Color.Hex("#e8dcc0")));
        p.Blob(head, 92, 66, hide, 0, 3f);
        p.Blob(head + new Vector2(0, 38), 70, 30, Color.Hex("#5a1e2e"), 0, 2f);
        for (int i = 0; i < 7; i++)
        {
            // Seven pairs of teeth run from 56 left of the middle to about 56 right of it, inside
            // a mouth 70 wide to either side. Upper points end at 34 and lower ones at 46, so 12
            // pixels of the mouth stay open.
            float x = head.X - 56 + i * 18.6f;
            p.FillPolygon([new Vector2(x - 7, head.Y + 16), new Vector2(x, head.Y + 34), new Vector2(x + 7, head.Y + 16)], Color.White);
            p.FillPolygon([new Vector2(x - 6, head.Y + 62), new Vector2(x + 2, head.Y + 46), new Vector2(x + 9, head.Y + 62)], Color.White);
        }
        foreach (float d in new[] { -1f, 1f })
        {
            var eye = head + new Vector2(d * 40, -22);
            p.Glow(eye, 46, Color.Hex("#ffe24d").WithAlpha(0.75f), 1.6f);
            p.FillEllipse(new Rect(eye.X - 18, eye.Y - 11, 36, 22), Color.Hex("#ffe24d"));
            p.FillEllipse(new Rect(eye.X - 4, eye.Y - 10, 8, 20), Color.Hex("#2a1014"));
            p.Line(eye + new Vector2(-d * 26, -20), eye + new Vector2(d * 20, -10), 7, hide.Dark(0.4f));
        }
        for (int i = 0; i < 5; i++) p.FillPolygon([head + new Vector2(-20 + i * 10, -62 - i * 2), head + new Vector2(-14 + i * 10, -84), head + new Vector2(-8 + i * 10, -60)], Color.Hex("#c9553f"));

        // The city: two rows of towers with lit windows, and the harbour water.
        var city = new Random(29);
        // Each row has a base line, a tint and the share of windows that are lit. The far row
        // comes first so the nearer, darker one covers it. Both rows draw from one generator, so a
        // change to the far row rearranges the near one.
        foreach (var (baseY, tint, lit) in new[] { (400f, Color.Hex("#2c2140"), 0.35f), (440f, Color.Hex("#17122a"), 0.55f) })
        {
            float x = -10;
            while (x < W)
            {
                // Towers are 40 to 99 pixels wide; the far row is 60 to 199 high and the near one
                // 60 to 149. The test on baseY is what tells the rows apart, so a new base line
                // must fall on the right side of 420.
                float w = 40 + city.Next(60), h = 60 + city.Next(baseY < 420 ? 140 : 90);
                // Leave the monster's middle in view over the near row.
                if (baseY > 420 && MathF.Abs(x + w / 2 - head.X) < 150) h *= 0.45f;
                // A tower goes 60 pixels below its base line, to 460 or 500. The harbour painted
                // later from 452 down covers those feet, so the towers meet the water without a
                // gap.
                p.FillRect(new Rect(x, baseY - h, w, h + 60), tint);
                // Windows start 10 pixels below the roof and 7 in from the wall. A tower 40 by 60
                // gets 3 rows of 2. A number is drawn for every window, lit or not, so a tower's
                // size decides how far it moves the generator on.
                for (float wy = baseY - h + 10; wy < baseY - 8; wy += 16)
                    for (float wx = x + 7; wx < x + w - 8; wx += 13)
                        if (city.NextDouble() < lit) p.FillRect(new Rect(wx, wy, 6, 8), Color.Hex("#ffd77a").WithAlpha(0.85f));
                // Moves on by the tower's width and a gap of 4 to 13 pixels. The step is at least
                // 44, so the loop is sure to reach W.
                x += w + 4 + city.Next(10);
            }
        }
        // Claws on the tower tops, either side of the head.
        foreach (float d in new[] { -1f, 1f })
        {
            // An arm reaching down from the shoulder to a hand gripping a tower top.
            var shoulder = head + new Vector2(d * 95, 110);
            // Arms are painted after the towers so the hands lie over them. A thin lighter line
            // along the middle of the thick one makes the arm look round.
            var claw = head + new Vector2(d * 190, 165);
            p.Line(shoulder, claw, 36, hide);
            p.Line(shoulder, claw, 12, hide.Light(0.12f));
            p.Blob(claw, 30, 20, hide, 0, 3f);
            for (int k = 0; k < 4; k++)
            {
                var root = claw + new Vector2(-24 + k * 16, 10);
                p.FillPolygon([root + new Vector2(-6, 0), root + new Vector2(d * 3, 26), root + new Vector2(6, 0)], Shade(Color.Hex("#e8dcc0")));
            }
        }
        // The water has to follow the city, whose towers run on below 452, and come before the
        // boat and the lighthouse, which stand in front of it.
        p.FillRect(new Rect(0, 452, W, H - 452), Brush.Vertical(Color.Hex("#2a2050"), Color.Hex("#120d24")));
        var waves = new Random(3);
        for (int i = 0; i < 90; i++)
        {
            float x = (float)waves.NextDouble() * W, y = 458 + (float)waves.NextDouble() * 26;
            p.Line(new Vector2(x, y), new Vector2(x + 12 + waves.Next(16), y), 2, Color.Hex("#ffb36b").WithAlpha(0.35f));
        }

        // Left: searchlights sweep the sky and the planes come in.
        foreach (var (x, a) in new[] { (-15.2f, 62f), (-12.4f, 80f), (-9.6f, 105f) })
        {
            var foot = At(x, -2.8f);
            float r = a * MathF.PI / 180;
            // The angle counts upward from the right, and the sine is negated because pixel rows
            // grow downward: 62 degrees leans right at about (0.47, -0.88), 105 degrees leans
            // left. The side vector is this one turned by a quarter, so the beam is a triangle 420
            // pixels long and 92 wide at its far end.
            var dir = new Vector2(MathF.Cos(r), -MathF.Sin(r));
            var side = new Vector2(-dir.Y, dir.X);
            p.FillPolygon([foot, foot + dir * 420 + side * 46, foot + dir * 420 - side * 46], Color.Hex("#fff6c8").WithAlpha(0.16f));
            p.Glow(foot, 18, Color.Hex("#fff6c8").WithAlpha(0.8f));
        }
        foreach (var (x, y) in new[] { (-11.2f, 2.9f), (-8.6f, 2.2f), (-6.8f, 3.1f) })
        {
            // Planes point right, toward the monster: the red light is at the right end of the
            // body and the short tail stroke at the left.
            var plane = At(x, y);
            p.Line(plane + new Vector2(-18, 0), plane + new Vector2(18, 0), 6, Color.Hex("#2a2438"));
            p.Line(plane + new Vector2(-2, -12), plane + new Vector2(4, 12), 4, Color.Hex("#2a2438"));
            p.Line(plane + new Vector2(-16, -6), plane + new Vector2(-18, 4), 3, Color.Hex("#2a2438"));
            p.Glow(plane + new Vector2(18, 0), 8, Color.Hex("#ff5a5a").WithAlpha(0.9f));
        }

        // Right: the menace's tail lashes out of the harbour around the lighthouse; fires burn.
        var lighthouse = At(13.2f, -1.4f);
        p.FillPolygon([lighthouse + new Vector2(-20, 120), lighthouse + new Vector2(-12, -60), lighthouse + new Vector2(12, -60), lighthouse + new Vector2(20, 120)], Shade(Color.Hex("#f2efe6")));
        for (int i = 0; i < 3; i++) p.FillRect(new Rect(lighthouse.X - 18 + i * 1.6f, lighthouse.Y - 20 + i * 44, 36 - i * 3, 14), Color.Hex("#d9483b"));
        p.FillRect(new Rect(lighthouse.X - 16, lighthouse.Y - 84, 32, 24), Color.Hex("#ffe27a"));
        p.FillPolygon([lighthouse + new Vector2(-20, -84), lighthouse + new Vector2(0, -104), lighthouse + new Vector2(20, -84)], Color.Hex("#d9483b"));
        p.FillPolygon([lighthouse + new Vector2(0, -72), lighthouse + new Vector2(-300, -150), lighthouse + new Vector2(-300, -20)], Color.Hex("#fff2b0").WithAlpha(0.2f));
        var tail = new List<Vector2>();
        for (int k = 0; k <= 24; k++)
        {
            // t runs from 0 to 1 over 25 points. The tail starts 160 pixels right of the
            // lighthouse and 130 below its point, ends near its axis 100 above, and a sine of up
            // to 40 pixels bends it on the way. Painted after the tower, it passes in front.
            float t = k / 24f;
            tail.Add(lighthouse + new Vector2(160 - t * 200 + MathF.Sin(t * 7) * 40, 130 - t * 230));
        }
        // Tapers the tail from 29 pixels to 6. The width 30 - k depends on there being 25 points;
        // with 31 or more it would reach zero before the tip.
        for (int k = 1; k < tail.Count; k++) p.Line(tail[k - 1], tail[k], 30 - k, hide);
        // Spikes sit on every third point from 2 to 23 and shrink with the tail, from 15 pixels
        // high at the thick end to 4.5 near the tip.
        for (int k = 2; k < tail.Count; k += 3) p.FillPolygon([tail[k] + new Vector2(-6, -10), tail[k] + new Vector2(0, -26 + k * 0.5f), tail[k] + new Vector2(6, -10)], Color.Hex("#c9553f"));
        var fires = new Random(41);
        foreach (var x in new[] { 6.2f, 8.3f, 16.0f })
        {
            var f = At(x, -1.3f + (float)fires.NextDouble());
            p.Glow(f, 70, Color.Hex("#ff8a3c").WithAlpha(0.6f));
            // Four smoke puffs climb 14 pixels at a time while drifting right, with radii of 18,
            // 15, 12 and 9. The outer flame and then its bright core follow, so the fire burns in
            // front of its smoke.
            for (int k = 0; k < 4; k++) p.FillCircle(f + new Vector2(-12 + k * 8, -k * 14), 18 - k * 3, Color.Hex("#888099").WithAlpha(0.35f));
            p.FillPolygon([f + new Vector2(-14, 10), f + new Vector2(0, -30), f + new Vector2(14, 10)], Color.Hex("#ffb347"));
            p.FillPolygon([f + new Vector2(-7, 10), f + new Vector2(0, -14), f + new Vector2(7, 10)], Color.Hex("#fff0a0"));
        }
        // Smoke climbing into the sky, and helicopters with their lights on the menace.
        var smoke = new Random(43);
        for (int i = 0; i < 22; i++)
        {
            // The column climbs from y -0.6 to about 2.8 while its discs grow from 14 to 41 pixels
            // and drift slightly right. Each is only 16% opaque, so the smoke looks dense where
            // many overlap and thin at the edges.
            var c = At(6.4f + (float)smoke.NextDouble() * 2.2f + i * 0.05f, -0.6f + i * 0.16f);
            p.FillCircle(c, 14 + i * 1.3f, Color.Hex("#5c5470").WithAlpha(0.16f));
        }
        foreach (var (x, y, d) in new[] { (9.8f, 2.7f, -1f), (14.6f, 2.1f, -1f) })
        {
            var heli = At(x, y);
            // The beam falls 150 pixels while reaching 120 to the side given by d, here left
            // toward the monster, and opens to 80 pixels. It comes before the body, which covers
            // its narrow start; the tail boom uses -d and so points away from the beam.
            var beamEnd = heli + new Vector2(d * 120, 150);
            p.FillPolygon([heli + new Vector2(0, 8), beamEnd + new Vector2(-40, 0), beamEnd + new Vector2(40, 0)], Color.Hex("#fff6c8").WithAlpha(0.14f));
            p.FillEllipse(new Rect(heli.X - 20, heli.Y - 9, 40, 20), Shade(Color.Hex("#3a3550")));
            p.Line(heli + new Vector2(-d * 16, -2), heli + new Vector2(-d * 46, -6), 5, Color.Hex("#3a3550"));
            p.Line(heli + new Vector2(-32, -14), heli + new Vector2(32, -14), 3, Color.Hex("#2a2438"));
            p.Line(heli + new Vector2(0, -9), heli + new Vector2(0, -14), 3, Color.Hex("#2a2438"));
            p.FillEllipse(new Rect(heli.X + d * 6 - 7, heli.Y - 6, 14, 9), Color.Hex("#9fd8ff"));
            p.Glow(heli + new Vector2(-d * 46, -6), 7, Color.Hex("#ff5a5a").WithAlpha(0.9f));
        }
        // The boat heads left, with three pale wake strokes behind it on the right. Its hull
        // narrows from 80 pixels at the deck to 60 at the bottom, and the point is the middle of
        // the deck line.
        var boat = At(8.8f, -3.5f);
        p.FillPolygon([boat + new Vector2(-40, 0), boat + new Vector2(40, 0), boat + new Vector2(30, 14), boat + new Vector2(-30, 14)], Color.Hex("#d9483b"));
        p.FillRect(new Rect(boat.X - 10, boat.Y - 20, 22, 20), Color.Hex("#f2efe6"));
        for (int i = 0; i < 3; i++) p.Line(boat + new Vector2(46 + i * 14, 8), boat + new Vector2(60 + i * 16, 10), 2, Color.White.WithAlpha(0.6f));
        return p;
    }
}
