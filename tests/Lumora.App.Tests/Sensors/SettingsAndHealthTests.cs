/*
 * Checks how settings are read from and written to the host's data folder, and how LinkHealth
 * works out line rates. The settings tests write the file first and then touch
 * AppSettings.Current, which loads it on first use and keeps the instance until ResetForTests. The
 * file therefore has to be in place before that first access. The health test passes its own times
 * in seconds, so it needs neither frames nor waiting.
 */
using Lumora.Engine;

namespace Lumora.App.Tests.Sensors;

public sealed class SettingsAndHealthTests : SensorTest
{
    string SettingsPath => AppSettings.PathIn(Host.DataPath);

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void A_missing_or_broken_file_gives_the_defaults_and_one_warning(string? text)
    {
        // The null case writes nothing and so stands for the missing file.
        if (text != null) File.WriteAllText(SettingsPath, text);
        using var log = Log.Capture();

        var s = AppSettings.Current;
        // The second access must hand back the loaded settings without reading again, or the
        // warning count below would be two.
        _ = AppSettings.Current;

        Assert.Equal("localhost", s.TcpHost);
        Assert.Equal(7492, s.TcpPort);
        Assert.Equal("", s.PingHost);
        Assert.Equal("auto", s.InputMode);
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Unusable_values_fall_back_one_by_one_and_the_rest_is_kept()
    {
        // Port 70000 is above 65535 and volume 3 is out of range, so both take defaults. The
        // others are usable after tidying: the serial port is trimmed, the mode lowercased, and
        // the quoted "1600" read as a number.
        File.WriteAllText(SettingsPath, """
            { "TcpHost": "tool.lan", "TcpPort": 70000, "SerialPort": " /dev/ttyUSB1 ", "InputMode": "Keyboard",
              "MusicVolume": 3, "WindowWidth": "1600", // comments and trailing commas are fine
            }
            """);
        using var log = Log.Capture();

        var s = AppSettings.Current;

        Assert.Equal("tool.lan", s.TcpHost);
        Assert.Equal(7492, s.TcpPort);
        Assert.Equal("/dev/ttyUSB1", s.SerialPort);
        Assert.Equal("keyboard", s.InputMode);
        Assert.Equal(0.8f, s.MusicVolume);
        Assert.Equal(1600, s.WindowWidth);
        // Both rejected values share a single warning.
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("TcpPort, MusicVolume", warning.Message);
    }

    [Fact]
    public void A_value_that_does_not_read_falls_back_alone_and_is_written_back_as_it_was()
    {
        File.WriteAllText(SettingsPath, """
            { "TcpHost": "tool.lan", "TcpPort": "seven", "MasterVolume": "loud", "EffectsVolume": 0.5,
              "WindowWidth": 1e10, "FontPath": 12, "Theme": { "dark": true } }
            """);
        using var log = Log.Capture();

        var s = AppSettings.Current;

        // 1e10 is a valid JSON number but too big for an int, and FontPath holds a number where
        // text is wanted; each takes its default while EffectsVolume keeps 0.5.
        Assert.Equal(("tool.lan", 7492, 1f, 0.5f, 1280, ""), (s.TcpHost, s.TcpPort, s.MasterVolume, s.EffectsVolume, s.WindowWidth, s.FontPath));
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.EndsWith("has unusable values for TcpPort, MasterVolume, WindowWidth, FontPath; those use the defaults.", warning.Message);

        // The panel saves a new host: what the program could not read stays as the user wrote it.
        s.TcpHost = "10.0.0.9";
        // Assigning a value replaces the unreadable text, so "loud" becomes 0.25. TcpPort is not
        // assigned and goes back as "seven", not as the default 7492 in use.
        s.MasterVolume = 0.25f;
        Assert.True(s.Save());
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(SettingsPath));
        var root = saved.RootElement;
        Assert.Equal("10.0.0.9", root.GetProperty("TcpHost").GetString());
        Assert.Equal("seven", root.GetProperty("TcpPort").GetString());
        Assert.Equal(0.25, root.GetProperty("MasterVolume").GetDouble());
        // The raw text is compared because the spelling has to survive, not just the number.
        Assert.Equal("1e10", root.GetProperty("WindowWidth").GetRawText());
        Assert.Equal(12, root.GetProperty("FontPath").GetInt32());
        // A key the settings do not know is carried through the save as well.
        Assert.True(root.GetProperty("Theme").GetProperty("dark").GetBoolean());
    }

