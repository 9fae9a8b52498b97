/*
 * Keyboard and pointer input moves a highlight through a column of option rows, changes the
 * highlighted row's value, and turns the chosen values into game settings. LifeMenu owns the
 * selection: SelectOption wraps the position, and SetOption fades the rows and lights one. Each
 * MenuOption keeps its own index and reacts to left and right only while lit, so the two OnUpdate
 * methods share input without calling each other. PressEnter reads the row indexes by position
 * (avatar, challenge, time, route) into the game fields, then raises OnPressStart. Pointer presses
 * in both classes are resolved through LifeInput.
 */
using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>The Life game's own start menu: avatar, challenge, time and route rows plus three buttons.</summary>
public class LifeMenu : Component
{
    public MenuOption[] options = [];
    public GameEvent OnPressStart = new(), OnSoundPress = new(), OnSensorPress = new();
    public Avatar? AvatarPick;
    public GameObject? soundON, soundOFF;
    public int gameAvatar = 1;
    public int gameChallenge = 1;
    public float gameTime;
    public int gameRoute = 1;
    public int menuFrame;
    /// <summary>
    /// Index of the last selectable row, not a count: four rows give 3, no rows give -1.
    /// SetMenuSize computes it.
    /// </summary>
    public int menuSize;
    public bool unlimitedTime = true;
    public AudioManager? Audio;

    protected override void OnCreate()
    {
        AvatarPick = Host.Find("AvatarPick")?.GetComponent<Avatar>();
        soundON = Host.Find("SoundON");
        soundOFF = Host.Find("SoundOFF");
        Audio = Host.Find(ObjectNames.Tools)?.GetComponent<AudioManager>();
    }

    protected override void OnStart() => Show();

    /// <summary>
    /// SetMenuSize has to run before SetOption, which fades only the rows up to menuSize. The game
    /// fields count from 1 while skins count from 0, hence gameAvatar - 1.
    /// </summary>
    public void Show()
    {
        GameObject.SetActive(true);
        SetMenuSize(unlimitedTime);
        SetOption(0);
        AvatarPick?.SetSkin(gameAvatar - 1);
        AvatarPick?.Fly();
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// Unlimited time restricts the last row to its first two values; limited time gives it back
    /// the full list. ResetOption pulls the index back into that range, so a row standing on 2
    /// drops to 0 while 0 or 1 is kept.
    /// </summary>
    public void SetMenuSize(bool unlimited)
    {
        unlimitedTime = unlimited;
        menuSize = options.Length - 1;
        if (menuSize < 0) return;
        var last = options[menuSize];
        if (unlimited) { last.ResetOption(); last.DownSize(); }
        else last.ResetSize();
    }

    /// <summary>
    /// Fading everything first leaves one lit row at most. A frame outside the array lights none,
    /// yet menuFrame still takes that value.
    /// </summary>
    public void SetOption(int frame)
    {
        menuFrame = frame;
        for (int i = 0; i <= menuSize && i < options.Length; i++) options[i].Fade();
        if (frame >= 0 && frame < options.Length) options[frame].Init();
    }

    /// <summary>
    /// Wraps at both ends: with menuSize 3, +1 from 3 gives 0 and -1 from 0 gives 3.
    /// </summary>
    public void SelectOption(int way)
    {
        int next = menuFrame + way;
        if (next > menuSize) next = 0;
        if (next < 0) next = menuSize;
        Audio?.Play("FX_Tick");
        SetOption(next);
    }

    /// <summary>
    /// Applies the current row values to the menu: row 0 picks the avatar skin, and row 2 at index
    /// 0 means unlimited time, which in turn limits the last row.
    /// </summary>
    public void UpdateAvatarMenuSize()
    {
        if (options.Length < 3) return;
        AvatarPick?.SetSkin(options[0].index);
        SetMenuSize(options[2].index == 0);
    }

    public void SetAvatar(int skin) => AvatarPick?.SetSkin(skin);

    /// <summary>Seconds for a time row index: 0 is unlimited, then whole minutes plus half a second.</summary>
    public static float TimeOf(int index)
    {
        // Index 2 gives 120.5. Index 0 gives 0.5, which a float holds exactly, so the equality
        // test below is reliable.
        float x = index * 60 + 0.5f;
        return x == 0.5f ? GameManager.Unlimited : x;
    }

    /// <summary>
    /// The fields are filled before the event so that its listeners can read them. With fewer than
    /// four rows they keep their earlier values and the event is still raised.
    /// </summary>
    public void PressEnter()
    {
        Audio?.Play("FX_Tick3");
        if (options.Length >= 4)
        {
            gameAvatar = options[0].index + 1;
            gameChallenge = options[1].index + 1;
            gameTime = TimeOf(options[2].index);
            gameRoute = options[3].index + 1;
        }
        OnPressStart.Invoke();
    }

    public void PressSound()
    {
        Audio?.Play("FX_Tick3");
        if (soundON != null && soundOFF != null)
        {
            // Read before either icon switches, so the two always end up in opposite states.
            bool on = soundON.ActiveSelf;
            soundON.SetActive(!on);
            soundOFF.SetActive(on);
        }
        OnSoundPress.Invoke();
    }

    /// <summary>
    /// With audio present, the sensor event is left to the callback handed to Play; without it, the
    /// event is raised directly so the button still works.
    /// </summary>
    public void PressSensor()
    {
        if (Audio != null) Audio.Play("FX_Tick3", DelayedSensorStart);
        else DelayedSensorStart();
    }

    public void DelayedSensorStart() => OnSensorPress.Invoke();

    protected override void OnUpdate()
    {
        if (Input.GetPointerDown())
        {
            var hit = LifeInput.HitUnderPointer(Host);
            switch (hit?.GameObject.Name)
            {
                case "SoundOption": PressSound(); break;
                case "Menu_Sensor": PressSensor(); break;
                case "Menu_Start": PressEnter(); break;
            }
        }
        if (Input.GetKeyDown(Key.Up)) SelectOption(-1);
        if (Input.GetKeyDown(Key.Down)) SelectOption(+1);
        if (Input.GetKeyDown(Key.Return)) PressEnter();
    }
}

/// <summary>One row of the Life menu with its value and minus/plus controls.</summary>
public class MenuOption : Component
{
    public int startingIndex;
    public string[] allValues = [];
    public GameEvent OnSelect = new(), OnChangeOption = new();
    public int index;
    /// <summary>
    /// How many values can be reached, which may be less than allValues.Length after DownSize.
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
        ValueText = Transform.Find("Value")?.GameObject.GetComponent<TextMesh>();
        Name = Transform.Find("Name")?.GameObject.GetComponent<TextMesh>();
        BG = Transform.Find("BG")?.GameObject;
        Frame_OFF = Transform.Find("Frame_OFF")?.GameObject;
        Lit = Transform.Find("Lit")?.GameObject;
        Icon = Transform.Find("Icon")?.GameObject;
        ControlMinus = Transform.Find("Control-")?.GameObject.GetComponent<SpriteRenderer>();
        ControlPlus = Transform.Find("Control+")?.GameObject.GetComponent<SpriteRenderer>();
        Audio = Host.Find(ObjectNames.Tools)?.GetComponent<AudioManager>();
        // Comes after the lookups because Look works through the references they fill.
        Fade();
    }

