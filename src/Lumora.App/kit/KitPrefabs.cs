using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// Ready-made kit objects for scene builders: the "Tools" object with the kit's sounds, the game
/// show with its iris, clock, flash and border, the stand-alone focus and clock, the score and time
/// panel, floating points, and a start menu. Their animations are real clips that end with the
/// events the kit's components listen for.
/// </summary>
public static class KitPrefabs
{
    /// <summary>The sounds the kit itself plays (menus, focus, flash).</summary>
    public static readonly string[] KitSounds = ["FX_Tick", "FX_Tick2", "FX_Tick3", "FX_Focus", "FX_Flash", "FX_Good", "FX_Bad"];

    public const int IrisOrder = 900, ClockOrder = 950, FlashOrder = 1000, PointsOrder = 800;

    /// <summary>Table entries for bank sounds; music loops loop.</summary>
    public static Sound[] Sounds(params string[] names)
        => names.Select(n => new Sound(SoundBank.Get(n), null, SoundBank.IsLoop(n))).ToArray();

    /// <summary>The "Tools" object: the tween toolkit beside an audio manager with the kit's sounds and any more.</summary>
    public static GameObject ToolsObject(Scene scene, params string[] moreSounds)
    {
        var go = scene.CreateObject(ObjectNames.Tools);
        go.AddComponent<Tools>();
        AudioManager.Add(go, Sounds([.. KitSounds, .. moreSounds.Where(n => !KitSounds.Contains(n))]));
        return go;
    }

    /// <summary>An object of that name with an audio manager over bank sounds ("GameAudio", "FocusAudio", ...).</summary>
    public static AudioManager AudioObject(Scene scene, string name, params string[] sounds)
        => AudioManager.Add(scene.CreateObject(name), Sounds(sounds));

    // ------------------------------------------------------------------ game show

    /// <summary>"GameShow" with its "Focus", "Clock", "Flash" and "Border" children.</summary>
    public static GameShow GameShow(Scene scene, Transform? parent = null)
    {
        var root = scene.CreateObject(ObjectNames.GameShow, parent);

        var focus = scene.CreateObject(ObjectNames.Focus, root.Transform);
        focus.AddComponent<Iris>();
        focus.AddComponent<EndEvent>();
        focus.AddComponent<Animator>().Controller = FocusController("End", soundEvent: false);

        var clock = ClockObject(scene, root.Transform);
        clock.AddComponent<EndEvent>();
        clock.AddComponent<Animator>().Controller = ClockController("End");

        FlashObject(scene, root.Transform);

        var border = scene.CreateObject(ObjectNames.Border, root.Transform);
        border.AddComponent<Canvas>().SortOrder = 5;
        border.AddComponent<CanvasGroup>().Alpha = 0f;
        var frame = scene.CreateObject("Frame", border.Transform).AddComponent<UiImage>();
        frame.Sprite = KitArt.Frame;
        frame.Type = ImageType.Sliced;
        frame.FillCenter = false;
        frame.RaycastTarget = false;
        frame.RectTransform.Stretch();

        return root.AddComponent<GameShow>();
    }

    /// <summary>
    /// A full-screen image on the topmost canvas, transparent until a flash or a fade raises it: it
    /// covers the interface too, so a menu can be hidden behind it.
    /// </summary>
    public static GameObject FlashObject(Scene scene, Transform? parent = null, string name = ObjectNames.Flash)
    {
        var flash = scene.CreateObject(name, parent);
        flash.AddComponent<Canvas>().SortOrder = FlashOrder;
        var image = flash.AddComponent<UiImage>();
        image.Color = new Color(1, 1, 1, 0);
        image.RaycastTarget = false;
        return flash;
    }

    /// <summary>The stand-alone focus iris: "SoundFX" as it starts, "Focus_End" as it ends.</summary>
    public static Focus Focus(Scene scene, Transform? parent = null)
    {
        var go = scene.CreateObject(ObjectNames.Focus, parent);
        go.AddComponent<Iris>();
        go.AddComponent<Animator>().Controller = FocusController("Focus_End", soundEvent: true);
        return go.AddComponent<Focus>();
    }

