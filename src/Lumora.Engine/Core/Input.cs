using System.Numerics;

namespace Lumora.Engine;

public enum Key
{
    None = 0,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Left, Right, Up, Down, Return, Space, Escape, Backspace, Delete, Tab, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter,
    Minus, Plus, Comma, Period,
    Count,
}

/// <summary>What a backend reports once per frame.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with the state now; the engine derives presses and releases.</summary>
    void Poll(InputSnapshot state);
}

/// <summary>Raw input of one frame, in window coordinates converted to the virtual canvas by the backend.</summary>
public sealed class InputSnapshot
{
    public readonly bool[] KeysDown = new bool[(int)Key.Count];
    public bool PointerDown;
    /// <summary>Pointer position on the virtual canvas, origin top-left, y down.</summary>
    public Vector2 PointerPosition;
    public float WheelDelta;
    public int TouchCount;
    /// <summary>Characters typed this frame, in order.</summary>
    public readonly List<char> Typed = new();
    public string? Clipboard;
    /// <summary>Files dropped on the window this frame.</summary>
    public readonly List<string> DroppedFiles = new();

    public void ClearFrameEvents()
    {
        WheelDelta = 0;
        Typed.Clear();
        DroppedFiles.Clear();
    }
}

/// <summary>Keys, pointer and touches as the game sees them in the current frame.</summary>
public sealed class Input
{
    readonly bool[] now = new bool[(int)Key.Count];
    readonly bool[] before = new bool[(int)Key.Count];
    bool pointerNow, pointerBefore;
    readonly InputSnapshot raw = new();
    readonly List<char> typed = new();
    readonly List<string> dropped = new();

    public Vector2 PointerPosition { get; private set; }
    public float WheelDelta { get; private set; }
    public int TouchCount { get; private set; }
    public IReadOnlyList<char> Typed => typed;
    public IReadOnlyList<string> DroppedFiles => dropped;
    /// <summary>Text on the system clipboard, when the backend can read it.</summary>
    public string? Clipboard => raw.Clipboard;

    public bool GetKey(Key k) => keyHolder == null && now[(int)k];
    public bool GetKeyDown(Key k) => keyHolder == null && now[(int)k] && !before[(int)k];
    public bool GetKeyUp(Key k) => keyHolder == null && !now[(int)k] && before[(int)k];
    public bool AnyKeyDown
    {
        get
        {
            if (keyHolder == null)
                for (int i = 1; i < now.Length; i++) if (now[i] && !before[i]) return true;
            return pointerNow && !pointerBefore;
        }
    }

    object? keyHolder;
    bool releaseKeys;

    /// <summary>
    /// Takes the keyboard for one owner, such as a pause panel over a running game: until the owner
    /// lets go, every other reader sees no key at all (so a paused game cannot be steered or ended
    /// from the keyboard) and the owner reads keys through <see cref="GetKeyDown(object, Key)"/>.
    /// </summary>
    public void HoldKeys(object owner)
    {
        keyHolder = owner;
        releaseKeys = false;
    }

    /// <summary>
    /// Gives the keyboard back from the next frame on, so the press that closed the holder's panel
    /// does not reach the game in the same frame. A call from anyone but the holder changes nothing.
    /// </summary>
    public void ReleaseKeys(object owner)
    {
        if (ReferenceEquals(keyHolder, owner)) releaseKeys = true;
    }

    public bool KeysHeld => keyHolder != null;

    public bool GetKeyDown(object owner, Key k) => (keyHolder == null || ReferenceEquals(keyHolder, owner)) && now[(int)k] && !before[(int)k];

    public bool GetPointer() => pointerNow;
    public bool GetPointerDown() => pointerNow && !pointerBefore;
    public bool GetPointerUp() => !pointerNow && pointerBefore;

    /// <summary>Set when the interface took this frame's pointer press, so the world behind it ignores it.</summary>
    public bool PointerOverUi { get; internal set; }

    internal void BeginFrame(IInputSource source)
    {
        if (releaseKeys) { keyHolder = null; releaseKeys = false; }
        Array.Copy(now, before, now.Length);
        pointerBefore = pointerNow;
        source.Poll(raw);
        Array.Copy(raw.KeysDown, now, now.Length);
        pointerNow = raw.PointerDown;
        PointerPosition = raw.PointerPosition;
        WheelDelta = raw.WheelDelta;
        TouchCount = raw.TouchCount;
        typed.Clear(); typed.AddRange(raw.Typed);
        dropped.Clear(); dropped.AddRange(raw.DroppedFiles);
        raw.ClearFrameEvents();
        PointerOverUi = false;
    }
}

/// <summary>Input that tests (and the headless program) set by hand.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly bool[] keys = new bool[(int)Key.Count];
    readonly HashSet<Key> tapQueue = new();
    readonly HashSet<Key> tapRelease = new();
    readonly List<char> typed = new();
    readonly List<string> dropped = new();
    bool pointer, pointerTap, pointerTapRelease;
    float wheel;

    public Vector2 PointerPosition { get; set; }
    public int TouchCount { get; set; }
    public string? Clipboard { get; set; }

    public void Press(Key k) => keys[(int)k] = true;
    public void Release(Key k) => keys[(int)k] = false;
    /// <summary>Down for exactly one frame, up in the next.</summary>
    public void Tap(Key k) => tapQueue.Add(k);
    public void PointerPress(Vector2 canvasPoint) { PointerPosition = canvasPoint; pointer = true; }
    public void PointerRelease() => pointer = false;
    /// <summary>A click: pressed for one frame at the point, released in the next.</summary>
    public void Click(Vector2 canvasPoint) { PointerPosition = canvasPoint; pointerTap = true; }
    public void Type(string text) => typed.AddRange(text);
    public void Wheel(float delta) => wheel += delta;
    public void Drop(string path) => dropped.Add(path);

    public void Poll(InputSnapshot state)
    {
        foreach (var k in tapRelease) keys[(int)k] = false;
        tapRelease.Clear();
        foreach (var k in tapQueue) { keys[(int)k] = true; tapRelease.Add(k); }
        tapQueue.Clear();
        if (pointerTapRelease) { pointer = false; pointerTapRelease = false; }
        if (pointerTap) { pointer = true; pointerTap = false; pointerTapRelease = true; }
        Array.Copy(keys, state.KeysDown, keys.Length);
        state.PointerDown = pointer;
        state.PointerPosition = PointerPosition;
        state.TouchCount = TouchCount;
        state.WheelDelta = wheel; wheel = 0;
        state.Typed.AddRange(typed); typed.Clear();
        state.DroppedFiles.AddRange(dropped); dropped.Clear();
        state.Clipboard = Clipboard;
    }
}
