/*
 * Lays out the mission end in code and wires it to a `MissionOver` component, which holds the
 * behaviour. `Build` creates that component first, because the text fields it fills and the button
 * handlers it binds both belong to it. The title, figures and summary are built blank, and
 * `MissionOver.OnStart` writes them from the mission record. `MissionOverKeys` sits on the same
 * object and calls the same methods as the buttons.
 */
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Lumora.FlowUi;

namespace Lumora;

/// <summary>
/// Builds "MissionOver": the mission's time, points and status large, the summary sentence under
/// them, and the ways on (next mission, journeys, sensor panel) in a centred column.
/// </summary>
public static class MissionOverScene
{
    public static void Build(Scene scene)
    {
        scene.Host.Screen.FitsWindow = true;
        var c = Screen(scene);
        var over = scene.CreateObject(FlowScenes.MissionOver).AddComponent<MissionOver>();
        over.GameObject.AddComponent<MissionOverKeys>().Screen = over;

        // Blocks in the column are placed by fixed offsets from its top, so a changed height means
        // moving everything below it by hand: the figures start at -100 and are 110 high, ending
        // at -210, and the summary starts 22 lower at -232.
        var column = Node(c, "Column", Middle, Vector2.Zero, new Vector2(880, 600));
        column.AddComponent<FlowColumn>().MaxWidth = 880;
        var t = column.Transform;
        Text(t, "Brand", "LUMORA  ·  MISSION END", Top, new Vector2(0, 0), new Vector2(600, 22), T.Small + 1, Accent, Alignment.MiddleCenter);
        over.TitleText = Text(t, "Title", "", Top, new Vector2(0, -26), new Vector2(600, 50), T.Display, Ink, Alignment.MiddleCenter);

        var figures = Node(t, "Figures", Top, new Vector2(0, -100), new Vector2(0, 110));
        var fr = figures.GetComponent<RectTransform>()!;
        // Anchoring from the left edge to the right makes the row follow the column's width; the
        // zero in `SizeDelta` adds nothing to it.
        fr.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        fr.SizeDelta = new Vector2(0, 110);
        var row = figures.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        over.TimeText = Figure(figures.Transform, "Time", "time");
        over.PointsText = Figure(figures.Transform, "Points", "points");
        over.StatusText = Figure(figures.Transform, "Status", "status");

        var box = Box(t, "Summary", Top, new Vector2(0, -232), new Vector2(0, 120), Card, 16);
        box.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        box.RectTransform.SizeDelta = new Vector2(0, 120);
        over.MsgEndGameBox = TextIn(box.Transform, "MsgEndGameBox", "", 18, Muted, Alignment.MiddleCenter, wrap: true);
        over.MsgEndGameBox.RectTransform.Stretch(24, 12, 24, 12);

        var buttons = Node(t, "Buttons", Top, new Vector2(0, -380), new Vector2(0, 60));
        var br = buttons.GetComponent<RectTransform>()!;
        br.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        br.SizeDelta = new Vector2(0, 60);
        var brow = buttons.AddComponent<HorizontalLayoutGroup>();
        brow.Spacing = 16;
        // Kept in a field because `OnStart` disables and relabels it when `NextMission` finds
        // nothing further.
        over.NextButton = Button(buttons.Transform, "NextMission", "Next mission", Middle, Vector2.Zero, Vector2.Zero, over.NextMissionPressed, AccentDeep, 20);
        Button(buttons.Transform, "Journeys", "Journeys", Middle, Vector2.Zero, Vector2.Zero, () => over.GoToScene(FlowScenes.MenuJourney), Calm, 20);
        // Unlike the journeys button, this leaves the run unfinished here, since `GoToScene` skips
        // `MissionEnd.Finish` for the sensor panel.
        Button(buttons.Transform, FlowScenes.SensorPanel, "Sensor panel", Middle, Vector2.Zero, Vector2.Zero, () => over.GoToScene(FlowScenes.SensorPanel), Calm, 20);
        Button(buttons.Transform, "History", "History", Middle, Vector2.Zero, Vector2.Zero, over.OpenHistory, Calm, 20);
        over.HintText = Text(t, "Hint", MissionOver.KeysHint, Top, new Vector2(0, -462), new Vector2(700, 24), T.Small, Faint, Alignment.MiddleCenter);
    }

    /// <summary>
    /// Returns just the value text, still blank, for the caller to store; the caption is final.
    /// </summary>
    static UiText Figure(Transform row, string name, string caption)
    {
        var card = Image(row, name + "Card", Card, 16).Transform;
        Text(card, "Caption", caption, Top, new Vector2(0, -14), new Vector2(240, 20), 14, Muted, Alignment.MiddleCenter);
        var value = Text(card, name + "Text", "", Middle, new Vector2(0, -12), new Vector2(260, 50), 34, Ink, Alignment.MiddleCenter);
        return value;
    }
}

/// <summary>The mission end's keys: Enter the next mission, J or Esc the journeys, S the sensor panel, H the history.</summary>
internal sealed class MissionOverKeys : Component
{
    public MissionOver? Screen;

    protected override void OnUpdate()
    {
        var input = Input;
        if (Screen == null || !input.AnyKeyDown) return;
        // One action at most per frame, with Enter winning over J. A disabled button does not
        // block Enter, but `NextMissionPressed` returns early when no mission follows. Esc is
        // absent because `MissionOver.OnUpdate` handles it.
        if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.N)) Screen.NextMissionPressed();
        else if (input.GetKeyDown(Key.J)) Screen.GoToScene(FlowScenes.MenuJourney);
        else if (input.GetKeyDown(Key.S)) Screen.GoToScene(FlowScenes.SensorPanel);
        else if (input.GetKeyDown(Key.H)) Screen.OpenHistory();
    }
}
