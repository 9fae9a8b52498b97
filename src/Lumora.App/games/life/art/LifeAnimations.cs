using Global;
using System.Numerics;
using Lumora.Engine;

namespace LifeGame;

/// <summary>
/// The Life game's keyed clips and their state machines: the avatar skins (idle bobbing with a
/// blink, wing beats or fin strokes in flight, slower strokes in the water), the splash, the level
/// title, the range warning, the rising points, newborn animals and drifting bubbles.
/// </summary>
static class LifeAnimations
{
    // ---------------------------------------------------------------- avatar skins

    static readonly Lazy<AnimatorController[]> skins = new(() => [.. Enumerable.Range(0, 4).Select(SkinController)]);

    /// <summary>One controller per skin, all with the states "Idle", "Fly", "Swim" and the triggers goIdle, goFly, goSwim.</summary>
    public static AnimatorController[] Skins => skins.Value;

    static AnimationClip Frames(AnimationClip clip, Sprite[] frames, float interval)
    {
        float[] values = [.. Enumerable.Range(0, frames.Length).Select(i => (float)i)];
        clip.SetCurve<SpriteRenderer>("", (r, v) => r.Sprite = frames[Math.Clamp((int)v, 0, frames.Length - 1)], AnimationCurve.Steps(interval, values));
        return clip;
    }

    static AnimationCurve Wave(float length, float amplitude, float phase = 0f)
    {
        // A smooth loop: out, back, the other way and back again.
        var keys = new List<Keyframe>();
        for (int i = 0; i <= 4; i++)
        {
            float t = (i / 4f + phase) % 1f * length;
            float v = i % 2 == 0 ? 0 : (i == 1 ? amplitude : -amplitude);
            keys.Add(Keyframe.Smooth(t, v));
        }
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        if (keys[0].Time > 0) keys.Insert(0, Keyframe.Smooth(0, keys[^1].Value));
        if (keys[^1].Time < length) keys.Add(Keyframe.Smooth(length, keys[0].Value));
        return new AnimationCurve([.. keys]);
    }

    static AnimatorController SkinController(int skin)
    {
        var f = LifeCreatures.Skin(skin);
        var idle = new AnimationClip($"Skin{skin}Idle", 2.4f, loop: true);
        idle.SetCurve<SpriteRenderer>("", (r, v) => r.Sprite = f.Idle[v >= 0.5f ? 1 : 0],
            new AnimationCurve(Keyframe.Step(0, 0), Keyframe.Step(2.0f, 1), Keyframe.Step(2.16f, 0)));
        idle.SetCurve("", AnimatedProperty.LocalPositionY, Wave(2.4f, 0.07f));
        idle.SetCurve("", AnimatedProperty.LocalRotationZ, Wave(2.4f, 2f, 0.25f));

        var fly = Frames(new AnimationClip($"Skin{skin}Fly", 0.52f, loop: true), f.Fly, 0.13f);
        fly.SetCurve("", AnimatedProperty.LocalPositionY, Wave(0.52f, 0.05f, 0.5f));

        var swim = Frames(new AnimationClip($"Skin{skin}Swim", 0.96f, loop: true), f.Swim, 0.24f);
        swim.SetCurve("", AnimatedProperty.LocalPositionY, Wave(0.96f, 0.04f));
        swim.SetCurve("", AnimatedProperty.LocalRotationZ, Wave(0.96f, 4f, 0.25f));

        var c = new AnimatorController($"Skin{skin}").AddTrigger("goIdle").AddTrigger("goFly").AddTrigger("goSwim");
        var sIdle = c.AddState("Idle", idle);
        var sFly = c.AddState("Fly", fly);
        var sSwim = c.AddState("Swim", swim);
        c.AddAnyStateTransition(sIdle).When("goIdle");
        c.AddAnyStateTransition(sFly).When("goFly");
        c.AddAnyStateTransition(sSwim).When("goSwim");
        return c;
    }

    // Typed, so the renderer or text itself is keyed whatever else on the object has a colour.
    static AnimationClip SpriteAlpha(this AnimationClip clip, string path, AnimationCurve alpha)
        => clip.SetAlpha<SpriteRenderer>(path, r => r.Color, (r, c) => r.Color = c, alpha);

    static AnimationClip TextAlpha(this AnimationClip clip, string path, AnimationCurve alpha)
        => clip.SetAlpha<TextMesh>(path, t => t.Color, (t, c) => t.Color = c, alpha);

