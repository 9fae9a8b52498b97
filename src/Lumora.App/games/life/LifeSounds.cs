using Global;
using Lumora;
using Lumora.Engine;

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
}
