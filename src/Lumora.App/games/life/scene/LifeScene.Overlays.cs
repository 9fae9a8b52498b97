using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;
using static Global.WorldUi;

namespace LifeGame;

/// <summary>The in-game stats and the score screen, overlays that ride on the camera.</summary>
public static partial class LifeScene
{
    public const string KeyboardHint = "Keyboard play:  keys 1 to 4 set the simulated score,  0 tests the range warning,  Space turns,  Esc ends";
    public const string SensorHint = "Sensor play:  a rising score flies up, a falling one dives,  Space turns,  Esc ends";

    static LifeStats Stats(WorldUi s, Transform camera, bool keyboard)
    {
        var t = s.Theme;
        var root = s.Overlay(camera, LifeNames.LifeStats);
        // The corner groups stay clear of the window frame's rounded corners, and the time glass
        // ends before the level glass begins.
        const float barY = 4.05f, glassH = 1.05f, rightX = 8.15f, inset = 0.22f;

        var title = s.Node(LifeNames.LevelStartTitle, root.Transform, Edge.Top, 0, 2.55f);
        var titleText = s.Text(title, "", 66, t.Ink, TextAnchor.MiddleCenter, HudOrder + 5);
        titleText.Color = titleText.Color.WithAlpha(0);
        Echo(title, HudOrder + 4);
        title.AddComponent<Animator>().Controller = LifeAnimations.LevelTitle();
        title.AddComponent<LevelStartTitle>();

        // Glass behind every group, so the stats read as well on a bright noon sky as in the night sea.
        // The end control sits in the top-left corner, time and level in the top-right one, the
        // progress bar and the turn control down the right edge, the key hint along the bottom.
        s.Glass(s.Node("LogoGlass", root.Transform, Edge.TopLeft, -7.72f + inset, barY), 2.1f, glassH, HudOrder - 1);
        var logo = s.Node(LifeNames.Logo, root.Transform, Edge.TopLeft, -8.25f + inset, barY);
        logo.Transform.LocalScale = new Vector3(0.72f, 0.72f, 1);
        Sprite(logo, LifeUiArt.Logo, HudOrder);
        logo.AddComponent<CircleCollider2D>().Radius = 0.6f;
        s.Label(root.Transform, "LogoHint", "End", 22, t.Ink, TextAnchor.MiddleLeft, Edge.TopLeft, -7.7f + inset, barY, HudOrder);

        // The run's points beside the end control: what the run has earned so far, and its result if it ends now.
        s.Glass(s.Node("PointsGlass", root.Transform, Edge.TopLeft, -5.05f + inset, barY), 2.7f, glassH, HudOrder - 1);
        s.Label(root.Transform, "PointsCaption", "POINTS", 17, t.Muted, TextAnchor.MiddleLeft, Edge.TopLeft, -6.2f + inset, barY, HudOrder);
        s.Label(root.Transform, LifeNames.RunPoints, "0", 36, t.Ink, TextAnchor.MiddleRight, Edge.TopLeft, -3.9f + inset, barY, HudOrder);

        s.Glass(s.Node("LevelGlass", root.Transform, Edge.TopRight, 7.8f - inset, barY), 1.85f, glassH, HudOrder - 1);
        var time = s.Node(LifeNames.TimeHolder, root.Transform, Edge.TopRight, 5.35f - inset - 0.2f, barY);
        s.Glass(s.Node("TimeGlass", time.Transform, 0.55f, 0), 2.2f, glassH, HudOrder - 1);
        Sprite(s.Node("ClockIcon", time.Transform, -0.3f, 0), LifeUiArt.ClockIcon, HudOrder).Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
        s.Label(time.Transform, LifeNames.TimeText, "", 36, t.Ink, TextAnchor.MiddleLeft, 0.05f, 0, HudOrder);
        s.Label(root.Transform, "LevelCaption", "LEVEL", 17, t.Muted, TextAnchor.MiddleRight, Edge.TopRight, 7.72f - inset, barY, HudOrder);
        var badge = s.Node("LevelBadge", root.Transform, Edge.TopRight, 8.2f - inset, barY);
        badge.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        Sprite(badge, LifeUiArt.Badge, HudOrder);
        s.Label(badge.Transform, LifeNames.LevelText, "", 36, t.OnAccent, TextAnchor.MiddleCenter, 0, 0.02f, HudOrder + 1);

        s.Glass(s.Node("BarGlass", root.Transform, Edge.Right, rightX, -1.65f), 1.2f, 6.3f, HudOrder - 1);
        var progress = s.Node("Progress", root.Transform, Edge.Right, rightX, -0.85f);
        Sprite(progress, LifeUiArt.Track, HudOrder);
        var bar = s.Node(LifeNames.ArrowBar, progress.Transform, 0, -2.0f);
        Sprite(bar, LifeUiArt.Fill, HudOrder + 1);
        bar.Transform.LocalScale = new Vector3(1, 0, 0);

        var arrow = s.Node(LifeNames.Arrow, root.Transform, Edge.Right, rightX, -3.75f);
        Sprite(arrow, LifeUiArt.RouteArrow, HudOrder);
        arrow.AddComponent<CircleCollider2D>().Radius = 0.48f;
        s.Label(root.Transform, "ArrowHint", "turn", 16, t.Ink, TextAnchor.MiddleCenter, Edge.Right, rightX, -4.45f, HudOrder);

        // The range warning: a large pulsing sign beside the bar, with words, hard to miss in play.
        var alert = s.Node(LifeNames.ArtifactArrow, root.Transform, Edge.Right, 6.3f, -0.85f);
        alert.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        var glow = s.Node("Glow", alert.Transform);
        glow.Transform.LocalScale = new Vector3(1.8f, 1.8f, 1);
        Sprite(glow, LifeUiArt.Glow, HudOrder + 2, t.Warm.WithAlpha(0));
        var icon = s.Node("Icon", alert.Transform);
        Sprite(icon, LifeUiArt.Warning, HudOrder + 3, Color.White.WithAlpha(0));
        var words = s.Label(alert.Transform, "Caption", "Signal out of range", 22, t.Ink, TextAnchor.MiddleCenter, 0, -0.62f, HudOrder + 3);
        words.Transform.LocalScale = new Vector3(1 / 1.6f, 1 / 1.6f, 1);
        words.Color = words.Color.WithAlpha(0);
        Echo(words.GameObject, HudOrder + 2);
        alert.AddComponent<Animator>().Controller = LifeAnimations.Alert();

        // The line at the bottom says which mode the game plays in and what the keys do.
        const float hintWidth = 13.6f;
        s.Glass(s.Node("KeyGlass", root.Transform, Edge.Bottom, -0.6f, -4.55f, hintWidth), hintWidth, 0.56f, HudOrder - 1);
        s.Text(s.Node(LifeNames.KeyHint, root.Transform, Edge.Bottom, -0.6f, -4.55f, hintWidth),
            keyboard ? KeyboardHint : SensorHint, 16, t.Ink.WithAlpha(0.85f), TextAnchor.MiddleCenter, HudOrder);

        return root.AddComponent<LifeStats>();
    }