    protected override void OnStart()
    {
        index = startingIndex;
        size = allValues.Length;
        if (allValues.Length > 0 && ValueText != null) ValueText.Text = allValues[Math.Clamp(index, 0, allValues.Length - 1)];
    }

    /// <summary>
    /// The Lit object's active state is the only record of highlighting; a row without Lit never
    /// counts as highlighted and ignores the arrow keys.
    /// </summary>
    public bool Highlighted => Lit != null && Lit.ActiveSelf;

    void Look(int order, bool? frameOff, bool lit, Color color)
    {
        canvasOrder = order;
        // Inactive children are included because Lit, BG and Icon are switched off in faded rows
        // and would otherwise keep an old order. The remainder keeps each renderer's place within
        // the row, so repeated calls don't add up: 105 becomes 205 when lit and 105 again when
        // faded.
        foreach (var r in GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            r.SortingOrder = r.SortingOrder % 100 + order * 100;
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

    /// <summary>
    /// Wraps on size rather than on the array length: with size 2, +1 from 1 gives 0 and -1 from 0
    /// gives 1. An empty row can reach -1, which the text update guards against. Listeners run last
    /// and see the new index.
    /// </summary>
    public void ChangeOption(int way)
    {
        Audio?.Play("FX_Tick2");
        index += way;
        if (index >= size) index = 0;
        if (index < 0) index = size - 1;
        if (ValueText != null && index >= 0 && index < allValues.Length) ValueText.Text = allValues[index];
        OnChangeOption.Invoke();
    }

    public void ResetOption()
    {
        if (index > 1) index = 0;
        if (ValueText != null && index < allValues.Length) ValueText.Text = allValues[index];
    }

    public void DownSize() => size = 2;
    public void ResetSize() => size = allValues.Length;

    protected override void OnUpdate()
    {
        if (Input.GetPointerDown())
        {
            var hit = LifeInput.HitUnderPointer(Host);
            // Only a collider directly under this row counts, which keeps one press from acting on
            // other rows.
            if (hit != null && hit.Transform.Parent == Transform)
            {
                // Selection is announced before the value changes, so a press on a control of a
                // faded row does both.
                if (!Highlighted) OnSelect.Invoke();
                if (hit.GameObject.Name == "Control-") ChangeOption(-1);
                else if (hit.GameObject.Name == "Control+") ChangeOption(+1);
            }
        }
        if (!Highlighted) return;
        if (Input.GetKeyDown(Key.Left)) ChangeOption(-1);
        if (Input.GetKeyDown(Key.Right)) ChangeOption(+1);
    }
}

/// <summary>Touches of the Life screens: a point query at the pointer's world position.</summary>
public static class LifeInput
{
    /// <summary>
    /// Returns null when the pointer is over UI, when there is no main camera, or when nothing lies
    /// at the point; callers treat all three as no hit.
    /// </summary>
    public static Collider2D? HitUnderPointer(EngineHost host)
    {
        if (host.Input.PointerOverUi) return null;
        var cam = host.Render.MainCamera;
        if (cam == null) return null;
        var p = cam.CanvasToWorld(host.Input.PointerPosition);
        return host.Physics.OverlapPoint(p);
    }
}
