using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;
using static Global.WorldUi;

namespace LifeGame;

/// <summary>The menu: its rows, its controls and the preview avatar beside it.</summary>
public static partial class LifeScene
{
    /// <summary>Row captions and values of the menu (avatar, challenge, time, route).</summary>
    public static readonly string[] RowNames = ["Avatar", "Challenge", "Time", "Route"];
    public static readonly string[] ChallengeValues = ["Easy", "Medium", "Hard"];
    public static readonly string[] RouteValues = ["Up", "Down", "Up, then down", "Down, then up"];
    public const int MaxMinutes = 20;

    public static string[] TimeValues()
        => [.. Enumerable.Range(0, MaxMinutes + 1).Select(m => m == 0 ? "Unlimited" : m + " min")];


    static LifeMenu Menu(WorldUi s, Transform camera)
    {
        var root = s.Node("LifeMenu", camera, 0, 0, 10);
        const float cx = -3.75f;
        Sliced(s.Node("Panel", root.Transform, cx, 0), LifeUiArt.Panel, new Vector2(8.9f, 9.3f), MenuOrder);
        s.Label(root.Transform, "Title", "Life", 62, LifeUiArt.Paper, TextAnchor.MiddleCenter, cx, 3.85f, MenuOrder + 2);
        s.Label(root.Transform, "Subtitle", "Fly up with a rising score, dive with a falling one", 19, LifeUiArt.Muted, TextAnchor.MiddleCenter, cx, 3.2f, MenuOrder + 2);

        string[][] values = [LifeCreatures.SkinNames, ChallengeValues, TimeValues(), RouteValues];
        var rows = new MenuOption[4];
        for (int i = 0; i < 4; i++) rows[i] = Row(s, root.Transform, i, cx, 2.15f - i * 1.12f, values[i]);

        var start = s.Node("Menu_Start", root.Transform, cx + 1.35f, -2.65f);
        Sprite(start, LifeUiArt.Pill, MenuTopOrder);
        s.Label(start.Transform, "Caption", "START", 34, LifeUiArt.Ink, TextAnchor.MiddleCenter, 0, 0, MenuTopOrder + 1);
        start.AddComponent<BoxCollider2D>().Size = new Vector2(2.56f, 0.96f);
        start.AddComponent<Animator>().Controller = LifeAnimations.Breathe();

        var sound = RoundButton(s, root.Transform, "SoundOption", cx - 2.85f, -2.65f, "Sound");
        Sprite(s.Node("SoundON", sound.Transform), LifeUiArt.SoundOn, MenuTopOrder + 1);
        var off = s.Node("SoundOFF", sound.Transform);
        Sprite(off, LifeUiArt.SoundOff, MenuTopOrder + 1);
        off.AddComponent<HideOnStart>();
        var sensor = RoundButton(s, root.Transform, "Menu_Sensor", cx - 1.55f, -2.65f, "Sensor");
        Sprite(s.Node("SensorIcon", sensor.Transform), LifeUiArt.Sensor, MenuTopOrder + 1);

        s.Label(root.Transform, "Hint", "Up / Down: row     Left / Right: value     Return: start", 17, LifeUiArt.Muted, TextAnchor.MiddleCenter, cx, -4.15f, MenuOrder + 2);

        // The preview avatar flies beside the menu in the chosen skin.
        var stage = s.Node("PreviewGlow", root.Transform, 4.3f, 0.5f);
        stage.Transform.LocalScale = new Vector3(5.5f, 5.5f, 1);
        Sprite(stage, LifeUiArt.Glow, MenuOrder, Color.White.WithAlpha(0.28f));
        var pick = AvatarObject(s, "AvatarPick", root.Transform, MenuTopOrder + 5);
        pick.Transform.LocalPosition = new Vector3(4.3f, 0.6f, 0);
        pick.Transform.LocalScale = new Vector3(2.3f, 2.3f, 1);
        pick.GetComponent<Avatar>()!.moveCamera = false;

        var menu = root.AddComponent<LifeMenu>();
        menu.options = rows;
        for (int i = 0; i < rows.Length; i++)
        {
            int row = i;
            rows[i].OnSelect.AddListener(() => menu.SetOption(row));
        }
        rows[0].OnChangeOption.AddListener(menu.UpdateAvatarMenuSize);
        rows[2].OnChangeOption.AddListener(menu.UpdateAvatarMenuSize);
        return menu;
    }

    /// <summary>
    /// One menu row: its look (BG, Frame_OFF, Lit, Icon), caption and value, minus and plus controls.
    /// A touch anywhere on the row hits the caption's wide collider; the controls sit in front of it.
    /// </summary>
    static MenuOption Row(WorldUi s, Transform parent, int index, float x, float y, string[] values)
    {
        const float w = 8.0f, h = 0.94f;
        var row = s.Node("Option_" + RowNames[index], parent, x, y);
        // Base orders inside a row; the row adds 100 or 200 for its look.
        Sliced(s.Node("BG", row.Transform), LifeUiArt.RowBack, new Vector2(w, h), 0);
        Sliced(s.Node("Frame_OFF", row.Transform), LifeUiArt.RowFrame, new Vector2(w, h), 1);
        Sliced(s.Node("Lit", row.Transform), LifeUiArt.RowLit, new Vector2(w, h), 2);
        var icon = s.Node("Icon", row.Transform, -w / 2 + 0.5f, 0);
        icon.Transform.LocalScale = new Vector3(0.58f, 0.58f, 1);
        Sprite(icon, LifeUiArt.RowIcon(index), 3, LifeUiArt.SeaGreen);
        var name = s.Label(row.Transform, "Name", RowNames[index], 27, Color.White, TextAnchor.MiddleLeft, -w / 2 + 0.95f, 0, 4);
        var hit = name.GameObject.AddComponent<BoxCollider2D>();
        hit.Size = new Vector2(w, h);
        hit.Offset = new Vector2(w / 2 - 0.95f, 0);
        s.Label(row.Transform, "Value", values[0], 29, Color.White, TextAnchor.MiddleCenter, 1.95f, 0, 5);
        Control(s, row.Transform, "Control-", 0.3f, true, 6);
        Control(s, row.Transform, "Control+", 3.6f, false, 7);
        var option = row.AddComponent<MenuOption>();
        option.allValues = values;
        return option;
    }

    static void Control(WorldUi s, Transform row, string name, float x, bool left, int order)
    {
        // In front of the row's own collider, so a press on it is the control's.
        var go = s.Node(name, row, x, 0, -0.1f);
        go.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1);
        Sprite(go, LifeUiArt.Chevron, order).FlipX = left;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1.1f, 1.4f);
    }

    static GameObject RoundButton(WorldUi s, Transform parent, string name, float x, float y, string caption)
    {
        var go = s.Node(name, parent, x, y);
        Sprite(go, LifeUiArt.RoundButton, MenuTopOrder);
        go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        s.Label(parent, name + "Label", caption, 15, LifeUiArt.Muted, TextAnchor.UpperCenter, x, y - 0.58f, MenuTopOrder);
        return go;
    }
}