    // ================================================================ score screen

    static readonly (string Name, string Caption)[] ScoreTexts =
    [
        (LifeNames.PointsText, "Points"), (LifeNames.EfficiencyText, "Efficiency"), (LifeNames.AIMinuteText, "Streaks / min"),
        (LifeNames.PointsMinuteText, "Points / min"), (LifeNames.UpDownRangeText, "Range"),
    ];

    static readonly Vector2 ScoreSize = new(16.6f, 9.4f), ContinueSize = new(2.43f, 0.77f);

    /// <summary>The score screen's button: in a mission the run is over and it leads on to the mission end.</summary>
    public static string ContinueCaption(bool mission) => mission ? "FINISH" : "CONTINUE";

    static LifeScore Score(WorldUi world, Transform camera, bool mission)
    {
        var s = new WorldUi(world.Scene, Screens, world.UnitsPerPixel);
        var t = s.Theme;
        var root = s.Overlay(camera, "LifeScore");
        var shade = s.Node("Shade", root.Transform);
        shade.Transform.LocalScale = new Vector3(19, 11, 1);
        Sprite(shade, LifeArt.Pixel, ScoreOrder, Color.Hex("#050c1a80"));
        var panel = s.Panel(root.Transform, "Panel", ScoreSize, Edge.Center, 0, 0, ScoreOrder + 1, LifeUiArt.Panel);
        var stack = s.Stack(panel);
        s.Label(stack.Next(s.Units(t.Title)), "Title", "Your run", t.Title, t.Ink, TextAnchor.MiddleCenter, ScoreOrder + 10);

        // The five results, each a card with its figure over its caption.
        float cardHeight = s.Units(t.Title + t.Small + t.Spacing * 3);
        var cards = s.Row(stack.Next(cardHeight), inset: t.Padding, spacing: t.Padding / 2).Split(ScoreTexts.Length);
        for (int i = 0; i < ScoreTexts.Length; i++)
        {
            Sliced(s.Node("Card_" + i, cards[i]), LifeUiArt.Card, cards[i].Size, ScoreOrder + 2);
            var lines = s.Stack(cards[i], padding: t.Spacing);
            s.Label(lines.Next(s.Units(t.Title)), ScoreTexts[i].Name, "0", t.Title, t.Ink, TextAnchor.MiddleCenter, ScoreOrder + 10);
            s.Label(lines.Next(s.Units(t.Small)), ScoreTexts[i].Name + "Label", ScoreTexts[i].Caption, t.Small, t.Muted, TextAnchor.MiddleCenter, ScoreOrder + 10);
        }

        // The graph: its own units (4354 across, 7.6 per percent) under a scaled parent, framed with
        // room for the level tags that stand on its top line and for the axis figures ("-100 %") beside it.
        float half = 760 * GraphScale, marginX = s.Units(t.Caption * 3 + t.Spacing * 2), marginY = s.Units(t.Spacing * 2);
        var frame = stack.Space(s.Units(t.Padding)).Next(half * 2 + marginY * 2).Width(GraphWidth + marginX * 2);
        Sliced(s.Node("GraphFrame", frame), LifeUiArt.Card, frame.Size, ScoreOrder + 2);
        var plot = frame.Width(GraphWidth);
        var area = s.Node(LifeNames.GraphArea, panel.Transform, plot.Left, plot.Center.Y);
        area.Transform.LocalScale = new Vector3(GraphScale, GraphScale, 1);
        foreach (var (name, level, alpha) in new[] { ("Grid100", 760f, 0.22f), ("Grid50", 380f, 0.12f), ("Grid0", 0f, 0.35f), ("Grid-50", -380f, 0.12f), ("Grid-100", -760f, 0.22f) })
        {
            var grid = s.Node(name, area.Transform).AddComponent<LineRenderer>();
            grid.UseWorldSpace = false;
            grid.Width = level == 0 ? 0.03f : 0.02f;
            grid.StartColor = grid.EndColor = Color.White.WithAlpha(alpha);
            grid.SortingOrder = ScoreOrder + 3;
            grid.SetPositions([new Vector3(0, level, 0), new Vector3(4354, level, 0)]);
        }
        var graph = s.Node(LifeNames.Graph, area.Transform).AddComponent<LineRenderer>();
        graph.UseWorldSpace = false;
        graph.Width = 0.075f;
        graph.StartColor = LifeUiArt.SeaGreen;
        graph.EndColor = LifeUiArt.Amber;
        graph.SortingOrder = ScoreOrder + 6;
        graph.PositionCount = 0;
        s.Node(LifeNames.GraphTags, area.Transform);
        // The axis figures stand right-aligned in the frame's margin, left of the plot.
        var axis = s.Row(frame).Left(marginX);
        foreach (var (text, y) in new[] { ("100 %", half), ("0", 0f), ("-100 %", -half) })
            s.Label(axis with { Center = axis.Center + new Vector2(0, y) }, "Axis" + text, text, t.Caption, t.Muted, TextAnchor.MiddleRight, ScoreOrder + 10, inset: t.Spacing);

        // Under the graph and as wide as its plot: the legend on the left, continue on the right.
        var foot = s.Row(stack.Last(ContinueSize.Y).Width(GraphWidth));
        s.Button(foot.Right(ContinueSize.X), LifeNames.ScoreEnter, LifeUiArt.Pill, ScoreOrder + 10, ContinueCaption(mission), size: ContinueSize);
        s.Label(foot.Rest, "Legend", "Each arrow starts a level: violet if it ended at or above its start, rose if below it.",
            t.Caption, t.Muted, TextAnchor.MiddleLeft, ScoreOrder + 10);

        var scoreComponent = root.AddComponent<LifeScore>();
        scoreComponent.TagTemplate = TagTemplate();
        return scoreComponent;
    }

