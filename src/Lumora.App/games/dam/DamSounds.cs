using Global;
using Lumora;
using Lumora.Engine;

namespace DamGame;

/// <summary>The game's sounds, at the user's volumes.</summary>
public static class DamSounds
{
    /// <summary>
    /// "GameAudio": the two themes each in a mixer group whose volume is exposed under the theme's
    /// own name (the storm cross-fades them), the effects in a group of their own, at the user's volumes.
    /// </summary>
    public static AudioMixerGroup AddGameAudio(Scene s)
    {
        var settings = AppSettings.Current;
        var mixer = new AudioMixer("Dam");
        var music = mixer.AddGroup("Music");
        music.VolumeDb = Decibels.FromGain(settings.MusicVolume);
        var fx = mixer.AddGroup("Effects");
        fx.VolumeDb = Decibels.FromGain(settings.EffectsVolume);
        var table = new List<Sound>();
        foreach (var theme in new[] { GameManager.SunnyTheme, GameManager.RainyTheme })
        {
            var group = mixer.AddGroup(theme, music);
            mixer.ExposeVolume(theme, group);
            table.Add(new Sound(SoundBank.Get(theme), group, loop: true));
        }
        // The weather and the overflow are asked for every step; a request while they sound must not restart them.
        foreach (var name in new[] { "FX_Birds", "FX_Thunder", "FX_Water" })
            table.Add(new Sound(SoundBank.Get(name), fx, loop: true, nonStop: true));
        foreach (var name in new[] { "FX_Tick", "FX_Tick2", "FX_Tick3", "FX_Bubble", "FX_Build", "FX_BuildFail", "End_Good", "End_Bad", "End_Time" })
            table.Add(new Sound(SoundBank.Get(name), fx));
        AudioManager.Add(s.CreateObject(ObjectNames.GameAudio), [.. table]);
        return fx;
    }
}
