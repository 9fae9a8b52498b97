using System.Collections;
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>
/// The journey screen: one card per journey with its title, total points and completed missions,
/// shown as a horizontal strip (grade layout) or a vertical list; a card opens its missions.
/// </summary>
public class MenuJourney : Component
{
    public UiText?[] AllPointsText = [];
    public UiText?[] AllProgressText = [];
    public UiText?[] AllTitleText = [];
    public UiImage? ListButtonImg;
    public UiImage? GradeButtonImg;
    public Sprite? ListCardOff, ListCardOn;
    public Sprite? GradeCardOff, GradeCardOn;
    public GameObject? Window;

    public const string Completed = "completed";

    protected override void OnStart()
    {
        MenuPause.StandAloneStart();
        ShowTotals();
    }

    /// <summary>Esc back to the sensor panel, G and L the two layouts, M the main menu, 1 to 9 open a journey.</summary>
    protected override void OnUpdate()
    {
        var input = Input;
        if (input.GetKeyDown(Key.Escape)) GoToScene(FlowScenes.SensorPanel);
        else if (input.GetKeyDown(Key.G)) GradeGroupLayout();
        else if (input.GetKeyDown(Key.L)) ListGroupLayout();
        else if (input.GetKeyDown(Key.M)) GoToScene(FlowScenes.MainMenu);
        else
        {
            int n = Game.Current?.Journeys?.Count ?? 0;
            for (int j = 0; j < n && j < 9; j++)
                if (input.GetKeyDown(Key.Alpha1 + j) || input.GetKeyDown(Key.Keypad1 + j)) { LoadJourney(j); break; }
        }
    }

    /// <summary>
    /// Fills the per-journey labels: points summed over every mission the journey lists, missions
    /// whose status is exactly "completed". The sums are 64-bit: many high scores never wrap to a
    /// negative total.
    /// </summary>
    public void ShowTotals()
    {
        var g = Game.Current;
        if (g == null) return;
        int n = g.Journeys?.Count ?? 0;
        for (int j = 0; j < n; j++)
        {
            long points = 0;
            int completed = 0;
            foreach (var (_, m) in MissionSelection.Listed(g, j))
            {
                if (string.Equals(m.Status, Completed, StringComparison.Ordinal)) completed++;
                points += m.Points;
                SetAt(AllTitleText, j, MissionSelection.Title(g, j));
                SetAt(AllPointsText, j, points.ToString(System.Globalization.CultureInfo.InvariantCulture));
                SetAt(AllProgressText, j, completed.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Log.Info(FormattableString.Invariant($"Journeys {j}LoadMainMenu {points} Points {completed} Missions Completed"));
            }
        }
    }

    static void SetAt(UiText?[] labels, int i, string text)
    {
        if (i < labels.Length) FlowUi.Set(labels[i], text);
    }

    public void LoadJourney(int journey)
    {
        if (Game.Current == null) return;
        Game.Current.Jorney = journey;
        FlowScenes.Load(Host, FlowScenes.MenuMission);
        Log.Info("LoadJourney " + journey.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void GoToScene(string scene) => FlowScenes.Load(Host, scene);

    /// <summary>
    /// The cards side by side in a strip across the middle; it scrolls sideways only when the window is
    /// too narrow for all of them.
    /// </summary>
    public void GradeGroupLayout()
    {
        if (Window == null || Group<VerticalLayoutGroup>() is not { } vertical) return;
        RemoveNow(vertical);
        var rt = Arrange(Window.AddComponent<HorizontalLayoutGroup>(), horizontal: true);
        rt.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        if (GradeButtonImg != null) GradeButtonImg.Sprite = GradeCardOn;
        if (ListButtonImg != null) ListButtonImg.Sprite = ListCardOff;
    }

    /// <summary>The cards one under another from the top, as wide as the window; the list scrolls up and down.</summary>
    public void ListGroupLayout()
    {
        if (Window == null || Group<HorizontalLayoutGroup>() is not { } horizontal) return;
        RemoveNow(horizontal);
        var rt = Arrange(Window.AddComponent<VerticalLayoutGroup>(), horizontal: false);
        rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = Vector2.Zero;
        if (GradeButtonImg != null) GradeButtonImg.Sprite = GradeCardOff;
        if (ListButtonImg != null) ListButtonImg.Sprite = ListCardOn;
    }

    /// <summary>Which layout shows: true for the grade strip.</summary>
    public bool IsGradeLayout => Group<HorizontalLayoutGroup>() != null;

    T? Group<T>() where T : LayoutGroup
    {
        if (Window == null) return null;
        // Asked every frame while a layout change is awaited: read in place, not copied to an array.
        var all = Window.Components;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is T g && !g.IsDestroyed && g.Enabled) return g;
        return null;
    }

    /// <summary>Out of the layout at once (the removal itself happens at the frame's end).</summary>
    void RemoveNow(LayoutGroup group)
    {
        group.Enabled = false;
        Destroy(group);
    }

    // The cards keep the size they ask for (a card's LayoutElement) and the window fits round them,
    // so a tall window shows more cards rather than taller ones.
    RectTransform Arrange(HorizontalOrVerticalLayoutGroup g, bool horizontal)
    {
        g.ChildControlWidth = g.ChildControlHeight = true;
        g.ChildForceExpandWidth = !horizontal;
        g.ChildForceExpandHeight = false;
        g.ChildScaleWidth = g.ChildScaleHeight = true;
        g.Padding = new Padding(CardMargin, CardMargin, CardMargin, CardMargin);
        g.Spacing = CardSpacing;
        g.ChildAlignment = horizontal ? Alignment.MiddleLeft : Alignment.UpperCenter;
        var fit = Window!.GetComponent<ContentSizeFitter>() ?? Window.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = horizontal ? FitMode.PreferredSize : FitMode.Unconstrained;
        fit.VerticalFit = FitMode.PreferredSize;
        var rt = Window.GetComponent<RectTransform>()!;
        rt.SizeDelta = Vector2.Zero;
        // The scroll view holding the window: on the window itself or on its viewport.
        if (Window.GetComponentInParent<ScrollRect>() is { } scroll)
        {
            scroll.Horizontal = horizontal;
            scroll.Vertical = !horizontal;
        }
        return rt;
    }

    /// <summary>Room round the cards and between two of them.</summary>
    public const float CardMargin = 20, CardSpacing = 10;
}
