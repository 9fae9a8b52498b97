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
        if (text != null) File.WriteAllText(SettingsPath, text);
        using var log = Log.Capture();

        var s = AppSettings.Current;
        _ = AppSettings.Current;

        Assert.Equal("localhost", s.TcpHost);
        Assert.Equal(7492, s.TcpPort);
        Assert.Equal("", s.PingHost);
        Assert.Equal("sensor", s.InputMode);
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Unusable_values_fall_back_one_by_one_and_the_rest_is_kept()
    {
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
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("TcpPort, MusicVolume", warning.Message);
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
        Assert.Equal(20, h.LinesPerSecond(18), 1);
        Assert.Equal("20.0 lines/s, last 0.0 s ago", h.Describe(18));
        Assert.Equal(10, h.LinesPerSecond(20.5), 1);
        Assert.Equal(2.5, h.SecondsSinceLast(20.5)!.Value, 6);
        Assert.Equal(0, h.LinesPerSecond(23.01));
        Assert.Equal(160, h.Total);

        // A young link is measured over its age, not over five seconds.
        h.Reset(100);
        h.Add(100.5, 10);
        Assert.Equal(10, h.LinesPerSecond(100.5));
        h.Add(102, 10);
        Assert.Equal(10, h.LinesPerSecond(102));
    }
}
