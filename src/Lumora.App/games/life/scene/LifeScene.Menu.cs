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

    /// <summary>The menu's and the score screen's type scale and room, in the game's colours.</summary>
    static readonly Theme Screens = Look with { Display = 62, Title = 42, Heading = 30, Body = 27, Small = 17, Caption = 15, Spacing = 13 };

    // The menu panel stands left of the preview avatar; in a portrait view it fills the width and the
    // preview flies above it.
    static readonly Vector2 MenuSize = new(8.9f, 9.3f);
    const float MenuX = -3.75f, OptionHeight = 0.94f;
    static readonly Vector2 PreviewAt = new(4.3f, 0.5f), PreviewTallOffset = new(0, -1.25f);

    /// <summary>The menu's key hint; its second line names where the way out leads.</summary>
    public static string MenuHint(bool mission)
        => "Up / Down: row     Left / Right: value     Return: start\nBackspace: " + (mission ? "leave the mission for its end screen" : "back to the sensor panel");

    /// <summary>The caption under the sensor button: in a mission it leaves for the mission end.</summary>
    public static string SensorCaption(bool mission) => mission ? "Leave" : "Sensor";

    static LifeMenu Menu(WorldUi world, Transform camera, bool mission)
    {
        var s = new WorldUi(world.Scene, Screens, world.UnitsPerPixel);
        var t = s.Theme;
        var root = s.Overlay(camera, LifeNames.LifeMenu);
        var panel = s.Panel(root.Transform, "Panel", MenuSize, Edge.Left, MenuX, 0, MenuOrder, LifeUiArt.Panel);
        var stack = s.Stack(panel);
        s.Label(stack.Next(s.Units(t.Display)), "Title", "Life", t.Display, t.Ink, TextAnchor.MiddleCenter, MenuOrder + 2);
        s.Label(stack.Next(s.Units(t.Small)), "Subtitle", "Fly up with a rising score, dive with a falling one", t.Small, t.Muted, TextAnchor.MiddleCenter, MenuOrder + 2);
        stack.Space(s.Units(t.Spacing));

        string[][] values = [LifeCreatures.SkinNames, ChallengeValues, TimeValues(), RouteValues];
        var rows = new MenuOption[4];
        for (int i = 0; i < 4; i++) rows[i] = Option(s, stack.Row("Option_" + RowNames[i], OptionHeight), i, values[i]);

        // Sound and sensor on the left, start on the right, under the rows.
        var bar = s.Row(stack.Space(s.Units(t.Padding)).Next(LifeUiArt.Pill.WorldSize.Y), inset: t.Padding);
        float round = LifeUiArt.RoundButton.WorldSize.X;
        var sound = s.Button(bar.Left(round), "SoundOption", LifeUiArt.RoundButton, MenuTopOrder, "Sound", round: true, captionBelow: true);
        Sprite(s.Node(ObjectNames.SoundOn, sound.Transform), LifeUiArt.SoundOn, MenuTopOrder + 1);
        var off = s.Node(ObjectNames.SoundOff, sound.Transform);
        Sprite(off, LifeUiArt.SoundOff, MenuTopOrder + 1);
        off.AddComponent<HideOnStart>();
        var sensor = s.Button(bar.Left(round), "Menu_Sensor", LifeUiArt.RoundButton, MenuTopOrder, SensorCaption(mission), round: true, captionBelow: true);
        Sprite(s.Node("SensorIcon", sensor.Transform), LifeUiArt.Sensor, MenuTopOrder + 1);
        var start = s.Button(bar.Right(LifeUiArt.Pill.WorldSize.X), "Menu_Start", LifeUiArt.Pill, MenuTopOrder, "START");
        start.AddComponent<Animator>().Controller = LifeAnimations.Breathe();

        s.Label(stack.Last(s.Units(t.Small * 2.4f)), "Hint", MenuHint(mission), t.Small, t.Muted, TextAnchor.MiddleCenter, MenuOrder + 2);

        // The preview avatar flies beside the menu in the chosen skin; its glow stays behind the panel.
        var preview = s.Node("Preview", root.Transform, Edge.Right, PreviewAt.X, PreviewAt.Y, fitWidth: MenuSize.X);
        preview.GetComponent<CameraEdge>()!.Tall = (Edge.Top, PreviewTallOffset);
        var stage = s.Node("PreviewGlow", preview.Transform);
        stage.Transform.LocalScale = new Vector3(5.5f, 5.5f, 1);
        Sprite(stage, LifeUiArt.Glow, MenuOrder - 1, Color.White.WithAlpha(0.28f));
        var pick = AvatarObject(s, LifeNames.AvatarPick, preview.Transform, MenuTopOrder + 5);
        pick.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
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
    static MenuOption Option(WorldUi s, WorldBox row, int index, string[] values)
    {
        const float iconWidth = 1.0f, controlWidth = 0.8f, valueWidth = 3.0f;
        var t = s.Theme;
        // Base orders inside a row; the row adds 100 or 200 for its look.
        Sliced(s.Node(ObjectNames.RowBack, row), LifeUiArt.RowBack, row.Size, 0);
        Sliced(s.Node(ObjectNames.RowFrame, row), LifeUiArt.RowFrame, row.Size, 1);
        Sliced(s.Node(ObjectNames.RowLit, row), LifeUiArt.RowLit, row.Size, 2);
        var across = s.Row(row, spacing: 0);
        var icon = s.Node(ObjectNames.RowIcon, across.Left(iconWidth));
        icon.Transform.LocalScale = new Vector3(0.58f, 0.58f, 1);
        Sprite(icon, LifeUiArt.RowIcon(index), 3, LifeUiArt.SeaGreen);
        var plus = across.Right(controlWidth);
        var value = across.Right(valueWidth);
        var minus = across.Right(controlWidth);
        var name = s.Label(across.Rest, ObjectNames.RowName, RowNames[index], t.Body, Color.White, TextAnchor.MiddleLeft, 4);
        var hit = name.GameObject.AddComponent<BoxCollider2D>();
        hit.Size = row.Size;
        var at = name.Transform.LocalPosition;
        hit.Offset = row.Center - new Vector2(at.X, at.Y);
        s.Label(value, ObjectNames.RowValue, values[0], t.Heading, Color.White, TextAnchor.MiddleCenter, 5);
        Control(s, minus, ObjectNames.RowMinus, true, 6);
        Control(s, plus, ObjectNames.RowPlus, false, 7);
        var option = row.Transform.GameObject.AddComponent<MenuOption>();
        option.allValues = values;
        return option;
    }

    /// <summary>A chevron whose whole slot takes the press, in front of the row's own collider.</summary>
    static void Control(WorldUi s, WorldBox slot, string name, bool left, int order)
    {
        const float glyph = 0.62f;
        var go = s.Node(name, slot, z: -0.1f);
        go.Transform.LocalScale = new Vector3(glyph, glyph, 1);
        Sprite(go, LifeUiArt.Chevron, order).FlipX = left;
        go.AddComponent<BoxCollider2D>().Size = slot.Size / glyph;
    }
}
