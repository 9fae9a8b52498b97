using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lumora.Engine.Raylib;

/// <summary>Keyboard, mouse, typed text, the clipboard and dropped files of the desktop window.</summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>Each engine key with the physical keys that hold it down.</summary>
    internal static readonly (Key Key, KeyboardKey Main, KeyboardKey Other)[] KeyMap = BuildKeyMap();

    /// <summary>Turns window pixels into canvas pixels (the host's screen letterbox); identity when unset.</summary>
    public Func<Vector2, Vector2>? WindowToCanvas { get; set; }

    static (Key, KeyboardKey, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey, KeyboardKey)>();
        for (int i = 0; i <= 9; i++)
        {
            map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i, KeyboardKey.Null));
            map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i, KeyboardKey.Null));
        }
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i, KeyboardKey.Null));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i, KeyboardKey.Null));
        map.AddRange([
            (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
            (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
            (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
            (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
            (Key.Return, KeyboardKey.Enter, KeyboardKey.Null),
            (Key.KeypadEnter, KeyboardKey.KpEnter, KeyboardKey.Null),
            (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
            (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
            (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
            (Key.Delete, KeyboardKey.Delete, KeyboardKey.Null),
            (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
            (Key.Home, KeyboardKey.Home, KeyboardKey.Null),
            (Key.End, KeyboardKey.End, KeyboardKey.Null),
            (Key.PageUp, KeyboardKey.PageUp, KeyboardKey.Null),
            (Key.PageDown, KeyboardKey.PageDown, KeyboardKey.Null),
            (Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null),
            (Key.RightShift, KeyboardKey.RightShift, KeyboardKey.Null),
            (Key.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null),
            (Key.RightControl, KeyboardKey.RightControl, KeyboardKey.Null),
            (Key.LeftAlt, KeyboardKey.LeftAlt, KeyboardKey.Null),
            (Key.RightAlt, KeyboardKey.RightAlt, KeyboardKey.Null),
            (Key.Minus, KeyboardKey.Minus, KeyboardKey.KpSubtract),
            // '+' shares the '=' key on most layouts; the keypad has its own.
            (Key.Plus, KeyboardKey.Equal, KeyboardKey.KpAdd),
            (Key.Comma, KeyboardKey.Comma, KeyboardKey.Null),
            (Key.Period, KeyboardKey.Period, KeyboardKey.KpDecimal),
        ]);
        return map.ToArray();
    }

    /// <summary>
    /// Takes in what the library has gathered since its last look at the system's events: key presses
    /// and typed characters (its queues only hold one poll's worth), wheel turns, and whether the
    /// button went down. The window calls it after every poll, also those between frames, so a click
    /// or a key tap that begins and ends between two frames still reaches the next one.
    /// </summary>
    public void Sample()
    {
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if ((uint)k < (uint)pressedSinceLastPoll.Length) pressedSinceLastPoll[k] = true;
        if (RL.IsMouseButtonDown(MouseButton.Left)) pointerWentDown = true;
        wheel += RL.GetMouseWheelMove();
        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            if (cp < 0x20 || (cp >= 0x7F && cp < 0xA0) || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF)) continue;
            if (cp <= 0xFFFF) typed.Add((char)cp);
            else
            {
                var pair = char.ConvertFromUtf32(cp);
                typed.Add(pair[0]);
                typed.Add(pair[1]);
            }
        }
    }

    public void Poll(InputSnapshot state)
    {
        Sample();
        // A key or button pressed and released between two frames is not down at either; what the
        // samples saw counts as down for this one frame (and up at the next).
        var keys = state.KeysDown;
        foreach (var (key, main, other) in KeyMap)
            keys[(int)key] = Down(main) || (other != KeyboardKey.Null && Down(other));
        Array.Clear(pressedSinceLastPoll);

        state.PointerDown = RL.IsMouseButtonDown(MouseButton.Left) || pointerWentDown;
        pointerWentDown = false;
        var mouse = RL.GetMousePosition();
        state.PointerPosition = WindowToCanvas?.Invoke(mouse) ?? mouse;
        state.WheelDelta += wheel;
        wheel = 0;
        state.TouchCount = 0;
        state.Typed.AddRange(typed);
        typed.Clear();

        // The clipboard is read when a paste is asked for, not every frame: asking
        // the system for it is a round trip to whichever program owns the selection.
        bool ctrl = keys[(int)Key.LeftControl] || keys[(int)Key.RightControl];
        bool shift = keys[(int)Key.LeftShift] || keys[(int)Key.RightShift];
        bool v = keys[(int)Key.V], insert = RL.IsKeyDown(KeyboardKey.Insert);
        if ((ctrl && v && !vBefore) || (shift && insert && !insertBefore)) state.Clipboard = ReadClipboard();
        vBefore = v;
        insertBefore = insert;

        if (RL.IsFileDropped())
        {
            var files = RL.LoadDroppedFiles();
            try
            {
                for (uint i = 0; i < files.Count; i++) state.DroppedFiles.Add(files[i]);
            }
            finally { RL.UnloadDroppedFiles(files); }
        }
    }

    readonly bool[] pressedSinceLastPoll = new bool[512];
    readonly List<char> typed = new();
    bool pointerWentDown, vBefore, insertBefore;
    float wheel;

    bool Down(KeyboardKey k) => RL.IsKeyDown(k) || pressedSinceLastPoll[(int)k];

    static unsafe string? ReadClipboard()
    {
        var p = RL.GetClipboardText();
        return p == null ? null : Utf8StringUtils.GetUTF8String(p);
    }
}
