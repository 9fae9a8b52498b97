/*
 * Checks how the input mode's name and a running source together choose between keyboard and
 * sensor play, and how the settings read that name. Keyboard play holds even with a source running
 * and sensor play even without one; auto follows the source, in either letter case.
 */
using Global;

namespace Lumora.App.Tests.Kit;

public sealed class InputModeTests : AppTest
{
    public static TheoryData<string, bool, bool> Modes => new()
    {
        // mode, a source running, sensor play
        { "keyboard", true, false },
        { "sensor", false, true },
        { "auto", false, false },
        { "auto", true, true },
        { "AUTO", true, true },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Auto_plays_on_the_sensor_only_while_a_source_runs(string mode, bool sourceRunning, bool sensor)
    {
        var state = StartUp();
        state.IsSimulation = sourceRunning;
        Assert.Equal(sensor, InputModes.SensorPlay(mode, state));
    }

    [Fact]
    public void The_settings_take_auto_by_default_and_fall_back_to_it_from_an_unknown_mode()
    {
        Assert.Equal("auto", new AppSettings().InputMode);
        // The port beside the unknown mode must survive, so the fallback replaces the mode alone.
        File.WriteAllText(AppSettings.PathIn(Folder), "{ \"InputMode\": \"joystick\", \"TcpPort\": 7000 }");
        var s = AppSettings.Load(Folder);
        Assert.Equal(("auto", 7000), (s.InputMode, s.TcpPort));
        File.WriteAllText(AppSettings.PathIn(Folder), "{ \"InputMode\": \"Keyboard\" }");
        Assert.Equal("keyboard", AppSettings.Load(Folder).InputMode);
    }
}
