using System.Numerics;
using Global;
using Lumora.Engine;

namespace Asteroid;

/// <summary>
/// The aiming sight: a disc ("Mira_Area") that lights while a countdown runs, the seconds left
/// ("Mira_Counter", red and blinking in the last four seconds, faster in the last two) and an energy
/// bar ("Mira_Energy") that the readings fill. It grows with the camera's zoom.
/// </summary>
public class Mira : Component
{
    public const string ObjectName = "Mira", AreaName = "Mira_Area", CounterName = "Mira_Counter", EnergyName = "Mira_Energy";

    public static readonly Color Red = new(0.8f, 0, 0, 0.6f);
    public static readonly Color White = new(1, 1, 1, 0.7f);
    public static readonly Color White2 = new(1, 1, 1, 0.25f);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    public SpriteRenderer area = null!;
    public TextMesh number = null!;
    public GameObject energy = null!;
    public float time;
    public bool hideNumber;

    protected override void OnCreate()
    {
        area = Transform.Need<SpriteRenderer>(AreaName);
        number = Transform.Need<TextMesh>(CounterName);
        energy = Transform.Need(EnergyName).GameObject;
    }

    protected override void OnStart() => Hide();

    public void Show()
    {
        hideNumber = false;
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        time = 0;
        GameObject.SetActive(false);
    }

    public void SetEnergy(float value)
    {
        energy.Transform.LocalScale = new Vector3(1, value, 1);
    }

    public void SetScale(float zoom)
    {
        float s = AsteroidRules.SightScale(zoom);
        Transform.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>The seconds the number shows: the countdown rounded up, never more than 9.</summary>
    public float Shown => MathF.Ceiling(time);

    // The ten texts the number can show, made once: the countdown writes one every step.
    static readonly string[] Digits = [.. Enumerable.Range(0, 10).Select(i => KitFormat.Number(i))];
    float shownNumber = float.NaN;

    protected override void OnFixedUpdate()
    {
        time = Math.Clamp(time, 0f, 9f);
        if (Shown != shownNumber)
        {
            shownNumber = Shown;
            number.Text = Digits[(int)shownNumber];
        }
        if (time > 0)
        {
            Paint(area, White2);
            Paint(number, White);
        }
        if (time > 2 && time <= 4 && time % 0.5f > 0.25f) Paint(number, Red);
        if (time > 0 && time <= 2 && time % 0.25f > 0.125f) Paint(number, Red);
        if (time <= 0)
        {
            time = 0;
            SetEnergy(0);
            Paint(area, Transparent);
            Paint(number, Transparent);
        }
        if (hideNumber) Paint(number, Transparent);
    }

    static void Paint(Renderer r, Color c) => r.Color = c;
}
