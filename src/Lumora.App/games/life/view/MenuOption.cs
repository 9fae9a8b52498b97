/*
 * Keeps one row's choice as an index into allValues and changes it by clicks or the Left and Right
 * keys. OnStart takes the index from startingIndex, so that must be set earlier; after that
 * ChangeOption wraps it within size and raises OnChangeOption. Init, Fade and Hide go through
 * Look, and the Lit object that Look switches is also the row's highlighted state. The row does
 * not light itself when clicked: it raises OnSelect and leaves that to the listener.
 */
using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>One row of the Life menu with its value and minus/plus controls.</summary>
public class MenuOption : Component
{
    public int startingIndex;
    public string[] allValues = [];
    public GameEvent OnSelect = new(), OnChangeOption = new();
    public int index;
    /// <summary>
    /// How many values can be reached, counted from the first; DownSize makes it differ from the
    /// length of allValues.
    /// </summary>
    public int size;
    public TextMesh? ValueText;
    public new TextMesh? Name;
    public GameObject? BG, Frame_OFF, Lit, Icon;
    public SpriteRenderer? ControlMinus, ControlPlus;
    public Color colorON = Color.FromBytes(255, 255, 255, 255);
    public Color colorFADE = Color.FromBytes(255, 255, 255, 100);
    public Color colorOFF = Color.FromBytes(255, 255, 255, 0);
    /// <summary>Drawing order of the row: highlighted rows draw over the others.</summary>
    public int canvasOrder = 1;
    public AudioManager? Audio;

    protected override void OnCreate()
    {
        ValueText = Transform.Need<TextMesh>(ObjectNames.RowValue);
        Name = Transform.Need<TextMesh>(ObjectNames.RowName);
        BG = Transform.Need(ObjectNames.RowBack).GameObject;
        Frame_OFF = Transform.Need(ObjectNames.RowFrame).GameObject;
        Lit = Transform.Need(ObjectNames.RowLit).GameObject;
        Icon = Transform.Need(ObjectNames.RowIcon).GameObject;
        ControlMinus = Transform.Need<SpriteRenderer>(ObjectNames.RowMinus);
        ControlPlus = Transform.Need<SpriteRenderer>(ObjectNames.RowPlus);
        Audio = Host.Need<AudioManager>(ObjectNames.Tools);
        Fade();
    }

    protected override void OnStart()
    {
        index = startingIndex;
        size = allValues.Length;
        if (allValues.Length > 0 && ValueText != null) ValueText.Text = allValues[Math.Clamp(index, 0, allValues.Length - 1)];
    }

    public bool Highlighted => Lit != null && Lit.ActiveSelf;

    void Look(int order, bool? frameOff, bool lit, Color color)
    {
        canvasOrder = order;
        // The last two digits keep a piece's place within the row and the hundreds carry the row's
        // order: 105 becomes 205 when lit and 105 again when faded. Inactive pieces are included
        // so that they are in the right layer when switched on.
        foreach (var r in GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            r.SortingOrder = r.SortingOrder % 100 + order * 100;
        // Null leaves the frame as it was.
        if (frameOff is { } off) Frame_OFF?.SetActive(off);
        Lit?.SetActive(lit);
        BG?.SetActive(lit);
        Icon?.SetActive(lit);
        if (Name != null) Name.Color = color;
        if (ValueText != null) ValueText.Color = color;
        if (ControlMinus != null) ControlMinus.Color = color;
        if (ControlPlus != null) ControlPlus.Color = color;
    }

    /// <summary>Highlighted: the frame of the faded look stays as it is.</summary>
    public void Init() => Look(2, null, true, colorON);
    public void Fade() => Look(1, true, false, colorFADE);
    public void Hide() => Look(1, false, false, colorOFF);

    public void ChangeOption(int way)
    {
        Audio?.Play("FX_Tick2");
        index += way;
        // With size 3, a step up from 2 gives 0 and a step down from 0 gives 2. With size 0 a step
        // down leaves -1, which is why the index is checked before the text is read.
        if (index >= size) index = 0;
        if (index < 0) index = size - 1;
        if (ValueText != null && index >= 0 && index < allValues.Length) ValueText.Text = allValues[index];
        OnChangeOption.Invoke();
    }

    public void ResetOption()
    {
        // Positions 0 and 1 survive, matching the two values DownSize leaves; 3 goes back to 0. No
        // event is raised, so a listener of OnChangeOption can lead here without looping.
        if (index > 1) index = 0;
        if (ValueText != null && index < allValues.Length) ValueText.Text = allValues[index];
    }

    /// <summary>
    /// Leaves the index alone, so ResetOption has to be called as well when it may be above 1.
    /// </summary>
    public void DownSize() => size = 2;
    public void ResetSize() => size = allValues.Length;

    protected override void OnUpdate()
    {
        if (Input.GetPointerDown())
        {
            var hit = LifeInput.HitUnderPointer(Host);
            // Each row sees the same press; only the one that is the direct parent of the hit
            // object answers.
            if (hit != null && hit.Transform.Parent == Transform)
            {
                // Selection goes first, so a click on minus or plus in an unlit row both selects
                // it and changes its value.
                if (!Highlighted) OnSelect.Invoke();
                if (hit.GameObject.Name == ObjectNames.RowMinus) ChangeOption(-1);
                else if (hit.GameObject.Name == ObjectNames.RowPlus) ChangeOption(+1);
            }
        }
        // Keys reach every row's update, and this lets only the highlighted one react.
        if (!Highlighted) return;
        if (Input.GetKeyDown(Key.Left)) ChangeOption(-1);
        if (Input.GetKeyDown(Key.Right)) ChangeOption(+1);
    }
}