    /// <summary>The stand-alone clock: blinks on "Blink" and ends with "Blink_End".</summary>
    public static Clock Clock(Scene scene, Transform? parent = null)
    {
        var go = ClockObject(scene, parent);
        go.AddComponent<Animator>().Controller = ClockController("Blink_End");
        return go.AddComponent<Clock>();
    }

    /// <summary>
    /// The iris animations. Closing: from wide open down onto the play field, where the event
    /// fires; then the dark eases back out. Opening: from shut, through the play field, to wide open.
    /// </summary>
    public static AnimatorController FocusController(string endEvent, bool soundEvent)
    {
        var close = new AnimationClip("FocusClose", 1.0f);
        close.SetCurve<Iris>("", static (i, v) => i.Openness = v,
            new AnimationCurve(Keyframe.Smooth(0f, 1f), Keyframe.Smooth(0.75f, 0.5f), Keyframe.Linear(1.0f, 0.5f)));
        var release = new AnimationClip("FocusRelease", 0.8f);
        release.SetCurve<Iris>("", static (i, v) => i.Openness = v,
            new AnimationCurve(Keyframe.Smooth(0f, 0.5f), Keyframe.Smooth(0.8f, 1f)));
        var open = new AnimationClip("FocusOpen", 1.2f);
        open.SetCurve<Iris>("", static (i, v) => i.Openness = v,
            new AnimationCurve(Keyframe.Linear(0f, 0f), Keyframe.Smooth(0.15f, 0f), Keyframe.Smooth(0.6f, 0.5f), Keyframe.Smooth(1.2f, 1f)));
        if (soundEvent)
        {
            close.AddEvent(0f, "Event", "SoundFX");
            open.AddEvent(0f, "Event", "SoundFX");
        }
        close.AddEvent(close.Length, "Event", endEvent);
        open.AddEvent(open.Length, "Event", endEvent);

        var c = new AnimatorController("Focus").AddTrigger("ClosedFocus").AddTrigger("OpenFocus");
        c.AddState("Idle", null);
        var closing = c.AddState("Closing", close);
        var releasing = c.AddState("Released", release);
        var opening = c.AddState("Opening", open);
        c.AddAnyStateTransition(closing).When("ClosedFocus");
        c.AddAnyStateTransition(opening).When("OpenFocus");
        closing.AddTransition(releasing).AfterExitTime(1f);
        return c;
    }

    /// <summary>A clock face with a sweeping hand and a glow, hidden until it blinks.</summary>
    static GameObject ClockObject(Scene scene, Transform? parent)
    {
        var clock = scene.CreateObject(ObjectNames.Clock, parent);
        var glow = scene.CreateObject("Glow", clock.Transform).AddComponent<SpriteRenderer>();
        glow.Sprite = KitArt.ClockGlow;
        glow.SortingOrder = ClockOrder;
        glow.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
        var face = clock.AddComponent<SpriteRenderer>();
        face.Sprite = KitArt.ClockFace;
        face.SortingOrder = ClockOrder + 1;
        var hand = scene.CreateObject("Hand", clock.Transform).AddComponent<SpriteRenderer>();
        hand.Sprite = KitArt.ClockHand;
        hand.SortingOrder = ClockOrder + 2;
        foreach (var r in new[] { glow, face, hand }) r.Color = r.Color.WithAlpha(0f);
        return clock;
    }

    /// <summary>The blink: pops in, flashes three times while the hand sweeps, and fades out.</summary>
    public static AnimatorController ClockController(string endEvent)
    {
        var blink = new AnimationClip("ClockBlink", 2.0f);
        var alpha = new AnimationCurve(
            Keyframe.Linear(0f, 0f), Keyframe.Step(0.15f, 1f),
            Keyframe.Step(0.45f, 0.2f), Keyframe.Step(0.65f, 1f),
            Keyframe.Step(0.95f, 0.2f), Keyframe.Step(1.15f, 1f),
            Keyframe.Step(1.45f, 0.2f), Keyframe.Step(1.6f, 1f),
            Keyframe.Linear(1.75f, 1f), Keyframe.Linear(2.0f, 0f));
        foreach (var path in new[] { "", "Hand", "Glow" })
            blink.SetAlpha<SpriteRenderer>(path, static r => r.Color, static (r, c) => r.Color = c, alpha);
        blink.SetLocalScale("", (0f, new Vector3(0.5f, 0.5f, 1f)), (0.15f, new Vector3(1.15f, 1.15f, 1f)), (0.3f, Vector3.One),
                            (1.75f, Vector3.One), (2.0f, new Vector3(1.3f, 1.3f, 1f)));
        blink.SetCurve("Hand", AnimatedProperty.LocalRotationZ, AnimationCurve.Linear(0f, 0f, 1.75f, -720f));
        blink.AddEvent(blink.Length, "Event", endEvent);

        var c = new AnimatorController("Clock").AddTrigger("Blink");
        c.AddState("Idle", null);
        c.AddAnyStateTransition(c.AddState("Blink", blink)).When("Blink");
        return c;
    }

