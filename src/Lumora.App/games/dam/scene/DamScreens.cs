using System.Numerics;
using Global;
using Lumora.Engine;
using static DamGame.DamScene;
using static Global.GameScenes;
using static Global.WorldUi;

namespace DamGame;

/// <summary>
/// What lies over the valley: the head-up bars and texts held against the view's edges, the
/// in-scene menu, the score panel and the sensor notice on the camera, built with the kit's world
/// overlay builder in the game's own theme; and the ending pictures in the world, which the endings
/// move and zoom. Texts are sized in canvas pixels.
/// </summary>
static class DamScreens
{
    /// <summary>The kit's game look with the Dam's glass, paper and sunlit amber.</summary>
    public static readonly Theme Theme = Theme.Game with
    {
        WorldGlass = () => DamArt.Panel,
        Ink = DamArt.Paper,
        Muted = DamArt.Muted,
        Warm = DamArt.Sunlit,
        OnAccent = DamArt.Ink,
    };

    public const string KeyboardHint = "Keyboard play:   hold Left to let water in,   hold Right to build,   1 to 5 pick the layer,   Space pauses";
    public const string SensorHint = "Sensor play:   the sensor lets water in, builds and picks the layer;   Space pauses";

    // ================================================================ in-game head-up display

    public static void GameInfo(WorldUi w, Transform overlay, bool sensorMode)
    {
        var info = w.Node(DamNames.GameInfo, overlay).Transform;

        // The two bars over the lake: water on the left, building on the right, each lit from below.
        var bars = w.Node("Bars", info, Edge.TopLeft, -8.02f, 2.98f).Transform;
        w.Glass(w.Node("BarsGlass", bars), 1.5f, 3.58f, HudOrder - 1);
        Bar(w, bars, DamNames.BarWater, -0.35f, DamArt.BarWater, DamArt.DropIcon);
        Bar(w, bars, DamNames.BarBuild, 0.35f, DamArt.BarBuild, DamArt.HouseIcon);

        var stats = w.Node("Stats", info, Edge.TopRight, 5.75f, 4.2f).Transform;
        w.Glass(w.Node("StatsGlass", stats), 4.3f, 1.16f, HudOrder - 1);
        Caption(w, stats, "LayerCaption", "LAYER", -1.4f);
        Value(w, stats, DamNames.BuildText, -1.4f, DamArt.Sunlit);
        Caption(w, stats, "ScoreCaption", "SCORE", 0);
        Value(w, stats, DamNames.ScoreText, 0, DamArt.Paper);
        var timeHud = w.Node(DamNames.TimeHud, stats).Transform;
        Caption(w, timeHud, "TimeCaption", "TIME", 1.4f);
        Value(w, timeHud, DamNames.TimeText, 1.4f, DamArt.Paper);

        var hint = w.Node("Hint", info, Edge.Bottom, 1.75f, -4.73f, fitWidth: 13.8f).Transform;
        w.Glass(w.Node("HintGlass", hint), 13.6f, 0.44f, HudOrder - 1);
        w.Label(hint, DamNames.KeyHint, sensorMode ? SensorHint : KeyboardHint, 16, DamArt.Paper, TextAnchor.MiddleCenter, 0, 0, HudOrder);
    }

    static void Bar(WorldUi w, Transform parent, string name, float x, Sprite lit, Sprite icon)
    {
        // From the bottom of the bars' glass (its centre is 2.98 above the view's middle, the bars start at 1.75).
        const float bottom = 1.75f - 2.98f;
        WorldUi.Sprite(w.Node(name + "Track", parent, x, bottom), DamArt.BarTrack, HudOrder);
        var fill = WorldUi.Sprite(w.Node(name + "Lit", parent, x, bottom), lit, HudOrder + 1);
        var bar = w.Node(name, parent, x, bottom);
        var mask = bar.AddComponent<SpriteMask>();
        mask.Sprite = DamArt.BarMask;
        // Full height at creation: the manager takes one fourteenth of it as the segment height.
        bar.Transform.LocalScale = new Vector3(DamArt.BarWidth, DamArt.BarHeight, 1);
        fill.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        fill.Mask = mask;
        WorldUi.Sprite(w.Node(name + "Icon", parent, x, bottom - 0.3f), icon, HudOrder);
    }

