/*
 * Puts together the mission list screen in code and hands its parts to one MenuMission component,
 * which Build creates early because the later steps fill its fields or call it. Build lays out the
 * header, the scrolling column and the card template, then has Countdown add its panel last and
 * leave it hidden. ItemTemplate fills the card object it is given, and the cards share one lazily
 * made animator controller. Texts left empty here are reached later through the references stored
 * on MenuMission and on each card's MissionItemController.
 */
using System.Numerics;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Lumora.FlowUi;

namespace Lumora;

/// <summary>
/// Builds "MenuMission": the journey's title, the missions as cards in a scrolling column, a status
/// line for missions that cannot start, and the countdown panel (a large number over a spinning
/// arrow inside a ring that fills over the count).
/// </summary>
public static class MissionScene
{
    /// <summary>Each mission's row in the list.</summary>
    public const string ItemName = "MissionItem";

    /// <summary>
    /// StatusText is placed at 138 with a height of 28, and 138 + 28 = 166, so the column begins
    /// where the header's last line ends. Change them together.
    /// </summary>
    const float HeaderHeight = 166;
    internal const float ItemHeight = 96, ItemSpacing = 12;

    public static void Build(Scene scene)
    {
        scene.Host.Screen.FitsWindow = true;
        var c = Screen(scene);
        var menuGo = scene.CreateObject("MenuMission");
        menuGo.AddComponent<AudioSource>();
        var menu = menuGo.AddComponent<MenuMission>();
        menu.ItemClick = SoundBank.Get("FX_Tick3");
        menu.ItemEnter = SoundBank.Get("FX_Tick");

        Text(c, "Brand", "LUMORA  ·  MISSIONS", TopLeft, new Vector2(40, -26), new Vector2(400, 22), T.Small + 1, Accent);
        menu.LabelMission = Text(c, "LabelMission", "", TopLeft, new Vector2(40, -48), new Vector2(900, 44), 36);
        Band(c, "Subtitle", "Tap a mission: a countdown, then its game.", 94, 24, T.Small + 1, Muted);
        menu.KeysText = Band(c, "KeysText", "", 116, 22, T.Small, Faint);
        menu.StatusText = Band(c, "StatusText", "", 138, 28, T.Small + 1, Warm);
        Button(c, "BackButton", "Back", TopRight, new Vector2(-36, -34), new Vector2(84, 44), () => menu.GoToScene(FlowScenes.MenuJourney), Calm, T.Body);

        // The list: a centred column that scrolls when the journey has more missions than fit.
        var column = Node(c, "Column", Top, new Vector2(0, -HeaderHeight), new Vector2(880, 0));
        var columnRect = column.GetComponent<RectTransform>()!;
        // Anchored from the bottom to the top of the screen, so the height follows it. The offsets
        // below replace just the Y parts, 24 up from the bottom and 166 down from the top, which
        // leaves 530 on a canvas 720 high; the X parts are passed back unchanged to keep the
        // width.
        columnRect.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 1));
        columnRect.Pivot = new Vector2(0.5f, 1);
        columnRect.OffsetMin = new Vector2(columnRect.OffsetMin.X, 24);
        columnRect.OffsetMax = new Vector2(columnRect.OffsetMax.X, -HeaderHeight);
        column.AddComponent<FlowColumn>().MaxWidth = 880;
        column.AddComponent<RectMask>();
        var scroll = column.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var grid = new GameObject("MissionGrid", column.Transform);
        var gridRect = grid.AddComponent<RectTransform>();
        // Hangs from the column's top edge at its full width, since a SizeDelta of zero adds
        // nothing to anchors running from 0 to 1. The height comes from the ContentSizeFitter
        // below: five cards need 5 × 96 + 4 × 12 = 528, and the list scrolls once that exceeds the
        // column.
        gridRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        gridRect.Pivot = new Vector2(0.5f, 1);
        gridRect.SizeDelta = Vector2.Zero;
        var group = grid.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        group.Spacing = ItemSpacing;
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = gridRect;
        menu.MissionGrid = grid;
        menu.MissionItemTemplate = new Template(ItemName, ItemTemplate);

        Countdown(c, menu);
    }

    /// <summary>A mission card: name on the left, recorded time and points on the right; it turns to the accent when pressed.</summary>
    static void ItemTemplate(GameObject go)
    {
        go.AddComponent<RectTransform>();
        var bg = go.AddComponent<UiImage>();
        bg.Color = Card;
        bg.CornerRadius = 16;
        var le = go.AddComponent<LayoutElement>();
        // Minimum and preferred height are equal, so the layout group cannot squeeze a card below
        // 96 when space is short.
        le.PreferredHeight = le.MinHeight = ItemHeight;
        go.AddComponent<Button>();
        var view = go.AddComponent<MissionItemController>();
        var t = go.Transform;

        var mark = Box(t, "PressedMark", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(8, 56), Accent, 4);
        // With the pivot on its left edge, the mark spans 14 to 22 from the card's side, clear of
        // the texts that begin at 40.
        mark.RectTransform.Pivot = new Vector2(0, 0.5f);
        mark.RectTransform.AnchoredPosition = new Vector2(14, 0);
        mark.RaycastTarget = false;
        view.MissionSku = Text(t, "MissionSku", "", new Vector2(0, 0.5f), new Vector2(40, 14), new Vector2(220, 36), 26);
        view.MissionSku.RectTransform.Pivot = new Vector2(0, 0.5f);
        view.MissionGame = Text(t, "MissionGame", "", new Vector2(0, 0.5f), new Vector2(40, -20), new Vector2(220, 24), T.Small, Muted);
        view.MissionGame.RectTransform.Pivot = new Vector2(0, 0.5f);
        Text(t, "TimeCaption", "time", new Vector2(1, 0.5f), new Vector2(-330, 18), new Vector2(140, 18), T.Caption, Muted);
        view.MissionStatus = Text(t, "MissionStatus", "", new Vector2(1, 0.5f), new Vector2(-330, -6), new Vector2(140, 32), 24);
        view.MissionPoints = Text(t, "MissionPoints", "", new Vector2(1, 0.5f), new Vector2(-24, 14), new Vector2(170, 32), 22, Accent, Alignment.MiddleRight);
        view.MissionDone = Text(t, "MissionDone", "", new Vector2(1, 0.5f), new Vector2(-24, -20), new Vector2(170, 24), T.Small, Faint, Alignment.MiddleRight);
        // Points and done hang by their right edge, 24 in from the card's right side; time and its
        // caption start 330 in from it. The name texts end at 40 + 220 = 260, so a card narrower
        // than 260 + 330 = 590 would make the two groups overlap.
        foreach (var rt in new[] { view.MissionStatus.RectTransform, t.Need<RectTransform>("TimeCaption"), view.MissionPoints.RectTransform, view.MissionDone.RectTransform })
            rt.Pivot = new Vector2(rt == view.MissionPoints.RectTransform || rt == view.MissionDone.RectTransform ? 1 : 0, 0.5f);

        var animator = go.AddComponent<Animator>();
        // The clips find the mark by its child name, PressedMark, and the card itself by an empty
        // path, so renaming that child breaks the pressed look.
        animator.Controller = ItemController;
        var trigger = go.AddComponent<EventTrigger>();
        trigger.Entries.Add(new EventTrigger.Entry(EventTriggerType.PointerEnter));
        trigger.Entries.Add(new EventTrigger.Entry(EventTriggerType.PointerDown));
    }

    /// <summary>
    /// Kept in a static field, so later cards and later visits to the scene reuse the first
    /// controller; a change to it reaches every card.
    /// </summary>
    static AnimatorController? itemController;

    /// <summary>The card's two looks: the calm card, and the accent with its side mark when pressed.</summary>
    static AnimatorController ItemController => itemController ??= MakeItemController();

    static AnimatorController MakeItemController()
    {
        var c = new AnimatorController("MissionItem");
        c.AddBool(MenuMission.NormalBool, true).AddBool(MenuMission.PressedBool);
        // Both colour keys hold the same value, so the clip itself does not fade. Each state sets
        // the mark as well as the colour, so that entering it undoes what the other state showed.
        var normal = c.AddState("Normal", new AnimationClip("Normal", 0.15f)
            .SetColor("", (0f, Card), (0.15f, Card)).SetActive("PressedMark", (0f, false)));
        var pressed = c.AddState("Pressed", new AnimationClip("Pressed", 0.15f)
            .SetColor("", (0f, AccentDeep.WithAlpha(0.55f)), (0.15f, AccentDeep.WithAlpha(0.55f))).SetActive("PressedMark", (0f, true)));
        c.AddAnyStateTransition(pressed).When(MenuMission.PressedBool);
        c.AddAnyStateTransition(normal).WhenNot(MenuMission.PressedBool);
        return c;
    }

    static void Countdown(Transform c, MenuMission menu)
    {
        var panel = Fill(c, "Countdown");
        panel.AddComponent<UiImage>().Color = Dim;
        var t = panel.Transform;
        Text(t, "Caption", "GET READY", Middle, new Vector2(0, 230), new Vector2(500, 30), 20, Accent, Alignment.MiddleCenter);

        var track = Box(t, "RingTrack", Middle, Vector2.Zero, new Vector2(340, 340), Color.White, 0);
        track.Sprite = FlowArt.RingTrack;
        track.RaycastTarget = false;
        // RadialProgress hides its own object until played, so it sits on this node with the
        // filling image as its child, while the track is a sibling and stays visible.
        var ringGo = Node(t, "RadialProgress", Middle, Vector2.Zero, new Vector2(340, 340));
        var ring = Image(ringGo.Transform, "LoadingBar", Color.White);
        ring.RectTransform.Stretch();
        ring.Sprite = FlowArt.Ring;
        // FillAmount, which RadialProgress drives from 0 to 1, shows as an arc only on a Filled
        // image.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.RaycastTarget = false;
        // Speed is in percent per second: a count of 5 would give 100 / 5 = 20, a full ring after
        // five seconds.
        var radial = ringGo.AddComponent<RadialProgress>();
        radial.LoadingBar = ring;
        // One turn of the ring over the whole count.
        radial.speed = 100f / MenuMission.CountdownStart;
        menu.Radial = radial;

        var arrow = Box(t, "circleArrow", Middle, Vector2.Zero, new Vector2(270, 270), Color.White, 0);
        arrow.Sprite = FlowArt.CircleArrow;
        arrow.RaycastTarget = false;
        menu.circleArrow = arrow.GameObject;
        menu.CountdownValue = Text(t, "CountdownValue", "", Middle, new Vector2(0, 4), new Vector2(300, 160), 130, Ink, Alignment.MiddleCenter);
        Text(t, "Hint", "The game opens when the count reaches zero.   Esc: stop the count.", Middle, new Vector2(0, -230), new Vector2(600, 26), 17, Muted, Alignment.MiddleCenter);
        menu.rectComponent = panel;
        // Hidden only after the references are stored on the menu, which needs rectComponent to
        // show the panel again.
        panel.SetActive(false);
    }
}