    /// <summary>
    /// A host of 300 characters is refused alone, so port 9000 is still read. One of 1,048,576
    /// characters makes the file itself too big, and the port falls back to 7492 too.
    /// </summary>
    [Theory]
    [InlineData(300, true)]
    [InlineData(1 << 20, false)]
    public void Long_texts_and_big_files_are_refused(int hostLength, bool fileReads)
    {
        string text = "{ \"TcpHost\": \"" + new string('h', hostLength) + "\", \"TcpPort\": 9000 }";
        File.WriteAllText(SettingsPath, text);

        var s = AppSettings.Current;

        Assert.Equal("localhost", s.TcpHost);
        Assert.Equal(fileReads ? 9000 : 7492, s.TcpPort);
        s.SerialPort = "/dev/ttyUSB3";
        Assert.True(s.Save());
        // A file refused as a whole is copied aside before the save replaces it; one that reads
        // needs no copy.
        var kept = Directory.GetFiles(Host.DataPath, AppSettings.FileName + ".damaged-*");
        if (fileReads) Assert.Empty(kept);
        else Assert.Equal(text, File.ReadAllText(Assert.Single(kept)));
        AppSettings.ResetForTests();
        Assert.Equal("/dev/ttyUSB3", AppSettings.Current.SerialPort);
    }

    [Fact]
    public void Saved_settings_come_back()
    {
        var s = AppSettings.Current;
        s.TcpHost = "10.1.2.3";
        s.TcpPort = 9000;
        s.SerialPort = "/dev/ttyACM0";
        Assert.True(s.Save());
        AppSettings.ResetForTests();

        var back = AppSettings.Current;
        // A different instance proves that the values below came from the disk.
        Assert.NotSame(s, back);
        Assert.Equal(("10.1.2.3", 9000, "/dev/ttyACM0"), (back.TcpHost, back.TcpPort, back.SerialPort));
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Fact]
    public void Health_counts_the_last_five_seconds_and_the_time_since_the_last_line()
    {
        var h = new LinkHealth();
        h.Reset(10);
        Assert.Equal("no lines yet", h.Describe(10));
        Assert.Null(h.SecondsSinceLast(10));

        // 20 lines a second for 8 seconds, then silence.
        for (int i = 1; i <= 160; i++) h.Add(10 + i * 0.05);
        // The window from 13 to 18 holds about 100 lines, and 100 / 5 s = 20.
        Assert.Equal(20, h.LinesPerSecond(18), 1);
        Assert.Equal("20.0 lines/s, last 0.0 s ago", h.Describe(18));
        // The window now starts at 15.5 and the lines stop at 18: about 50 / 5 s = 10.
        Assert.Equal(10, h.LinesPerSecond(20.5), 1);
        Assert.Equal(2.5, h.SecondsSinceLast(20.5)!.Value, 6);
        // The last line, at 18, has just left the window, which begins at 18.01.
        Assert.Equal(0, h.LinesPerSecond(23.01));
        Assert.Equal(160, h.Total);

        // A young link is measured over its age, not over five seconds.
        h.Reset(100);
        h.Add(100.5, 10);
        // Ten lines at an age of 0.5 s give 10 and not 20, as the age counts as at least one
        // second. At 102 it is 20 lines over 2 s, again 10.
        Assert.Equal(10, h.LinesPerSecond(100.5));
        h.Add(102, 10);
        Assert.Equal(10, h.LinesPerSecond(102));
    }
}
