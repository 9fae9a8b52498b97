/*
 * Lays out the journey screen's objects once and leaves their behaviour to the MenuJourney
 * component it adds. Build makes the scrolling window, then one card per journey, then the header,
 * and hands their labels, images and sprites to that component, whose methods the buttons call. It
 * has to end with ListGroupLayout, which reads what the earlier steps stored. The points and
 * completed counts start as "0" here; MenuJourney.ShowTotals fills them in from its OnStart.
 */
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Lumora.FlowUi;

namespace Lumora;

/// <summary>
/// Builds "MenuJourney": a header with the layout buttons and the ways out, and the three journey
/// cards (title, total points, completed missions) in a scrolling window that starts as a list.
/// </summary>
public static class JourneyScene
{
    /// <summary>
    /// Used for both the bar's height and the viewport's top inset, so the cards' area starts where
    /// the bar ends.
    /// </summary>
    const float HeaderHeight = 132;

    public static void Build(Scene scene)
    {
        scene.Host.Screen.FitsWindow = true;
        var c = Screen(scene);
        var menu = scene.CreateObject("MenuJourney").AddComponent<MenuJourney>();

        // The cards scroll in the screen below the header.
        var viewport = Fill(c, "Viewport", 0, 0, 0, HeaderHeight);
        // Clips cards that scroll past the viewport's edge, which would otherwise show in the
        // header's area.
        viewport.AddComponent<RectMask>();
        // MenuJourney finds this scroll view by looking up from the window, to set its direction
        // at each layout switch, so the window has to stay beneath it.
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.GetComponent<RectTransform>()!;
        var window = Fill(viewport.Transform, "Window");
        scroll.Content = window.GetComponent<RectTransform>();
        window.AddComponent<HorizontalLayoutGroup>();
        menu.Window = window;

        var g = Game.Current;
        // With no game record, or one without a journey list, there is still a card per entry of
        // JourneyTitles; ShowTotals then fills none of them and their figures stay 0.
        int journeys = g?.Journeys?.Count ?? Game.JourneyTitles.Length;
        // Sized before the loop, because each JourneyCard call stores its labels at its own index.
        menu.AllTitleText = new UiText?[journeys];
        menu.AllPointsText = new UiText?[journeys];
        menu.AllProgressText = new UiText?[journeys];
        for (int j = 0; j < journeys; j++) JourneyCard(window.Transform, menu, j, g);

        Header(c, menu);

        // The switch below copies these into the two header buttons, so the sprites and the header
        // must both be in place first; a sprite assigned later would show only at the next switch.
        menu.GradeCardOn = FlowArt.GradeOn;
        menu.GradeCardOff = FlowArt.GradeOff;
        menu.ListCardOn = FlowArt.ListOn;
        menu.ListCardOff = FlowArt.ListOff;
        // Start as a list: the window carries its horizontal group until the switch runs once, so the
        // switch itself sets offsets, scrolling and button faces.
        menu.ListGroupLayout();
    }

    static void Header(Transform c, MenuJourney menu)
    {
        var bar = Box(c, "Header", TopLeft, Vector2.Zero, Vector2.Zero, Backdrop.WithAlpha(0.94f), 0);
        // Anchored to both top corners with the pivot on the top edge, so a SizeDelta of (0, 132)
        // means the full width and 132 down from the top.
        bar.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.RectTransform.Pivot = new Vector2(0.5f, 1);
        bar.RectTransform.SizeDelta = new Vector2(0, HeaderHeight);
        bar.RaycastTarget = false;
        Text(c, "Brand", "LUMORA  ·  TRAINING", TopLeft, new Vector2(40, -26), new Vector2(400, 22), T.Small + 1, Accent);
        Text(c, "Title", "Journeys", TopLeft, new Vector2(40, -48), new Vector2(400, 44), T.Title);
        Band(c, "Subtitle", "Choose a journey, then a mission.   Keys: 1 to 3 open, G / L strip or list, Esc back.", 94, 24, T.Small + 1, Muted);

        // The menu keeps both images to swap their sprites when the layout changes. Offsets 56
        // apart and a width of 48 leave a gap of 8. Pressing the button of the layout already
        // shown does nothing: the switch looks for the other layout's group and returns when there
        // is none.
        menu.GradeButtonImg = LayoutButton(c, "GradeButton", -288, menu.GradeGroupLayout);
        menu.ListButtonImg = LayoutButton(c, "ListButton", -232, menu.ListGroupLayout);
        Button(c, "MenuButton", "Menu", TopRight, new Vector2(-132, -34), new Vector2(84, 44), () => menu.GoToScene(FlowScenes.MainMenu), Calm, T.Body);
        Button(c, "BackButton", "Back", TopRight, new Vector2(-36, -34), new Vector2(84, 44), () => menu.GoToScene(FlowScenes.SensorPanel), Calm, T.Body);
    }

