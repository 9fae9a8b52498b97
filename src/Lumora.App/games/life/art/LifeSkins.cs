/*
 * Paints the frames of the four avatar skins in code. PaintSkin lists ten pose and phase pairs and
 * runs PaintPose for them in parallel; PaintPose picks the canvas, hands it to the skin's own pose
 * method and turns the result into a named sprite. The pose methods work in canvas pixels with y
 * growing downwards and paint back to front, so the order of their calls decides what covers what.
 * Phases run from 0 to 3 and index four-entry tables.
 */
using System.Numerics;
using Lumora.Engine;
using static LifeGame.LifePaint;

namespace LifeGame;

/// <summary>Frames of one avatar skin: idle (open, blinking), four of flying and four of swimming.</summary>
sealed class SkinFrames
{
    public required Sprite[] Idle, Fly, Swim;
}

/// <summary>The four avatar skins, pose by pose.</summary>
static partial class LifeCreatures
{
    enum Pose { Idle, Blink, Fly, Swim }

    static SkinFrames PaintSkin(int skin)
    {
        (Pose pose, int phase)[] frames = [(Pose.Idle, 0), (Pose.Blink, 0), .. Enumerable.Range(0, 4).Select(i => (Pose.Fly, i)), .. Enumerable.Range(0, 4).Select(i => (Pose.Swim, i))];
        // AsOrdered keeps the results in the order of the list above, which the slices below rely
        // on. Each call paints on its own Painter, so the poses can run side by side as long as
        // the pose methods change no shared state.
        var s = frames.AsParallel().AsOrdered().Select(f => PaintPose(skin, f.pose, f.phase)).ToArray();
        // The ranges follow the list's layout: 0 and 1 are idle and blink, 2 to 5 flying, 6 to 9
        // swimming. A pose added to the list shifts them.
        return new SkinFrames { Idle = s[0..2], Fly = s[2..6], Swim = s[6..10] };
    }

    /// <summary>The two large skins (the turtle and the manta) get the bigger canvas.</summary>
    public static bool IsLarge(int skin) => skin >= 2;

    static Sprite PaintPose(int skin, Pose pose, int phase)
    {
        var p = IsLarge(skin) ? new Painter(192, 144) : new Painter(144, 112);
        switch (skin)
        {
            case 0: PuffinPose(p, pose, phase); break;
            case 1: FlyingFishPose(p, pose, phase); break;
            case 2: TurtlePose(p, pose, phase); break;
            default: MantaPose(p, pose, phase); break;
        }
        // At 110 pixels to a unit, the 144 pixel canvas comes out about 1.31 units wide and the
        // 192 pixel one about 1.75. Skin, pose and phase together keep the frames' names distinct.
        return p.ToSprite($"life-skin{skin}-{pose}-{phase}", 110f);
    }

    /// <summary>
    /// Angles are in degrees from the right, and with y downwards a negative one points up: from
    /// (66, 52), -118 degrees and 50 pixels land near (42.5, 7.9), above and behind.
    /// </summary>
    static Vector2 Polar(Vector2 from, float deg, float len) => from + new Vector2(MathF.Cos(deg * MathF.PI / 180), MathF.Sin(deg * MathF.PI / 180)) * len;

    static void PuffinPose(Painter p, Pose pose, int phase)
    {
        var navy = Color.Hex("#2f3a5c");
        var white = Color.Hex("#fbf8f1");
        var orange = Color.Hex("#ff8a3d");
        float x = 70, y = 58;
        var shoulder = V(x - 4, y - 6);
        float[] flap = [-118, -162, 148, -165];
        float[] paddle = [160, 180, 205, 180];
        float wingAngle = pose switch { Pose.Fly => flap[phase], Pose.Swim => paddle[phase], _ => 172 };
        float wingLen = pose == Pose.Fly ? 50 : pose == Pose.Swim ? 40 : 34;
        // Only the raised wing of flying phase 0 goes behind the body. The two tests of this flag
        // paint the wing exactly once, either before or after the body.
        bool wingBehind = pose == Pose.Fly && phase == 0;
        // Feet: tucked in flight, kicking in the water.
        float kick = pose == Pose.Swim ? (phase % 2 == 0 ? 6 : -6) : 0;
        // The kick enters the two feet with opposite signs, so they swap places: at 6 their tips
        // are at (30, 98) and (50, 90), at -6 at (42, 86) and (38, 102).
        p.Shape(orange, 1.5f, Leaf(V(x - 14, y + 24), V(x - 34 - kick, y + 34 + kick), 6));
        p.Shape(orange, 1.5f, Leaf(V(x - 6, y + 26), V(x - 26 + kick, y + 38 - kick), 6));
        if (wingBehind) p.Shape(navy.Dark(0.15f), 2.5f, Leaf(shoulder, Polar(shoulder, wingAngle, wingLen), 13, 0.35f));
        p.Shape(navy, 2, [V(x - 28, y + 6), V(x - 46, y + 2), V(x - 42, y + 16)]);
        p.Blob(x, y, 36, 30, navy);
        p.Oval(x + 8, y + 10, 25, 20, white);
        p.Oval(x + 20, y - 10, 16, 14, white);
        var beakTop = V(x + 32, y - 14);
        p.Shape(orange, 2, [beakTop, V(x + 54, y - 4), V(x + 34, y + 4)]);
        p.Line(V(x + 38, y - 10), V(x + 39, y + 2), 2.5f, Color.Hex("#ffd36b"));
        if (pose == Pose.Blink) p.ClosedEye(x + 22, y - 12, 6); else p.Eye(x + 22, y - 12, 6.5f);
        p.Blush(x + 22, y - 1, 5);
        if (!wingBehind) p.Shape(navy.Light(0.06f), 2.5f, Leaf(shoulder, Polar(shoulder, wingAngle, wingLen), 13, 0.35f));
        p.Gloss(x - 10, y - 18, 12, 6);
    }

