using Lumora.Engine;

namespace Lumora.Engine.Tests.Rendering;

/// <summary>Runs fontconfig stand-ins as shell scripts, so it needs a Unix system.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FontLocatorTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("lumora-fonts-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    string FontFile(string name)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, TinyFont.Bytes());
        return path;
    }

    /// <summary>A stand-in for fc-match: prints what it is given, or fails.</summary>
    string FakeFcMatch(string? prints, int exitCode = 0)
    {
        var path = Path.Combine(dir, "fc-match-" + Guid.NewGuid().ToString("N")[..6]);
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s' '{prints}'\nexit {exitCode}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void The_settings_font_comes_first()
    {
        var file = FontFile("Calm Sans.ttf");
        var font = FontLocator.Locate(file, fcMatch: FakeFcMatch(FontFile("Other.ttf")));
        Assert.Equal(file, font.Path);
        Assert.Equal("Calm Sans", font.Name);
    }

    [Fact]
    public void A_missing_settings_font_warns_and_the_system_font_takes_over()
    {
        var system = FontFile("System.otf");
        using var log = Log.Capture();
        var font = FontLocator.Locate(Path.Combine(dir, "gone.ttf"), fcMatch: FakeFcMatch(system));
        Assert.Equal(system, font.Path);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("gone.ttf"));
    }

    public static TheoryData<string> Unusable => new() { "missing program", "failing program", "Type 1 font", "nothing printed" };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void Without_a_usable_system_font_texts_use_the_built_in_one(string situation)
    {
        string fc = situation switch
        {
            "missing program" => Path.Combine(dir, "no-such-fc-match"),
            "failing program" => FakeFcMatch(FontFile("Fine.ttf"), exitCode: 1),
            "Type 1 font" => FakeFcMatch(FontFile("Old.pfb")),
            _ => FakeFcMatch(""),
        };
        var font = FontLocator.Locate(null, fc);
        Assert.Null(font.Path);
    }

    [Fact]
    public void The_real_fontconfig_gives_a_loadable_file_or_the_built_in_font()
    {
        var font = FontLocator.Locate();
        bool hasFontconfig = FontLocator.Query("fc-match", "sans-serif") is string p && File.Exists(p);
        if (hasFontconfig) Assert.True(File.Exists(font.Path), $"{font.Path} exists");
        else Assert.Null(font.Path);
    }
}
