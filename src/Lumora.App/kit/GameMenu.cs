using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// The start menu of a game: option rows chosen with Up and Down, a start button (also Return), a
/// sound button with two faces and a sensor button. The scene wires its events to the game manager,
/// which reads each row's <see cref="GameOption.optionIndex"/> when the game starts.
/// </summary>
public class GameMenu : Component
{
    public GameEvent OnPressStart = new();
    public GameEvent OnPressSound = new();
    public GameEvent OnPressSensor = new();
    public int menuIndex;
    public List<GameOption> options = new();
    public UiImage soundON = null!, soundOFF = null!;
    public GameOption[] menu_Options = [];
    public UiText Label = null!, SubLabel = null!;
    public AudioManager Audio = null!;

    protected override void OnCreate()
    {
        // Parts of the menu's own prefab, looked up below it: another object of the scene may share a name.
        soundON = Transform.Need<UiImage>(ObjectNames.MenuSound + "/" + ObjectNames.SoundOn);
        soundOFF = Transform.Need<UiImage>(ObjectNames.MenuSound + "/" + ObjectNames.SoundOff);
        menu_Options = Transform.Need(ObjectNames.MenuRows).GameObject.GetComponentsInChildren<GameOption>();
        options.Clear();
        options.AddRange(menu_Options);
        Label = Transform.Need<UiText>(ObjectNames.MenuTitle);
        SubLabel = Transform.Need<UiText>(ObjectNames.MenuSubtitle);
        Audio = Need<AudioManager>(ObjectNames.Tools);
    }

    protected override void OnStart() => Show();

    public void Show()
    {
        GameObject.SetActive(true);
        SetOption(0);
    }

    public void Hide() => GameObject.SetActive(false);

    public void SetOption(int frame)
    {
        menuIndex = frame;
        FadeOptions();
        if (menuIndex >= 0 && menuIndex < options.Count) options[menuIndex].Init();
    }

    /// <summary>Moves the selection by <paramref name="way"/>, wrapping at both ends.</summary>
    public void SelectOption(int way)
    {
        menuIndex += way;
        if (menuIndex > options.Count - 1) menuIndex = 0;
        else if (menuIndex < 0) menuIndex = options.Count - 1;
        Audio.Play("FX_Tick");
        SetOption(menuIndex);
    }

    public void FadeOptions()
    {
        foreach (var o in options) o.Fade();
    }

    public void SetLabels(string first, string second)
    {
        Label.Text = first;
        SubLabel.Text = second;
    }

    public void PressEnter()
    {
        Audio.Play("FX_Tick3");
        OnPressStart.Invoke();
    }

    public void PressSound()
    {
        Audio.Play("FX_Tick3");
        OnPressSound.Invoke();
        bool onShown = soundON.Enabled;
        soundON.Enabled = !onShown;
        soundOFF.Enabled = onShown;
    }

    /// <summary>The sensor event waits for the tick to play to its end.</summary>
    public void PressSensor() => Audio.Play("FX_Tick3", DelayedSensorStart);

    public void DelayedSensorStart() => OnPressSensor.Invoke();

    public void TouchControl()
    {
        var hit = KitTaps.FirstHit(Host);
        if (hit == null) return;
        switch (hit.Name)
        {
            case "Menu_Sound": PressSound(); break;
            case "Menu_Sensor": PressSensor(); break;
            case "Menu_Start": PressEnter(); break;
        }
    }

    protected override void OnUpdate()
    {
        TouchControl();
        if (!GameObject.ActiveInHierarchy) return;
        if (Input.GetKeyDown(Key.Up)) SelectOption(-1);
        if (Input.GetKeyDown(Key.Down)) SelectOption(1);
        if (Input.GetKeyDown(Key.Return)) PressEnter();
    }
}

/// <summary>Taps on world objects: the camera ray through the pointer, the nearest collider only.</summary>
public static class KitTaps
{
    /// <summary>The object of the first collider under this frame's pointer press, or null.</summary>
    public static GameObject? FirstHit(EngineHost host)
    {
        if (!host.Input.GetPointerDown()) return null;
        var camera = Camera.Main(host);
        if (camera == null) return null;
        var hit = host.Physics.GetRayIntersection(camera, host.Input.PointerPosition);
        return hit ? hit.GameObject : null;
    }
}