    static UiImage LayoutButton(Transform c, string name, float x, Action press)
    {
        var img = Box(c, name, TopRight, new Vector2(x, -32), new Vector2(48, 48), Color.White, 0);
        img.GameObject.AddComponent<Button>().OnClick.AddListener(press);
        return img;
    }

    internal static void Footer(Transform c, string keys)
    {
        var bar = Box(c, "Footer", BottomLeft, Vector2.Zero, Vector2.Zero, Backdrop.WithAlpha(0.94f), 0);
        bar.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        bar.RectTransform.Pivot = new Vector2(0.5f, 0);
        bar.RectTransform.SizeDelta = new Vector2(0, 56);
        bar.RaycastTarget = false;
        // Stretch replaces the fixed 1200 by 24 box, so the line follows the bar's width and stays
        // centred in it.
        Text(bar.Transform, "Keys", keys, Middle, Vector2.Zero, new Vector2(1200, 24), 14, Faint, Alignment.MiddleCenter)
            .RectTransform.Stretch(24, 0, 24, 0);
    }

    /// <summary>A journey card: its number and title on top, the points large in the middle, the completed count under them.</summary>
    static void JourneyCard(Transform window, MenuJourney menu, int j, Game? g)
    {
        var card = Image(window, "Journey_" + (j + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Card, 20);
        // Tall enough for its texts (they reach about 120 above and below its middle), wide enough for the title.
        var size = card.GameObject.AddComponent<LayoutElement>();
        // Minimum equals preferred, so the layout has no smaller size to shrink a card to. With
        // MenuJourney's margin of 20 and spacing of 10, three cards need 3 x 400 + 2 x 10 + 2 x 20
        // = 1260 across as a strip, and 870 down as a list.
        size.MinHeight = size.PreferredHeight = 270;
        size.MinWidth = size.PreferredWidth = 400;
        var button = card.GameObject.AddComponent<Button>();
        int journey = j;
        // Journeys count from 0 in the code and from 1 on screen: the card named Journey_1 opens
        // journey 0, as key 1 does.
        button.OnClick.AddListener(() => menu.LoadJourney(journey));
        var t = card.Transform;
        var accent = Box(t, "Edge", Top, new Vector2(0, 0), new Vector2(0, 6), JourneyColor(j), 3);
        // Spans 84% of the card, 336 on one 400 wide, so the edge widens with the card in the list
        // layout.
        accent.RectTransform.SetAnchors(new Vector2(0.08f, 1), new Vector2(0.92f, 1));
        accent.RaycastTarget = false;

        string number = (j + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Text(t, "Number", "JOURNEY " + number, Middle, new Vector2(0, 108), new Vector2(360, 20), 14, JourneyColor(j), Alignment.MiddleCenter);
        menu.AllTitleText[j] = Text(t, "Title", g == null ? "" : MissionSelection.Title(g, j), Middle, new Vector2(0, 78), new Vector2(420, 40), 30, Ink, Alignment.MiddleCenter);
        // Stays "0" for a journey that lists no missions, because ShowTotals writes the labels
        // only while it goes through missions.
        menu.AllPointsText[j] = Text(t, "Points", "0", Middle, new Vector2(0, 16), new Vector2(360, 64), 56, Ink, Alignment.MiddleCenter);
        Text(t, "PointsCaption", "points", Middle, new Vector2(0, -26), new Vector2(360, 20), 15, Muted, Alignment.MiddleCenter);
        // The same missions the totals count and the mission list shows.
        int count = g == null ? 0 : MissionSelection.Listed(g, j).Count();
        menu.AllProgressText[j] = Text(t, "Completed", "0", Middle, new Vector2(-70, -64), new Vector2(60, 30), 24, Accent, Alignment.MiddleRight);
        Text(t, "CompletedCaption", "of " + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + (count == 1 ? " mission done" : " missions done"),
            Middle, new Vector2(60, -64), new Vector2(180, 30), 16, Muted);
        Text(t, "Open", "Open missions  \u203a", Middle, new Vector2(0, -104), new Vector2(300, 22), 15, Faint, Alignment.MiddleCenter);
    }

    /// <summary>
    /// The colours repeat after three, so journeys 0 and 3 share one and a longer journey list
    /// needs no new entry.
    /// </summary>
    internal static Color JourneyColor(int j) => (j % 3) switch { 0 => Accent, 1 => Warm, _ => Color.Hex("#8fa8ff") };
}