    static void FlyingFishPose(Painter p, Pose pose, int phase)
    {
        var blue = Color.Hex("#4c8ee8");
        var fin = Color.Hex("#9ad8ff");
        float x = 72, y = 56;
        float[] flap = [-140, -172, 150, -170];
        // Degrees added to all three outer tail points, so the tail turns as one piece about its
        // base. Flying uses a quarter of the swimming swing, with the signs reversed.
        float tailSwing = pose == Pose.Swim ? new[] { -12f, 0f, 12f, 0f }[phase] : pose == Pose.Fly ? new[] { 3f, 0f, -3f, 0f }[phase] : 0f;
        var tailBase = V(x - 36, y + 2);
        var tipTop = Polar(tailBase, 200 + tailSwing, 30);
        var tipBottom = Polar(tailBase, 160 + tailSwing, 30);
        p.Shape(blue.Dark(0.1f), 2, [tailBase, tipTop, Polar(tailBase, 180 + tailSwing, 16), tipBottom]);
        var shoulder = V(x - 2, y - 2);
        // In the water the fin leans against the tail by half its swing: -12 gives 196 degrees, 12
        // gives 184.
        float finAngle = pose switch { Pose.Fly => flap[phase], Pose.Swim => 190 - tailSwing * 0.5f, _ => 185 };
        float finLen = pose == Pose.Fly ? 58 : 34;
        bool behind = pose == Pose.Fly && phase == 0;
        if (behind) p.Shape(fin.WithAlpha(0.85f), 2, Leaf(shoulder, Polar(shoulder, finAngle, finLen), 16, 0.3f));
        p.Shape(blue, 2.5f, LifePaint.Teardrop(V(x + 14, y), V(x - 40, y + 2), 20));
        p.Oval(x + 4, y + 9, 28, 8, Color.Hex("#e6f2ff"));
        p.Shape(blue.Dark(0.05f), 1.5f, Leaf(V(x - 20, y + 14), V(x - 30, y + 26), 5));
        for (int i = 0; i < 3; i++) p.Line(V(x - 16 + i * 10, y - 6), V(x - 10 + i * 10, y + 4), 2, blue.Light(0.25f));
        if (pose == Pose.Blink) p.ClosedEye(x + 20, y - 4, 6); else p.Eye(x + 20, y - 4, 7);
        p.Smile(x + 30, y + 6, 4, blue.Dark(0.5f));
        if (!behind) p.Shape(fin.WithAlpha(0.9f), 2, Leaf(shoulder, Polar(shoulder, finAngle, finLen), 16, 0.3f));
        p.Gloss(x + 4, y - 12, 14, 5);
    }

