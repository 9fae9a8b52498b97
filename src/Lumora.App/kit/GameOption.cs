using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// One row of a game menu: cycles through <see cref="allValues"/> with Left and Right while it is
/// selected, or with taps on its arrows at any time, and raises <see cref="OnChangeOption"/> before
/// each step (its handlers still see the previous index).
/// </summary>
public class GameOption : Component
{
    public string[] allValues = [];
    public GameEvent OnChangeOption = new();
    public int optionIndex;
    public Canvas? canvas;
    public UiText ValueText = null!;
    public GameObject BG = null!, Frame_OFF = null!, Lit = null!, Icon = null!;
    public new UiText Name = null!;
    public UiImage ControlMinus = null!, ControlPlus = null!;
    public Color32 colorON = new(255, 255, 255, 255);
    public Color32 colorFADE = new(255, 255, 255, 100);
    public Color32 colorOFF = new(255, 255, 255, 0);
    public AudioManager Audio = null!;

    protected override void OnCreate()
    {
        ValueText = Transform.Need<UiText>(ObjectNames.RowValue);
        BG = Child(ObjectNames.RowBack);
        Frame_OFF = Child(ObjectNames.RowFrame);
        Lit = Child(ObjectNames.RowLit);
        Icon = Child(ObjectNames.RowIcon);
        Name = Transform.Need<UiText>(ObjectNames.RowName);
        ControlMinus = Transform.Need<UiImage>(ObjectNames.RowMinus);
        ControlPlus = Transform.Need<UiImage>(ObjectNames.RowPlus);
        canvas = GetComponent<Canvas>();
        Audio = Need<AudioManager>(ObjectNames.Tools);
        Fade();
    }

    GameObject Child(string name) => Transform.Need(name).GameObject;

    protected override void OnStart()
    {
        if (allValues.Length > 0) ValueText.Text = allValues[0];
    }

    /// <summary>The selected look.</summary>
    public void Init()
    {
        SetSortOrder(2);
        Lit.SetActive(true);
        BG.SetActive(true);
        Icon.SetActive(true);
        Paint(colorON);
    }

    /// <summary>The dimmed look of a row that is not selected.</summary>
    public void Fade()
    {
        SetSortOrder(1);
        Frame_OFF.SetActive(true);
        Lit.SetActive(false);
        BG.SetActive(false);
        Icon.SetActive(false);
        Paint(colorFADE);
    }

    public void Hide()
    {
        SetSortOrder(1);
        Frame_OFF.SetActive(false);
        Lit.SetActive(false);
        BG.SetActive(false);
        Icon.SetActive(false);
        Paint(colorOFF);
    }

    void SetSortOrder(int order)
    {
        if (canvas != null) canvas.SortOrder = order;
    }

    void Paint(Color32 c)
    {
        var color = c.ToColor();
        Name.Color = color;
        ValueText.Color = color;
        ControlMinus.Color = color;
        ControlPlus.Color = color;
    }

    /// <summary>Steps the shown value by <paramref name="way"/>, wrapping at both ends.</summary>
    public void ChangeOption(int way)
    {
        Audio.Play("FX_Tick2");
        OnChangeOption.Invoke();
        Init();
        optionIndex += way;
        if (optionIndex >= allValues.Length) optionIndex = 0;
        if (optionIndex < 0) optionIndex = allValues.Length - 1;
        if (optionIndex >= 0 && optionIndex < allValues.Length) ValueText.Text = allValues[optionIndex];
    }

    /// <summary>A tap counts only when its nearest collider is one of this row's arrows.</summary>
    public void TouchControl()
    {
        var hit = KitTaps.FirstHit(Host);
        if (hit == null || hit.Transform.Parent != Transform) return;
        if (hit.Name == ObjectNames.RowMinus) ChangeOption(-1);
        else if (hit.Name == ObjectNames.RowPlus) ChangeOption(1);
    }

    protected override void OnUpdate()
    {
        TouchControl();
        if (Lit == null || !Lit.ActiveSelf) return;
        if (Input.GetKeyDown(Key.Left)) ChangeOption(-1);
        if (Input.GetKeyDown(Key.Right)) ChangeOption(1);
    }
}