    /// <summary>A level tag: bar (child 0), arrow with two images (child 1), label (child 2); its parent's graph scale is undone.</summary>
    static Template TagTemplate() => new("Tag", go =>
    {
        go.Transform.LocalScale = new Vector3(1 / GraphScale, 1 / GraphScale, 1);
        float half = 760 * GraphScale;
        var bar = new GameObject("Bar", go.Transform);
        bar.Transform.LocalScale = new Vector3(0.035f, half * 2, 1);
        var barSprite = bar.AddComponent<SpriteRenderer>();
        barSprite.Sprite = LifeArt.Pixel;
        barSprite.Color = Color.White.WithAlpha(0.25f);
        barSprite.SortingOrder = ScoreOrder + 4;
        var arrow = new GameObject("Arrow", go.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, half + 0.42f, 0);
        var glowObj = new GameObject("Glow", arrow.Transform);
        glowObj.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        var glowSprite = glowObj.AddComponent<SpriteRenderer>();
        glowSprite.Sprite = LifeUiArt.TagGlow;
        glowSprite.SortingOrder = ScoreOrder + 7;
        var bodyObj = new GameObject("Body", arrow.Transform);
        bodyObj.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
        var bodySprite = bodyObj.AddComponent<SpriteRenderer>();
        bodySprite.Sprite = LifeUiArt.TagBody;
        bodySprite.SortingOrder = ScoreOrder + 8;
        var label = new GameObject("Label", go.Transform);
        label.Transform.LocalPosition = new Vector3(0.3f, half + 0.42f, 0);
        var text = label.AddComponent<TextMesh>();
        text.FontSize = 24;
        text.CharacterSize = UnitsPerPixel;
        text.Anchor = TextAnchor.MiddleLeft;
        text.Color = LifeUiArt.Paper;
        text.SortingOrder = ScoreOrder + 9;
        go.AddComponent<TagArrow>();
    });


    /// <summary>A dark echo of the object's text, a little down and to the right.</summary>
    static void Echo(GameObject textObject, int order)
    {
        var shadow = new GameObject("Shadow", textObject.Transform);
        shadow.Transform.LocalPosition = new Vector3(0.035f, -0.035f, 0);
        var t = shadow.AddComponent<TextMesh>();
        t.Color = LifeUiArt.Ink.WithAlpha(0);
        t.SortingOrder = order;
        shadow.AddComponent<TextEcho>();
    }
}