    // ------------------------------------------------------------------ score, time and points

    /// <summary>"GameStats" on its own canvas: "GameStats_Score" with "ScoreText" and "GameStats_Time" with "TimeText".</summary>
    public static GameStats GameStats(Scene scene, Transform? parent = null)
    {
        var canvas = scene.CreateObject("StatsCanvas", parent);
        canvas.AddComponent<Canvas>().SortOrder = 20;
        var stats = scene.CreateObject(ObjectNames.GameStats, canvas.Transform);
        stats.AddComponent<RectTransform>().Stretch();
        Panel(scene, stats.Transform, ObjectNames.StatsScore, "SCORE", ObjectNames.StatsScoreText, new Vector2(0, 1), new Vector2(24, -20));
        Panel(scene, stats.Transform, ObjectNames.StatsTime, "TIME", ObjectNames.StatsTimeText, new Vector2(1, 1), new Vector2(-24, -20));
        return stats.AddComponent<GameStats>();
    }

    static void Panel(Scene scene, Transform parent, string name, string caption, string valueName, Vector2 anchor, Vector2 offset)
    {
        var t = Theme.Game;
        var back = Ui.Glass(parent, name, t);
        Ui.AtEdge(back.RectTransform, anchor, offset, new Vector2(200, 86));
        Ui.Text(back.Transform, "Caption", caption, t.Body, t.Accent, Alignment.UpperCenter).RectTransform.Stretch(0, 0, 0, 8);
        Ui.Text(back.Transform, valueName, "", 40, t.Ink, Alignment.LowerCenter).RectTransform.Stretch(0, 6, 0, 0);
    }

    /// <summary>A world label of floating points.</summary>
    public static TextMesh PointsLabel(GameObject go, float fontSize = 48f)
    {
        var t = go.AddComponent<TextMesh>();
        t.FontSize = fontSize;
        t.CharacterSize = 0.012f;
        t.Anchor = TextAnchor.MiddleCenter;
        t.Alignment = TextAlignment.Center;
        t.Color = KitArt.Amber;
        t.SortingOrder = PointsOrder;
        return t;
    }

    /// <summary>"GamePoints": an empty label whose copies float up or down from a point of its frame.</summary>
    public static GamePoints GamePoints(Scene scene, Transform? parent = null)
    {
        var go = scene.CreateObject(ObjectNames.GamePoints, parent);
        PointsLabel(go);
        var points = go.AddComponent<GamePoints>();
        points.template = new Template("GamePoint", copy =>
        {
            PointsLabel(copy);
            copy.AddComponent<GamePoints>();
        });
        return points;
    }

    // Each template builds its animations once, with the template: every copy's animator plays the
    // same controller and keeps its own state, so making a copy builds no clip.

    /// <summary>The asteroid game's hit points: rises, grows a little and fades, then "Destroy".</summary>
    public static Template RisingPointsTemplate()
    {
        var c = new AnimatorController("RisingPoints");
        c.AddState("Rise", RiseClip("Rise", "Text", 1.1f));
        return new("RisingPoints", go =>
        {
            PointsLabel(new GameObject("Text", go.Transform));
            go.AddComponent<RisingPoints>();
            go.AddComponent<Animator>().Controller = c;
        });
    }