    /// <summary>Rests in its first state; <paramref name="trigger"/> plays the second once, then it rests again.</summary>
    static AnimatorController OneShot(string name, string trigger, (string Name, AnimationClip Clip) rest, (string Name, AnimationClip Clip) shot)
    {
        var c = new AnimatorController(name).AddTrigger(trigger);
        var sRest = c.AddState(rest.Name, rest.Clip);
        var sShot = c.AddState(shot.Name, shot.Clip);
        c.AddAnyStateTransition(sShot).When(trigger);
        sShot.AddTransition(sRest).AfterExitTime(1f);
        return c;
    }

    // ---------------------------------------------------------------- splash

    public static AnimatorController Splash()
    {
        var still = new AnimationClip("SplashStill", 0.1f);
        still.SpriteAlpha("", AnimationCurve.Constant(0));
        still.SpriteAlpha("Foam", AnimationCurve.Constant(0));

        var splash = new AnimationClip("Splash", 0.8f);
        splash.SetLocalScale("", (0f, new Vector3(0.3f, 0.15f, 1)), (0.22f, new Vector3(1f, 1f, 1)), (0.8f, new Vector3(1.2f, 0.7f, 1)));
        splash.SpriteAlpha("", new AnimationCurve(Keyframe.Linear(0, 1), Keyframe.Linear(0.35f, 1), Keyframe.Linear(0.8f, 0)));
        splash.SetLocalScale("Foam", (0f, new Vector3(0.4f, 0.6f, 1)), (0.3f, new Vector3(1.3f, 1f, 1)), (0.8f, new Vector3(1.8f, 0.6f, 1)));
        splash.SpriteAlpha("Foam", new AnimationCurve(Keyframe.Linear(0, 0.9f), Keyframe.Linear(0.8f, 0)));

        return OneShot("Splash", "goSplash", ("Still", still), ("Splash", splash));
    }

    // ---------------------------------------------------------------- stats

    /// <summary>"LEVEL n" grows in, stays a moment and fades away.</summary>
    public static AnimatorController LevelTitle()
    {
        var hidden = new AnimationClip("TitleHidden", 0.1f);
        hidden.TextAlpha("", AnimationCurve.Constant(0));
        var fade = new AnimationClip("TitleFade", 2.6f);
        fade.TextAlpha("",
            new AnimationCurve(Keyframe.Linear(0, 0), Keyframe.Smooth(0.45f, 1), Keyframe.Smooth(1.9f, 1), Keyframe.Smooth(2.6f, 0)));
        fade.SetLocalScale("", (0f, new Vector3(0.8f, 0.8f, 1)), (0.45f, new Vector3(1.06f, 1.06f, 1)), (0.7f, Vector3.One), (2.6f, new Vector3(1.04f, 1.04f, 1)));
        return OneShot("LevelTitle", "goFade", ("Hidden", hidden), ("Fade", fade));
    }

    /// <summary>The range warning: hidden until "goAlert", then three quick pulses.</summary>
    public static AnimatorController Alert()
    {
        var hidden = new AnimationClip("AlertHidden", 0.1f);
        hidden.SpriteAlpha("Icon", AnimationCurve.Constant(0));
        hidden.SpriteAlpha("Glow", AnimationCurve.Constant(0));
        hidden.TextAlpha("Caption", AnimationCurve.Constant(0));
        // Three pulses, then held a moment, so a player whose eyes are on the avatar still sees it.
        var alert = new AnimationClip("Alert", 2.4f);
        var pulse = new AnimationCurve(Keyframe.Linear(0, 0), Keyframe.Linear(0.1f, 1), Keyframe.Linear(0.35f, 0.45f), Keyframe.Linear(0.5f, 1),
            Keyframe.Linear(0.75f, 0.45f), Keyframe.Linear(0.9f, 1), Keyframe.Linear(2.0f, 1), Keyframe.Linear(2.4f, 0));
        var words = new AnimationCurve(Keyframe.Linear(0, 0), Keyframe.Linear(0.15f, 1), Keyframe.Linear(2.0f, 1), Keyframe.Linear(2.4f, 0));
        alert.SpriteAlpha("Icon", pulse);
        alert.SpriteAlpha("Glow", pulse);
        alert.TextAlpha("Caption", words);
        alert.SetLocalScale("Icon", (0f, new Vector3(0.6f, 0.6f, 1)), (0.12f, new Vector3(1.15f, 1.15f, 1)), (0.3f, Vector3.One), (2.4f, Vector3.One));
        alert.SetCurve("Icon", AnimatedProperty.LocalRotationZ, new AnimationCurve(Keyframe.Linear(0, 0), Keyframe.Linear(0.1f, 8), Keyframe.Linear(0.2f, -8), Keyframe.Linear(0.3f, 5), Keyframe.Linear(0.4f, 0)));
        return OneShot("Alert", "goAlert", ("Hidden", hidden), ("Alert", alert));
    }

