using Lumora.Scenes;
using Global;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.Sensors;

/// <summary>Options of one run against the settings kept for the next; the input mode chosen on the panel.</summary>
public sealed class RunOptionTests : SensorTest
{
    string Caption => Host.Get<UiText>(SensorPanelNames.InputModeLabel).Text;

    [Fact]
    public void Options_hold_for_their_run_only_and_the_mode_chosen_on_the_panel_is_kept()
    {
        WriteSettings(s => s.InputMode = "sensor");
        Lumora.Desktop.Program.Configure(Host.Engine, new Lumora.Desktop.Options { Input = "keyboard", Simulation = true });
        Boot();
        Host.RunFrame();
        Assert.True(P.IsSimulation);
        Assert.False(InputModes.SensorPlay());
        Assert.Equal("Games play on the keys (this run only)", Caption);

        // Anything the panel saves leaves the run's options out of the file.
        Host.ClickOn(SensorPanelNames.LoopSimulation);
        Host.RunFrame();
        var saved = AppSettings.Load(Host.DataPath);
        Assert.Equal(("sensor", true), (saved.InputMode, saved.LoopSimulation));

        // A mode chosen on the panel holds from now on and is kept.
        Host.ClickOn("InputMode_auto");
        Host.RunFrames(2);
        Assert.Equal("auto", AppSettings.Load(Host.DataPath).InputMode);
        Assert.Equal("Games: sensor while a source runs, else keys", Caption);
        Assert.True(InputModes.SensorPlay(), "auto with the simulation running plays on the sensor");
        Host.ClickOn("InputMode_keyboard");
        Host.RunFrames(2);
        Assert.Equal(("keyboard", "Games play on the keys"), (AppSettings.Load(Host.DataPath).InputMode, Caption));
    }

    public static TheoryData<bool, bool, bool> Loops => new()
    {
        // in a game, Loop on, still playing after its 50 s trace
        { false, false, false },
        { true, false, true },
        { false, true, true },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void The_simulation_never_runs_dry_during_a_game(bool inGame, bool loop, bool playing)
    {
        WriteSettings(s => s.LoopSimulation = loop);
        var m = Boot();
        m.StartSimulation();
        if (inGame) GameRun.StartFreePlay("Life", FlowScenes.SensorPanel);
        // 60 s of frames: the trace is about 50 s.
        Host.RunFrames(3000);
        float index = P.InputIndex;
        Host.RunFrames(50);
        Assert.Equal(playing, P.InputIndex > index);
        Assert.Equal(playing, m.SimulationLink.Text.StartsWith("Simulation looping, pass 2", StringComparison.Ordinal));
    }
}