    /// <summary>A points label that rises or zooms on its triggers, then "Destroy".</summary>
    public static Template PointsTemplate()
    {
        var zoom = new AnimationClip("Zoom", 1.0f);
        zoom.SetLocalScale("Text", (0f, new Vector3(0.2f, 0.2f, 1f)), (0.25f, new Vector3(1.6f, 1.6f, 1f)), (0.45f, new Vector3(1.2f, 1.2f, 1f)), (1f, new Vector3(2f, 2f, 1f)));
        zoom.SetAlpha<TextMesh>("Text", static t => t.Color, static (t, c) => t.Color = c,
            new AnimationCurve(Keyframe.Linear(0f, 0f), Keyframe.Linear(0.15f, 1f), Keyframe.Linear(0.6f, 1f), Keyframe.Linear(1f, 0f)));
        zoom.AddEvent(zoom.Length, "AnimationEvents", "Destroy");
        var c = new AnimatorController("Points").AddTrigger("Rise").AddTrigger("Zoom");
        c.AddState("Idle", null);
        c.AddAnyStateTransition(c.AddState("Rise", RiseClip("Rise", "Text", 1.0f))).When("Rise");
        c.AddAnyStateTransition(c.AddState("Zoom", zoom)).When("Zoom");
        return new("Points", go =>
        {
            var text = PointsLabel(new GameObject("Text", go.Transform));
            text.Color = text.Color.WithAlpha(0f);
            go.AddComponent<Points>();
            go.AddComponent<Animator>().Controller = c;
        });
    }

    /// <summary>The Dam game's score pop-up: the first child carries the text, the score point and its animation.</summary>
    public static Template ScorePointTemplate()
    {
        var c = new AnimatorController("ScorePoint");
        c.AddState("Rise", RiseClip("Rise", "", 1.2f));
        return new("ScorePoint", go =>
        {
            var child = new GameObject("Points", go.Transform);
            PointsLabel(child);
            child.AddComponent<ScorePoint>();
            child.AddComponent<Animator>().Controller = c;
        });
    }

    /// <summary>Rises one unit while it pops in and fades out; "AnimationEvents"("Destroy") at its end.</summary>
    static AnimationClip RiseClip(string name, string path, float length)
    {
        var clip = new AnimationClip(name, length);
        clip.SetLocalPosition(path, (0f, Vector3.Zero), (length * 0.4f, new Vector3(0, 0.7f, 0)), (length, new Vector3(0, 1.1f, 0)));
        clip.SetLocalScale(path, (0f, new Vector3(0.6f, 0.6f, 1f)), (length * 0.15f, new Vector3(1.15f, 1.15f, 1f)), (length * 0.3f, Vector3.One), (length, Vector3.One));
        clip.SetAlpha<TextMesh>(path, static t => t.Color, static (t, c) => t.Color = c,
            new AnimationCurve(Keyframe.Linear(0f, 0f), Keyframe.Linear(length * 0.1f, 1f), Keyframe.Linear(length * 0.55f, 1f), Keyframe.Linear(length, 0f)));
        clip.AddEvent(length, "AnimationEvents", "Destroy");
        return clip;
    }

    // ------------------------------------------------------------------ start menu