    static void Caption(WorldUi w, Transform parent, string name, string text, float x)
        => w.Label(parent, name, text, 15, DamArt.Muted, TextAnchor.MiddleCenter, x, 0.3f, HudOrder);

    static void Value(WorldUi w, Transform parent, string name, float x, Color color)
        => w.Label(parent, name, "", 34, color, TextAnchor.MiddleCenter, x, -0.14f, HudOrder);

    // ================================================================ menu

    public static void MenuPanel(WorldUi w, Transform overlay)
    {
        var menu = w.Node(DamNames.MenuPanel, overlay, 0, 0.1f).Transform;
        Glass(w, menu, "Glass", 0, 0, 7.6f, 5.7f, MenuOrder);
        Label(w, menu, "Title", "The Dam", 60, DamArt.Paper, TextAnchor.MiddleCenter, 0, 2.1f, MenuOrder + 2);
        Label(w, menu, "Subtitle", "Fill the lake, build the town, keep it dry.", 21, DamArt.Muted, TextAnchor.MiddleCenter, 0, 1.45f, MenuOrder + 2);
        Row(w, menu, 1, DamNames.TimeRowLit, "Time", DamNames.TimeDown, DamNames.TimeUp, DamNames.MenuTimeText, 0.5f);
        Row(w, menu, 2, DamNames.ChallengeRowLit, "Challenge", DamNames.ChallengeDown, DamNames.ChallengeUp, DamNames.MenuChallengeText, -0.45f);

        var start = w.Node(DamNames.StartButton, menu, 0, -1.55f);
        Sliced(start, DamArt.Button, new Vector2(2.8f, 0.86f), MenuOrder + 1);
        Label(w, start.Transform, DamNames.ButtonCaption, "Start", 30, DamArt.Ink, TextAnchor.MiddleCenter, 0, 0, MenuOrder + 2);
        start.AddComponent<BoxCollider2D>().Size = new Vector2(2.8f, 0.86f);
        Label(w, menu, "Hint", "Up and Down pick a row,   Left and Right change it,   Return starts", 16, DamArt.Muted, TextAnchor.MiddleCenter, 0, -2.4f, MenuOrder + 2);
    }

    /// <summary>A menu row: its highlight, caption, value text and the two tappable arrows.</summary>
    static void Row(WorldUi w, Transform menu, int row, string lit, string caption, string down, string up, string valueName, float y)
    {
        Sliced(w.Node(lit, menu, 0, y), DamArt.RowLit, new Vector2(6.8f, 0.84f), MenuOrder + 1);
        Label(w, menu, "Row" + Digit(row), caption, 26, DamArt.Paper, TextAnchor.MiddleLeft, -3.05f, y, MenuOrder + 2);
        Arrow(w, menu, down, 0.15f, y, flip: true);
        Label(w, menu, valueName, "", 28, DamArt.Paper, TextAnchor.MiddleCenter, 1.55f, y, MenuOrder + 2);
        Arrow(w, menu, up, 2.95f, y, flip: false);
    }

