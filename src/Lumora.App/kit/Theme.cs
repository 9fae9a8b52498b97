using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// The shared look: colours, the type scale (canvas pixels) and corner radii. <see cref="Panel"/> is
/// the calm slate of the sensor panel and its dialogs; <see cref="Game"/> the kit's deep blue and teal
/// for game menus and score panels. A game with its own palette derives one with <c>with { ... }</c>.
/// </summary>
public sealed record Theme
{
    public Color Backdrop { get; init; }
    public Color BackdropLow { get; init; }
    public Color Card { get; init; }
    public Color CardEdge { get; init; }
    public Color Field { get; init; }
    public Color Glass { get; init; }
    public Color Ink { get; init; }
    public Color Muted { get; init; }
    public Color Faint { get; init; }
    public Color Accent { get; init; }
    public Color AccentDeep { get; init; }
    /// <summary>Text on an accent plate.</summary>
    public Color OnAccent { get; init; }
    public Color Calm { get; init; }
    public Color Warm { get; init; }
    public Color Alarm { get; init; }

    public float Display { get; init; } = 42;
    public float Title { get; init; } = 34;
    public float Heading { get; init; } = 20;
    public float Body { get; init; } = 18;
    public float Small { get; init; } = 15;
    public float Caption { get; init; } = 13;

    /// <summary>Room between the items of a group and inside a panel's edge, in canvas pixels.</summary>
    public float Spacing { get; init; } = 12;
    public float Padding { get; init; } = 24;

    public float CardRadius { get; init; } = 14;
    public float ControlRadius { get; init; } = 8;
    public float FieldRadius { get; init; } = 6;

    /// <summary>Sliced picture of a glass panel in the world (set by games that paint one).</summary>
    public Func<Sprite>? WorldGlass { get; init; }

    public static readonly Theme Panel = new()
    {
        Backdrop = Color.Hex("#151d27"),
        BackdropLow = Color.Hex("#0f151c"),
        Card = Color.Hex("#1f2a36"),
        CardEdge = Color.Hex("#2c3a49"),
        Field = Color.Hex("#121a23"),
        Glass = Color.Hex("#1f2a36e0"),
        Ink = Color.Hex("#e6edf3"),
        Muted = Color.Hex("#93a4b5"),
        Faint = Color.Hex("#5f7183"),
        Accent = Color.Hex("#3fb8a9"),
        AccentDeep = Color.Hex("#2a8f84"),
        OnAccent = Color.Hex("#e6edf3"),
        Calm = Color.Hex("#2e3d4d"),
        Warm = Color.Hex("#e0a458"),
        Alarm = Color.Hex("#e07a6a"),
    };

    public static readonly Theme Game = Panel with
    {
        Card = KitArt.Panel,
        Glass = KitArt.Panel,
        Ink = KitArt.Paper,
        Accent = KitArt.Teal,
        AccentDeep = KitArt.Teal,
        OnAccent = KitArt.Ink,
        Warm = KitArt.Amber,
        Calm = Color.Hex("#ffffff26"),
        CardRadius = 18,
        ControlRadius = 20,
    };
}