    /// <summary>A slow breathing of a button's scale, to invite a press.</summary>
    public static AnimatorController Breathe(float amount = 0.04f, float period = 2.2f)
    {
        var clip = new AnimationClip("Breathe", period, loop: true);
        var curve = Wave(period, amount);
        clip.SetCurve("", "Breathe", go =>
        {
            var t = go.Transform;
            var s0 = t.LocalScale;
            return v => t.LocalScale = new Vector3(s0.X * (1 + v), s0.Y * (1 + v), s0.Z);
        }, curve);
        var c = new AnimatorController("Breathe");
        c.AddState("Breathe", clip);
        return c;
    }

    // ---------------------------------------------------------------- world pieces

    /// <summary>The points label lifts, pops and fades, then asks to be removed.</summary>
    public static AnimatorController PointsRise()
    {
        // Quick enough that the labels of readings half a second apart do not cover each other.
        var rise = new AnimationClip("PointsRise", 1.0f);
        rise.SetCurve<LabelLift>("", (l, v) => l.Lift = v, new AnimationCurve(Keyframe.Smooth(0, 0, 0, 3.2f), Keyframe.Smooth(1.0f, 1.6f)));
        rise.SetLocalScale("", (0f, new Vector3(0.5f, 0.5f, 1)), (0.14f, new Vector3(1.2f, 1.2f, 1)), (0.28f, Vector3.One), (1.0f, new Vector3(0.9f, 0.9f, 1)));
        rise.TextAlpha("",
            new AnimationCurve(Keyframe.Linear(0, 0), Keyframe.Linear(0.08f, 1), Keyframe.Linear(0.5f, 1), Keyframe.Linear(1.0f, 0)));
        rise.AddEvent(rise.Length, "AnimationEvents", "Destroy");
        var c = new AnimatorController("PointsRise");
        c.AddState("Rise", rise);
        return c;
    }

    /// <summary>A newborn animal pops up with a shine across it, then bobs where it lives.</summary>
    public static AnimatorController AnimalLife()
    {
        var born = new AnimationClip("AnimalBorn", 0.7f);
        born.SetLocalScale("Picture", (0f, new Vector3(0.1f, 0.1f, 1)), (0.25f, new Vector3(1.2f, 1.2f, 1)), (0.45f, new Vector3(0.95f, 0.95f, 1)), (0.7f, Vector3.One));
        born.SetCurve("Shine", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0.15f, -0.9f, 0.7f, 0.9f));
        born.SpriteAlpha("Shine", new AnimationCurve(Keyframe.Linear(0.1f, 0), Keyframe.Linear(0.25f, 0.8f), Keyframe.Linear(0.7f, 0)));
        var live = new AnimationClip("AnimalLive", 1.8f, loop: true);
        live.SetCurve("Picture", AnimatedProperty.LocalPositionY, Wave(1.8f, 0.1f));
        live.SetCurve("Mask", AnimatedProperty.LocalPositionY, Wave(1.8f, 0.1f));
        live.SetCurve("Picture", AnimatedProperty.LocalRotationZ, Wave(1.8f, 5f, 0.25f));
        live.SpriteAlpha("Shine", AnimationCurve.Constant(0));
        var c = new AnimatorController("Animal");
        var sBorn = c.AddState("Born", born);
        var sLive = c.AddState("Live", live);
        sBorn.AddTransition(sLive).AfterExitTime(1f);
        return c;
    }

    /// <summary>Bubbles wobble from side to side as they rise.</summary>
    public static AnimatorController BubbleWobble()
    {
        var clip = new AnimationClip("Wobble", 1.2f, loop: true);
        clip.SetCurve("A", AnimatedProperty.LocalPositionX, Wave(1.2f, 0.06f));
        clip.SetCurve("B", AnimatedProperty.LocalPositionX, Wave(1.2f, 0.08f, 0.5f));
        clip.SetCurve("C", AnimatedProperty.LocalPositionX, Wave(1.2f, 0.05f, 0.25f));
        var c = new AnimatorController("Bubbles");
        c.AddState("Wobble", clip);
        return c;
    }
}
