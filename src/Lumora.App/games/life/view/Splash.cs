/*
 * Tints the splash and the water with one of four level colours through SetColor, and plays the
 * splash animation and its sound on Act.
 */
using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>The splash where the avatar crosses the water, tinted per level with the water.</summary>
public class Splash : Component
{
    public Animator? animator;
    public SpriteRenderer? sprite;
    public Color color1 = Color.FromBytes(32, 161, 137);
    public Color color2 = Color.FromBytes(17, 213, 235);
    public Color color3 = Color.FromBytes(251, 202, 144);
    public Color color4 = Color.FromBytes(139, 176, 60);
    public GameObject? Water;
    public AudioManager? Audio;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        sprite = GetComponent<SpriteRenderer>();
        Water = Host.Need(LifeNames.Water);
        Audio = Host.Need<AudioManager>(ObjectNames.GameAudio);
    }

    public void SetColor(int level)
    {
        Color? c = level switch { 1 => color1, 2 => color2, 3 => color3, 4 => color4, _ => null };
        // A level outside 1 to 4 gives null, and both sprites keep the colour they had.
        if (c is not { } col) return;
        if (sprite != null) sprite.Color = col;
        var water = Water?.GetComponent<SpriteRenderer>();
        // The water takes only the red, green and blue; its alpha is set to 30/255, about 0.12, so
        // it stays a faint tint over what lies behind.
        if (water != null) water.Color = new Color(col.R, col.G, col.B, 30f / 255f);
    }

    public void Act()
    {
        animator?.SetTrigger("goSplash");
        Audio?.Play("FX_Splash_Dive");
    }
}
