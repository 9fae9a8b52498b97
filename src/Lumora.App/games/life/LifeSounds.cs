using Global;
using Lumora;
using Lumora.Engine;
using static Global.Instruments;

namespace LifeGame;

/// <summary>The game's sounds: the four level themes on the music group, the effects on theirs, both at the user's volumes.</summary>
public static class LifeSounds
{
    /// <summary>The music of each level, level 1 first.</summary>
    public static readonly string[] Themes = ["Theme01", "Theme02", "Theme03", "Theme04"];

    public static void AddGameAudio(Scene s)
    {
        var settings = AppSettings.Current;
        var mixer = new AudioMixer("Life");
        var music = mixer.AddGroup("Music");
        var effects = mixer.AddGroup("Effects");
        music.VolumeDb = ToDb(settings.MusicVolume);
        effects.VolumeDb = ToDb(settings.EffectsVolume);
        var table = new List<Sound>();
        foreach (var theme in Themes)
            table.Add(new Sound(SoundBank.Get(theme), music, loop: true));
        table.Add(new Sound(SoundBank.Get("FX_Good"), effects));
        table.Add(new Sound(SoundBank.Get("FX_Splash_Dive"), effects));
        // One gurgle per bubble, never piled up: it plays once and is not restarted while it sounds.
        table.Add(new Sound(SoundBank.Get("FX_UnderWater"), effects, loop: false, nonStop: true));
        AudioManager.Add(s.CreateObject(ObjectNames.GameAudio), [.. table]);
    }

    static float ToDb(float volume) => volume <= 0.0001f ? Decibels.Silent : 20f * MathF.Log10(volume);

    /// <summary>The sounds only this game plays, which its module adds to the bank.</summary>
    internal static IEnumerable<BankSound> Bank =>
    [
        BankSound.Effect("FX_Splash_Dive", SplashDive), BankSound.Ambience("FX_UnderWater", UnderWater),
    ];

    // Diving in: a deeper splash, a thump, then bubbles rising.
    static SynthRecipe SplashDive()
    {
        var r = New()
            .Add(NoiseHit(0.9f, 1f, 0, 0.005f) with { LowPass = 3000, LowPassEnd = 350 })
            .Add(Hit(Waveform.Sine, 150, 0.3f, 0.8f) with { EndFrequency = 60 });
        var rnd = new Random(5);
        for (int i = 0; i < 8; i++)
        {
            float f = 300 + (float)rnd.NextDouble() * 300;
            r.Add(Hit(Waveform.Sine, f, 0.08f, 0.3f, 0.004f) with { EndFrequency = f * 2.4f }, 0.3 + i * 0.09 + rnd.NextDouble() * 0.05);
        }
        return r.Normalize(0.7f);
    }

    static SynthRecipe UnderWater()
    {
        var r = New().Loop(5.0)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 320, Volume = 0.7f }, 0.6f)
            .Drone(new Tone { Frequency = 55, VibratoRate = 0.4f, VibratoDepth = 0.3f, Volume = 0.15f });
        var rnd = new Random(17);
        for (int i = 0; i < 10; i++)
        {
            float f = 250 + (float)rnd.NextDouble() * 350;
            r.Add(Hit(Waveform.Sine, f, 0.09f, 0.25f, 0.005f) with { EndFrequency = f * 2f, LowPass = 1200 }, rnd.NextDouble() * 5.0);
        }
        return r.Normalize(0.5f);
    }
}
