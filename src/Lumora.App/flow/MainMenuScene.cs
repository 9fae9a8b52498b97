/*
 * Puts together the main menu: a column of headings and four buttons, plus two components on one
 * object that take the keys. Buttons and letter keys lead to the same places through
 * MenuMain.GoToScene, except the history, which opens through HistoryManager. MainMenuKeys reads
 * the letters, while MenuMain itself reads Esc. A new choice therefore needs both a button in
 * Build and a branch in MainMenuKeys.
 */
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Lumora.FlowUi;

namespace Lumora;

/// <summary>Builds "MainMenu": three large choices, the journeys, the sensor panel and the ranking.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        scene.Host.Screen.FitsWindow = true;
        var c = Screen(scene);
        var menu = scene.CreateObject("MenuMain").AddComponent<MenuMain>();
        menu.GameObject.AddComponent<MainMenuKeys>().Menu = menu;

        var column = Node(c, "Column", Middle, Vector2.Zero, new Vector2(560, 664));
        column.AddComponent<FlowColumn>().MaxWidth = 560;
        var t = column.Transform;
        Text(t, "Brand", "LUMORA", Top, Vector2.Zero, new Vector2(500, 24), T.Small + 1, Accent, Alignment.MiddleCenter);
        Text(t, "Title", "Biofeedback training", Top, new Vector2(0, -30), new Vector2(540, 50), T.Display, Ink, Alignment.MiddleCenter);
        Text(t, "Subtitle", "Train on journeys of missions, or check the sensor first.", Top, new Vector2(0, -84), new Vector2(540, 24), T.Small + 1, Muted, Alignment.MiddleCenter);
        Choice(t, "Journeys", "Journeys", "J", 0, () => menu.GoToScene(FlowScenes.MenuJourney), AccentDeep);
        Choice(t, FlowScenes.SensorPanel, "Sensor panel", "S", 1, () => menu.GoToScene(FlowScenes.SensorPanel), Calm);
        Choice(t, "Ranking", "Ranking", "R", 2, () => menu.GoToScene(FlowScenes.Ranking), Calm);
        // Names this scene as the one the history is opened from, just as the H key does.
        Choice(t, "History", "History", "H", 3, () => History.HistoryManager.OpenFrom(scene.Host, FlowScenes.MainMenu), Calm);
        Text(t, "Hint", "J, S, R, H choose     Esc: sensor panel", Top, new Vector2(0, -574), new Vector2(540, 24), T.Small, Faint, Alignment.MiddleCenter);
    }

    /// <summary>
    /// Row i is placed 140 + i x 104 below the column's top: 140, 244, 348 and 452. Buttons 84 high
    /// leave 20 between rows; a fifth, at 556, would run into the hint at 574.
    /// </summary>
    static void Choice(Transform column, string name, string label, string key, int i, Action press, Color color)
    {
        var b = Button(column, name, label, Top, new Vector2(0, -140 - i * 104), new Vector2(0, 84), press, color, 26);
        var rt = b.GameObject.GetComponent<RectTransform>()!;
        // Anchored to the column's left and right edges, so a width of 0 means as wide as the
        // column.
        rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rt.SizeDelta = new Vector2(0, 84);
        // Only prints the letter; MainMenuKeys reads the key, so the two must change together. The
        // pivot on the right edge keeps the letter 28 inside the button.
        Text(b.Transform, "Key", key, new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(40, 40), 18, Muted, Alignment.MiddleRight)
            .RectTransform.Pivot = new Vector2(1, 0.5f);
    }
}

/// <summary>The main menu's keys: J the journeys, S the sensor panel, R the ranking.</summary>
internal sealed class MainMenuKeys : Component
{
    /// <summary>
    /// Set by Build as it adds the component; while it is null, OnUpdate ignores the keys.
    /// </summary>
    public MenuMain? Menu;

    protected override void OnUpdate()
    {
        var input = Input;
        if (Menu == null || !input.AnyKeyDown) return;
        // At most one choice is taken per frame: with J and S pressed together, J wins.
        if (input.GetKeyDown(Key.J)) Menu.GoToScene(FlowScenes.MenuJourney);
        else if (input.GetKeyDown(Key.S)) Menu.GoToScene(FlowScenes.SensorPanel);
        else if (input.GetKeyDown(Key.R)) Menu.GoToScene(FlowScenes.Ranking);
        else if (input.GetKeyDown(Key.H)) History.HistoryManager.OpenFrom(Host, FlowScenes.MainMenu);
    }
}