    /// <summary>
    /// A start menu on its own canvas: a title, one row per option (caption and values), and the
    /// start, sound and sensor buttons, all tappable through colliders that follow them.
    /// </summary>
    public static GameMenu Menu(Scene scene, string title, string subtitle, params (string Caption, string[] Values)[] rows)
    {
        var t = Theme.Game;
        var canvas = scene.CreateObject("MenuCanvas");
        canvas.AddComponent<Canvas>().SortOrder = 30;
        var panel = Ui.Glass(canvas.Transform, ObjectNames.GameMenu, t, 28);
        var menu = panel.GameObject;
        float height = 250 + rows.Length * (RowH + RowGap);
        Ui.AtEdge(panel.RectTransform, Edge.Center, Vector2.Zero, new Vector2(MenuW, height));

        Ui.Band(Ui.Text(menu.Transform, ObjectNames.MenuTitle, title, t.Display, t.Ink, Alignment.MiddleCenter).RectTransform, 0, 22, 0, 50);
        Ui.Band(Ui.Text(menu.Transform, ObjectNames.MenuSubtitle, subtitle, 22, t.Accent, Alignment.MiddleCenter).RectTransform, 0, 74, 0, 30);

        // The rows stack in a column between the titles and the buttons.
        var list = Ui.Column(menu.Transform, ObjectNames.MenuRows, spacing: RowGap);
        Ui.Band(list.GameObject.GetComponent<RectTransform>()!, 40, 120, 40, rows.Length * (RowH + RowGap));
        for (int i = 0; i < rows.Length; i++) Row(list, i, rows[i].Caption, rows[i].Values);

        // The start button in the middle of the bottom line, the sound and sensor buttons at its ends.
        var start = Ui.TapButton(menu.Transform, "Menu_Start", t.Accent, t.ControlRadius);
        Ui.AtEdge(start.RectTransform, Edge.Bottom, new Vector2(0, ButtonsBottom), new Vector2(240, ButtonH));
        Ui.Text(start.Transform, "Caption", "START", 30, t.OnAccent, Alignment.MiddleCenter).RectTransform.Stretch();

        var sound = Ui.TapButton(menu.Transform, ObjectNames.MenuSound, t.Calm, t.ControlRadius);
        Ui.AtEdge(sound.RectTransform, Edge.BottomLeft, new Vector2(48, ButtonsBottom), new Vector2(ButtonH, ButtonH));
        Ui.Icon(sound.Transform, ObjectNames.SoundOn, KitArt.SpeakerOn).Enabled = true;
        Ui.Icon(sound.Transform, ObjectNames.SoundOff, KitArt.SpeakerOff).Enabled = false;

        var sensor = Ui.TapButton(menu.Transform, "Menu_Sensor", t.Calm, t.ControlRadius);
        Ui.AtEdge(sensor.RectTransform, Edge.BottomRight, new Vector2(-48, ButtonsBottom), new Vector2(ButtonH, ButtonH));
        Ui.Icon(sensor.Transform, "SensorIcon", KitArt.Sensor);

        return menu.AddComponent<GameMenu>();
    }

    const float MenuW = 560, RowH = 74, RowGap = 12, ButtonH = 64, ButtonsBottom = 36;

    /// <summary>One option of the menu: its caption, its value between the two arrows, and the plates that light it.</summary>
    static GameOption Row(Transform list, int index, string caption, string[] values)
    {
        var row = Ui.Item(list, "Option" + index, height: RowH).GameObject;
        row.AddComponent<Canvas>();

        Ui.Image(row.Transform, ObjectNames.RowBack, KitArt.RowBack, Color.White).RectTransform.Stretch();
        Ui.Image(row.Transform, ObjectNames.RowFrame, KitArt.RowFrame, Color.White).RectTransform.Stretch();
        Ui.Image(row.Transform, ObjectNames.RowLit, KitArt.RowLit, Color.White).RectTransform.Stretch();
        Ui.AtEdge(Ui.Image(row.Transform, ObjectNames.RowIcon, KitArt.Dot, KitArt.Amber).RectTransform, Edge.Left, new Vector2(16, 0), new Vector2(16, 16));
        Ui.Text(row.Transform, ObjectNames.RowName, caption, 44, 0, 180, RowH, 24, Color.White);
        Ui.Text(row.Transform, ObjectNames.RowValue, values.Length > 0 ? values[0] : "", 270, 0, 150, RowH, 26, Color.White, Alignment.MiddleCenter);

        var minus = Ui.Image(row.Transform, ObjectNames.RowMinus, KitArt.Triangle, Color.White);
        Ui.AtEdge(minus.RectTransform, Edge.Left, new Vector2(228, 0), new Vector2(ArrowSize, ArrowSize));
        minus.Transform.LocalScale = new Vector3(-1, 1, 1);
        TapArea.On(minus.GameObject);
        var plus = Ui.Image(row.Transform, ObjectNames.RowPlus, KitArt.Triangle, Color.White);
        Ui.AtEdge(plus.RectTransform, Edge.Right, new Vector2(-16, 0), new Vector2(ArrowSize, ArrowSize));
        TapArea.On(plus.GameObject);

        var option = row.AddComponent<GameOption>();
        option.allValues = values;
        return option;
    }

    const float ArrowSize = 40;

}
