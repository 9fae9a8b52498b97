using System.Numerics;
using Global;
using Lumora.Engine;

namespace DamGame;

/// <summary>
/// One house slot: invisible until built, then it glows in with a flash that fades, turns rainy as
/// the storm grows, and sinks into its terrace when the water takes it.
/// </summary>
public class Building : Component
{
    /// <summary>Alpha lost per second by the appearance flash: gone in about 0.59 s.</summary>
    public const float FlashFade = 1.7f;
    /// <summary>Half-cosine rate of the sinking: down in about 0.36 s.</summary>
    public const float SinkSpeed = 1.4f;

    public bool active;
    public SpriteRenderer blink = null!, rain = null!, sun = null!, flash = null!;
    public bool blinking;
    public bool destroying;
    public float startTime;
    public Vector3 startPosition, endPosition, scorePosition;
    public AudioSource? sound;
    public AudioManager Audio = null!;
    public GameManager GameManager = null!;

    protected override void OnCreate()
    {
        blink = Child(0);
        rain = Child(1);
        sun = Child(2);
        flash = Child(3);
        sound = GetComponent<AudioSource>();
        Audio = Need<AudioManager>(ObjectNames.GameAudio);
        GameManager = Need<GameManager>(ObjectNames.GameManager);
        startPosition = Transform.LocalPosition;
        float height = sun.Bounds.Height;
        endPosition = new Vector3(startPosition.X, startPosition.Y - height, 0);
        scorePosition = new Vector3(startPosition.X, startPosition.Y + height - 0.2f, 0);
    }

    SpriteRenderer Child(int i) => Transform.GetChild(i).GameObject.GetComponent<SpriteRenderer>()!;

    protected override void OnStart() => Init();

    float Now => (float)Time.SinceStart;

    /// <summary>An empty slot: nothing shows, nothing runs.</summary>
    public void Init()
    {
        active = false;
        blinking = false;
        destroying = false;
        SetAlpha(blink, 0);
        SetAlpha(rain, 0);
        SetAlpha(sun, 0);
        SetAlpha(flash, 0);
    }

    public void Show()
    {
        Audio.Play("FX_Build");
        Transform.LocalPosition = startPosition;
        SetAlpha(blink, 1);
        SetAlpha(rain, 1);
        SetAlpha(sun, 1);
        SetAlpha(flash, 1);
        startTime = Now;
        blinking = true;
        active = true;
        // A slot still sinking from an earlier flood is built anew: it must stand where it is counted.
        destroying = false;
    }

    public void GoDestroy()
    {
        sound?.Play();
        startTime = Now;
        destroying = true;
        active = false;
    }

    protected override void OnUpdate()
    {
        var gm = GameManager;
        if (!gm.runGame) return;
        if (active) SetAlpha(rain, gm.stormFactor);
        if (blinking)
        {
            float alpha = 1 - FlashFade * (Now - startTime);
            if (alpha <= 0)
            {
                blinking = false;
                if (gm.totalHousesBuilt == DamRules.TotalHouses) gm.EndGameCompleted();
                alpha = 0;
            }
            SetAlpha(blink, alpha);
            SetAlpha(flash, alpha);
        }
        if (destroying)
        {
            float f = Math.Clamp(1 - MathF.Cos((Now - startTime) * SinkSpeed * MathF.PI), 0f, 1f);
            if (f >= 1)
            {
                Transform.LocalPosition = endPosition;
                SetAlpha(rain, 0);
                SetAlpha(sun, 0);
                destroying = false;
            }
            else Transform.LocalPosition = Vector3.Lerp(startPosition, endPosition, f);
        }
    }

    static void SetAlpha(SpriteRenderer s, float alpha) => s.Color = s.Color.WithAlpha(alpha);
}
