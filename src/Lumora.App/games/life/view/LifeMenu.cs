/*
 * Turns the player's picks into the settings of a Life run. On creation the rows get their opening
 * positions from the saved settings; Show then sizes the last row, highlights the first and
 * dresses the avatar. OnUpdate maps clicks and keys to the same methods, so the start button and
 * Return both end in PressEnter, which copies the row positions to the game fields, saves them and
 * then raises OnPressStart. The code relies on the row order avatar, challenge, time, route, and
 * on position 0 of the time row meaning unlimited time.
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
    public int menuSize;
    public bool unlimitedTime = true;
    public AudioManager? Audio;

    protected override void OnCreate()
    {
        AvatarPick = Host.Need<Avatar>(LifeNames.AvatarPick);
        soundON = Host.Need(ObjectNames.SoundOn);
        soundOFF = Host.Need(ObjectNames.SoundOff);
        Audio = Host.Need<AudioManager>(ObjectNames.Tools);
        Restore();
    }

    protected override void OnStart() => Show();

    /// <summary>The rows open on the choices of the last start, kept in the settings file.</summary>
    void Restore()
    {
        // The rows must already be in the array when OnCreate runs, or nothing is restored. Each
        // row copies startingIndex to its index in its own OnStart, so the positions have to be
        // set before that.
        if (options.Length < 4) return;
        var s = Lumora.AppSettings.Game;
        int[] saved = [s.LifeAvatar, s.LifeChallenge, s.LifeTime, s.LifeRoute];
        // A saved 7 in a row of four values opens at 3. An empty row is handled apart because
        // Clamp throws when its upper bound is -1.
        for (int i = 0; i < 4; i++)
            options[i].startingIndex = options[i].allValues.Length == 0 ? 0 : Math.Clamp(saved[i], 0, options[i].allValues.Length - 1);
        unlimitedTime = options[2].startingIndex == 0;
        // The two-segment routes need a time.
        if (unlimitedTime && options[3].startingIndex > 1) options[3].startingIndex = 0;
        gameAvatar = options[0].startingIndex + 1;
    }

    void Remember()
    {
        if (options.Length < 4) return;
        var s = Lumora.AppSettings.Game;
        (s.LifeAvatar, s.LifeChallenge, s.LifeTime, s.LifeRoute) = (options[0].index, options[1].index, options[2].index, options[3].index);
        s.Save();
    }

    public void Show()
    {
        GameObject.SetActive(true);
        // Sizing comes first: SetOption fades rows only up to menuSize, which is 0 until this
        // call.
        SetMenuSize(unlimitedTime);
        SetOption(0);
        AvatarPick?.SetSkin(gameAvatar - 1);
        AvatarPick?.Fly();
    }

    public void Hide() => GameObject.SetActive(false);

    public void SetMenuSize(bool unlimited)
    {
        unlimitedTime = unlimited;
        // The index of the last row, not the row count: four rows give 3.
        menuSize = options.Length - 1;
        if (menuSize < 0) return;
        var last = options[menuSize];
        if (unlimited) { last.ResetOption(); last.DownSize(); }
        else last.ResetSize();
    }

    public void SetOption(int frame)
    {
        menuFrame = frame;
        // Fading comes before Init, so the chosen row ends up lit. A frame outside the array
        // leaves these rows faded.
        for (int i = 0; i <= menuSize && i < options.Length; i++) options[i].Fade();
        if (frame >= 0 && frame < options.Length) options[frame].Init();
    }

    public void SelectOption(int way)
    {
        int next = menuFrame + way;
        // The choice wraps: with menuSize 3, down from 3 gives 4 and so 0, up from 0 gives -1 and
        // so 3.
        if (next > menuSize) next = 0;
        if (next < 0) next = menuSize;
        Audio?.Play("FX_Tick");
        SetOption(next);
    }

    public void UpdateAvatarMenuSize()
    {
        if (options.Length < 3) return;
        AvatarPick?.SetSkin(options[0].index);
        SetMenuSize(options[2].index == 0);
    }

    public void SetAvatar(int skin) => AvatarPick?.SetSkin(skin);

    public void PressEnter()
    {
        Audio?.Play("FX_Tick3");
        if (options.Length >= 4)
        {
            // Row positions count from 0 and the game fields from 1, so the third challenge, index
            // 2, becomes 3.
            gameAvatar = options[0].index + 1;
            gameChallenge = options[1].index + 1;
            gameTime = LifeRules.TimeOf(options[2].index);
            gameRoute = options[3].index + 1;
            Remember();
        }
        // Raised last, so listeners read the new fields; with fewer than four rows it still fires,
        // on the old values.
        OnPressStart.Invoke();
    }

    public void PressSound()
    {
        Audio?.Play("FX_Tick3");
        if (soundON != null && soundOFF != null)
        {
            // The icons themselves hold the sound state, so it is read before either of them is
            // switched.
            bool on = soundON.ActiveSelf;
            soundON.SetActive(!on);
            soundOFF.SetActive(on);
        }
        OnSoundPress.Invoke();
    }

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
