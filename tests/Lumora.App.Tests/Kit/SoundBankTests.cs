/*
 * Checks the sound bank as a whole: which names it holds, how loud and long its clips are, whether
 * its loops join, and what the command that exports them writes. The static constructor reads the
 * game module list before any test runs, because the bank must hold the games' sounds as well as
 * the kit's. Effects and MusicNames together are the expected contents, and the music rules on
 * looping and length walk MusicNames. The export test reads each written file back and compares it
 * with the clip in the bank.
 */
using Global;
using Lumora.Engine;

namespace Lumora.App.Tests.Kit;

public class SoundBankTests
{
    // The bank as the program has it: the kit's sounds and every registered game's.
    static SoundBankTests() => _ = Lumora.Scenes.GameModules.All;

    static readonly string[] Effects =
    [
        "FX_Tick", "FX_Tick2", "FX_Tick3", "FX_Focus", "FX_Flash", "FX_Good", "FX_Bad", "FX_Build", "FX_BuildFail",
        "FX_Birds", "FX_Thunder", "FX_Water", "FX_Bubble", "FX_AirMove", "FX_LockOn", "FX_Flying", "FX_Radio",
        "FX_Splash", "FX_Splash_Dive", "FX_UnderWater", "Laser", "AirExplosion", "GroundExplosion", "Reload", "Flames",
        "Flip_OK", "Flip_NOK", "MovingTo", "LockOn", "Victory", "End_Good", "End_Bad", "End_Time", "Sea",
        "FX_HouseFall",
    ];

    static readonly string[] MusicNames =
        ["Theme", "Theme_Finale", "Theme01", "Theme02", "Theme03", "Theme04", "DamTheme_Sunny", "DamTheme_Rainny"];

    [Fact]
    public void Every_sound_the_games_play_is_in_the_bank_with_a_real_audible_clip()
    {
        // Both sides are sorted, so the order of registration does not matter, but a missing,
        // extra or repeated name fails. A sound added to the bank has to be added to one of the
        // lists above.
        Assert.Equal(Effects.Concat(MusicNames).Order(), SoundBank.Names.Order());
        foreach (var name in SoundBank.Names)
        {
            var clip = SoundBank.Get(name);
            Assert.Equal(name, clip.Name);
            Assert.True(clip.LengthExact > 0, name);
            Assert.True(clip.Rms() > 0.02f, $"{name} is nearly silent (rms {clip.Rms()})");
            Assert.InRange(clip.Peak(), 0.3f, 1f);
            Assert.Same(clip, SoundBank.Get(name));   // made once
        }
        // Lookup is case-sensitive: FX_Tick is in the bank, yet its lower-case spelling throws
        // instead of finding it.
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("fx_tick"));
    }

    [Fact]
    public void Loops_join_without_a_click_and_music_runs_8_to_30_seconds()
    {
        foreach (var name in SoundBank.Names.Where(SoundBank.IsLoop))
        {
            var s = SoundBank.Get(name).Samples;
            // The largest step between neighbouring samples among the first and last 200 is the
            // yardstick for the seam. If those steps reach 0.02, the jump from the last sample
            // back to the first may be at most 0.03.
            float local = 0;
            for (int i = 1; i < 200; i++)
                local = MathF.Max(local, MathF.Max(MathF.Abs(s[i] - s[i - 1]), MathF.Abs(s[^i] - s[^(i + 1)])));
            float wrap = MathF.Abs(s[^1] - s[0]);
            Assert.True(wrap <= local * 1.5f, $"{name}: jump of {wrap} where it wraps, against steps of {local} around it");
        }
        Assert.All(MusicNames, n => Assert.True(SoundBank.IsLoop(n), n));
        Assert.All(MusicNames, n => Assert.InRange(SoundBank.Get(n).LengthExact, 8, 30));

        // The two dam tracks cross-fade, so they must stay in step; no two tracks are the same music.
        Assert.Equal(SoundBank.Get("DamTheme_Sunny").Frames, SoundBank.Get("DamTheme_Rainny").Frames);
        var openings = MusicNames.Select(n => SoundBank.Get(n).Samples[..SoundBank.SampleRate].ToArray()).ToList();
        for (int a = 0; a < openings.Count; a++)
            for (int b = a + 1; b < openings.Count; b++)
                Assert.False(openings[a].SequenceEqual(openings[b]), $"{MusicNames[a]} and {MusicNames[b]} open alike");
    }

    [Fact]
    public void Menu_ticks_are_short_because_menus_wait_for_them()
    {
        foreach (var tick in new[] { "FX_Tick", "FX_Tick2", "FX_Tick3" })
            Assert.InRange(SoundBank.Get(tick).LengthExact, 0.005, 0.25);
        Assert.False(SoundBank.IsLoop("FX_Tick3"));
    }

    [Fact]
    public void The_sounds_command_writes_every_sound_as_a_wav_and_prints_its_length()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lumora-sounds-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, SoundsCommand.Run(["--out", dir], output));
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            foreach (var name in SoundBank.Names)
            {
                var back = WavReader.Read(Path.Combine(dir, name + ".wav"));
                var clip = SoundBank.Get(name);
                Assert.Equal((clip.SampleRate, clip.Channels, clip.Frames), (back.SampleRate, back.Channels, back.Frames));
                // Loudness is compared within 0.001, which leaves room for rounding of the samples
                // in the file; the frame count above must match exactly.
                Assert.Equal(clip.Rms(), back.Rms(), 0.001f);
                // The space after the name keeps FX_Tick from being satisfied by the line of
                // FX_Tick2, and the invariant culture keeps the decimal point on any machine.
                Assert.Contains(lines, l => l.StartsWith(name + " ") && l.Contains(clip.LengthExact.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s"));
            }

            var usage = new StringWriter();
            // Exit code 2 marks wrong usage, both with no arguments and with an option that lacks
            // its value; success is 0.
            Assert.Equal(2, SoundsCommand.Run([], usage));
            Assert.Contains("--out DIR", usage.ToString());
            Assert.Equal(2, SoundsCommand.Run(["--out"], new StringWriter()));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