    static void Arrow(WorldUi w, Transform parent, string name, float x, float y, bool flip)
    {
        var go = w.Node(name, parent, x, y);
        Sprite(go, DamArt.Arrow, MenuOrder + 2).FlipX = flip;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.7f, 0.7f);
    }

    // ================================================================ score

    /// <summary>The score panel; in a mission its button leads on to the mission end instead of the menu.</summary>
    public static void ScorePanel(WorldUi w, Transform overlay, bool mission)
    {
        var panel = w.Node(DamNames.ScorePanel, overlay, 0, 0.35f).Transform;
        Glass(w, panel, "Glass", 0, 0, 6.6f, 4.1f, ScoreOrder);
        Label(w, panel, DamNames.ScoreTownText, "", 50, DamArt.Paper, TextAnchor.MiddleCenter, 0, 1.25f, ScoreOrder + 2);
        Label(w, panel, "Caption", "SCORE", 17, DamArt.Muted, TextAnchor.MiddleCenter, 0, 0.45f, ScoreOrder + 2);
        Label(w, panel, DamNames.ScorePanelScore, "", 64, DamArt.Sunlit, TextAnchor.MiddleCenter, 0, -0.15f, ScoreOrder + 2);
        var back = w.Node(DamNames.ScoreButton, panel, 0, -1.15f);
        Sliced(back, DamArt.Button, new Vector2(2.8f, 0.86f), ScoreOrder + 1);
        Label(w, back.Transform, DamNames.ButtonCaption, mission ? "Go on" : "Menu", 30, DamArt.Ink, TextAnchor.MiddleCenter, 0, 0, ScoreOrder + 2);
        back.AddComponent<BoxCollider2D>().Size = new Vector2(2.8f, 0.86f);
        Label(w, panel, "Hint", mission ? "Return: on to the mission end" : "Return: back to the menu", 16, DamArt.Muted, TextAnchor.MiddleCenter, 0, -1.82f, ScoreOrder + 2);
    }

    // ================================================================ endings

    /// <summary>
    /// "FinalScreens": the group the endings move and zoom. Victory: warm light, then a rainbow
    /// that "RainbowMask" uncovers from the left; defeat: the storm veil, then the flood wave;
    /// time up: dusk with an hourglass. All start transparent.
    /// </summary>
    public static void FinalScreens(Scene s)
    {
        var final = Node(s, DamNames.FinalScreens, null).Transform;
        var clear = Color.White.WithAlpha(0);
        Sprite(Node(s, DamNames.Completed1, final), DamArt.Sunlight, FinalOrder, clear);
        var maskObject = Node(s, DamNames.RainbowMask, final, -14, -10);
        var mask = maskObject.AddComponent<SpriteMask>();
        mask.Sprite = DamArt.RainbowMask;
        var rainbow = Sprite(Node(s, DamNames.Completed2, final, -4.6f, -2.5f), DamArt.Rainbow, FinalOrder + 1, clear);
        rainbow.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        rainbow.Mask = mask;
        Sprite(Node(s, DamNames.Flooded1, final), DamArt.StormVeil, FinalOrder + 2, clear);
        Sprite(Node(s, DamNames.Flooded2, final), DamArt.Wave, FinalOrder + 3, clear);
        var timeOver = Sprite(Node(s, DamNames.TimeOver, final), DamArt.Dusk, FinalOrder + 4, clear);
        var glass = Node(s, DamNames.Hourglass, timeOver.Transform, -5.4f, 0.4f);
        Sprite(glass, DamArt.Hourglass, FinalOrder + 5, clear);
        glass.AddComponent<FollowAlpha>().source = timeOver;
    }

    // ================================================================ sensor notice

    public static void SensorNotice(WorldUi w, Transform overlay)
    {
        var root = w.Node(DamNames.SensorNotice, overlay, 0, -0.2f);
        var notice = w.Node(DamNames.SensorNoticePanel, root.Transform);
        Glass(w, notice.Transform, "Glass", 0, 0, 7.4f, 1.3f, ScoreOrder + 10);
        Label(w, notice.Transform, "Text", SignalNotice.Text, 26, DamArt.Sunlit, TextAnchor.MiddleCenter, 0, 0.2f, ScoreOrder + 11);
        Label(w, notice.Transform, "HowToGoOn", SignalNotice.HowToGoOn, 18, DamArt.Sunlit, TextAnchor.MiddleCenter, 0, -0.3f, ScoreOrder + 11);
        root.AddComponent<SensorNotice>().notice = notice;
    }

    // ================================================================ pieces

    /// <summary>The overlay builder of a scene, in the game's theme.</summary>
    public static WorldUi For(Scene scene) => new(scene, Theme, UnitsPerPixel);

    static void Glass(WorldUi w, Transform parent, string name, float x, float y, float width, float height, int order)
        => w.Glass(w.Node(name, parent, x, y), width, height, order);

    static SpriteRenderer Sliced(GameObject go, Sprite sprite, Vector2 size, int order) => WorldUi.Sliced(go, sprite, size, order);

    static TextMesh Label(WorldUi w, Transform parent, string name, string text, float px, Color color, TextAnchor anchor, float x, float y, int order)
        => w.Label(parent, name, text, px, color, anchor, x, y, order);
}