    static void TurtlePose(Painter p, Pose pose, int phase)
    {
        var shell = Color.Hex("#5aaa72");
        var skin = Color.Hex("#b8e08a");
        float x = 92, y = 72;
        // Each table has four entries; idle and blink arrive with phase 0 and read 160.
        float[] stroke = pose == Pose.Fly ? [-150, -178, 150, -178] : pose == Pose.Swim ? [200, 170, 140, 170] : [160, 160, 160, 160];
        float a = stroke[phase];
        var front = V(x + 22, y + 6);
        var back = V(x - 36, y + 12);
        bool frontBehind = pose == Pose.Fly && phase == 0;
        if (frontBehind) p.Shape(skin.Dark(0.1f), 2.5f, Leaf(front, Polar(front, a, 56), 14, 0.35f));
        // Swimming turns the back flipper 8 degrees a phase around 170: 182, 174, 166, 158.
        p.Shape(skin, 2, Leaf(back, Polar(back, 170 - (pose == Pose.Swim ? (phase - 1.5f) * 8 : 0), 30), 9));
        p.Shape(skin, 2, [V(x - 46, y + 6), V(x - 62, y + 10), V(x - 46, y + 14)]);
        p.Blob(x + 56, y - 6, 22, 19, skin);
        // With y downwards, 180 to 360 degrees is the upper half of the ellipse. The two extra
        // points are the arc's own ends, at x 146 and 30, and give the dome its flat base.
        p.Shape(shell, 3.5f, Outline(EllipseArc(V(x - 4, y + 10), 58, 44, 180, 360, 24), [V(x + 54, y + 10), V(x - 62, y + 10)]));
        foreach (var (dx, dy) in new[] { (-30f, -6f), (0f, -18f), (28f, -6f), (-14f, 4f), (14f, 4f) })
            p.FillRegularPolygon(V(x - 4 + dx, y + dy), 12, 6, 0, shell.Light(0.22f));
        p.FillRoundedRect(new Rect(x - 62, y + 7, 116, 10), 5, Color.Hex("#e8d49a"));
        if (pose == Pose.Blink) p.ClosedEye(x + 62, y - 10, 7); else p.Eye(x + 62, y - 10, 7.5f);
        p.Smile(x + 70, y + 2, 5, skin.Dark(0.5f));
        p.Blush(x + 58, y + 4, 6);
        if (!frontBehind) p.Shape(skin.Light(0.04f), 2.5f, Leaf(front, Polar(front, a, 56), 14, 0.35f));
        p.Gloss(x - 18, y - 22, 18, 8);
    }

    static void MantaPose(Painter p, Pose pose, int phase)
    {
        var top = Color.Hex("#3f4f8a");
        var belly = Color.Hex("#eef2ff");
        float x = 100, y = 70;
        float[] wave = pose == Pose.Fly ? [-34, -10, 26, -10] : pose == Pose.Swim ? [-20, 0, 20, 0] : [-6, -6, -6, -6];
        // One offset drives the whole frame: negative lifts the wing tips, positive lowers them.
        // The curves' inner points mostly take a smaller share of it, so the wings bend instead of
        // moving stiffly.
        float tip = wave[phase];
        // Far wing behind the body, near wing in front: their tips rise and fall together.
        var farWing = Outline(Curve(V(x - 20, y - 6), V(x - 30, y - 20 + tip * 0.6f), V(x - 56, y - 36 + tip), V(x - 70, y - 40 + tip), 10), Curve(V(x - 70, y - 40 + tip), V(x - 50, y - 20 + tip * 0.5f), V(x - 30, y - 4), V(x + 10, y - 8), 10));
        p.Shape(top.Dark(0.15f), 2.5f, farWing);
        p.Polyline(Curve(V(x - 50, y + 4), V(x - 70, y + 6), V(x - 82, y - 2 + tip * 0.2f), V(x - 96, y + 2), 10), 3, top.Dark(0.2f));
        // Each curve starts where the one before ends, and the last returns to the first point,
        // (46, 74). Move a shared point in both curves or the outline breaks.
        var body = Outline(Curve(V(x - 54, y + 4), V(x - 30, y - 22), V(x + 30, y - 24), V(x + 58, y - 6), 14), Curve(V(x + 58, y - 6), V(x + 66, y + 4), V(x + 50, y + 16), V(x + 30, y + 18), 8), Curve(V(x + 30, y + 18), V(x, y + 22), V(x - 30, y + 16), V(x - 54, y + 4), 12));
        p.Shape(top, 3, body);
        p.FillPolygon([V(x - 30, y + 10), V(x + 44, y + 6), V(x + 30, y + 17), V(x, y + 20), V(x - 28, y + 15)], belly);
        p.Shape(top.Light(0.08f), 2, Leaf(V(x + 52, y - 4), V(x + 70, y + 12), 6));
        if (pose == Pose.Blink) p.ClosedEye(x + 38, y - 8, 7); else p.Eye(x + 38, y - 8, 7.5f);
        p.Smile(x + 52, y + 8, 5, top.Dark(0.5f));
        p.Blush(x + 32, y + 4, 6);
        // This tip takes 1.2 times the offset against 1 for the far wing, so it travels further:
        // in flight between y 49.2 and 121.2.
        var nearWing = Outline(Curve(V(x - 10, y + 2), V(x - 20, y + 10 + tip * 0.5f), V(x - 50, y + 30 + tip), V(x - 74, y + 20 + tip * 1.2f), 12), Curve(V(x - 74, y + 20 + tip * 1.2f), V(x - 50, y + 6 + tip * 0.5f), V(x - 24, y - 2), V(x + 14, y - 2), 10));
        p.Shape(top.Light(0.05f), 2.5f, nearWing);
        p.Gloss(x - 6, y - 14, 22, 6);
    }
}
