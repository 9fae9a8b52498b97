/*
 * Plays the Dam from sensor data by writing control values into the shared AppProtocol and
 * announcing each sample through its input counter. With the tool's link marked as running, its
 * water, build and layer values steer the game; otherwise the progress score picks water or build,
 * and the game picks the layer. Further tests let the samples stop, and check how the input mode
 * and a running source decide between keyboard and sensor play.
 */
using Global;
using DamGame;
using Lumora.Engine;

namespace Lumora.App.Tests.Dam;

/// <summary>The Dam game played with a sensor: the tool's control values, a score-only sensor, and no data.</summary>
public sealed class DamSensorTests : DamSceneTest
{
    public DamSensorTests() : base("sensor") { }

    AppProtocol P => AppProtocol.Instance!;

    /// <summary>Frames in each of which a new sample arrives.</summary>
    void Samples(int frames)
    {
        // The raised counter is what marks a sample as new, even when its values are unchanged.
        // Running frames without it imitates a sensor that has gone silent.
        for (int i = 0; i < frames; i++)
        {
            P.InputIndex++;
            Host.RunFrame();
        }
    }

    [Fact]
    public void The_desktop_tools_values_drive_water_build_and_layer_and_the_test_keys_rest()
    {
        Assert.True(Host.Get<GameInterface>(GameBridge.ObjectName).sensorMode);
        Assert.Contains("Sensor play", Text(DamNames.KeyHint));
        P.IsSocket = true;
        StartGame();
        P.WaterTrigger = 1;
        P.TownPavement = 9.7f;
        Samples(3);
        Assert.True(Gm.runWaterBar);
        Assert.False(Gm.runBuildBar);
        // The layer tables stop at 5: a higher layer from the tool means the top one.
        Assert.Equal(5, Gm.buildLayer);
        Assert.Equal("5", Text(DamNames.BuildText));
        P.WaterTrigger = 0;
        // A trigger of 0.5 already counts as on, and a layer of 2.9 is cut down to 2, not rounded
        // to 3.
        P.BuildTrigger = 0.5;
        P.TownPavement = 2.9f;
        // Both keys act while the tool is playing: the state must stay in the game and the water
        // bar must stay off.
        Host.Tap(Key.I);
        HoldWater();
        Samples(2);
        Assert.Equal(GameManager.GameState, Gm.gameState);
        Assert.False(Gm.runWaterBar);
        Assert.True(Gm.runBuildBar);
        Assert.Equal(2, Gm.buildLayer);
    }

    /// <summary>
    /// Above 0.2 builds, below -0.2 lets water in, and the band between, both ends included, does
    /// neither.
    /// </summary>
    [Theory]
    // progress score, water, build
    [InlineData(0.5f, false, true)]
    [InlineData(-0.5f, true, false)]
    [InlineData(0.1f, false, false)]
    // The threshold itself is not past it.
    [InlineData(0.2f, false, false)]
    [InlineData(-0.2f, false, false)]
    [InlineData(0.20001f, false, true)]
    public void A_sensor_of_light_readings_alone_plays_by_its_progress_score(float score, bool water, bool build)
    {
        StartGame();
        P.InputProgress = score;
        Samples(2);
        Assert.Equal(water, Gm.runWaterBar);
        Assert.Equal(build, Gm.runBuildBar);
    }

    [Fact]
    public void An_alert_score_of_99_leaves_the_controls_as_they_were()
    {
        var bridge = Host.Get<GameInterface>(GameBridge.ObjectName);
        StartGame();
        // The order matters, since each alert is checked against the controls set before it. Read
        // as a plain score, the first 99 would switch water to build, and the closing -99 would
        // switch build to water.
        foreach (var (score, water, build) in new[] { (-0.5f, true, false), (99f, true, false), (0.5f, false, true), (99f, false, true), (-99f, false, true) })
        {
            P.InputProgress = score;
            Samples(2);
            Assert.Equal((water, build), (bridge.waterTrigger, bridge.buildTrigger));
            Assert.Equal((water, build), (Gm.runWaterBar, Gm.runBuildBar));
        }
    }

    [Fact]
    public void Without_tool_values_the_layer_is_the_lowest_dry_one_with_room()
    {
        StartGame();
        Samples(2);
        Assert.Equal(1, Gm.buildLayer);
        // Twelve houses leave layer 1 without room, so the target moves to 2. Layer 2 still has
        // room when the town's water reaches it, so the move to 3 comes from the flood alone.
        Build(1, 12);
        Samples(2);
        Assert.Equal(2, Gm.buildLayer);
        Gm.townWaterLevel = 0.4f;
        Samples(2);
        Assert.Equal(2, Gm.destructionLevel);
        Assert.Equal(3, Gm.buildLayer);
    }

    [Fact]
    public void Three_seconds_without_samples_show_the_notice_and_stop_the_readings()
    {
        StartGame();
        P.InputProgress = 0.5f;
        Samples(10);
        Assert.False(Shown(DamNames.SensorNotice + "/" + DamNames.SensorNoticePanel));
        Assert.True(Gm.runBuildBar);
        // 160 frames are 3.2 s without a sample, just past the limit. The score stays at 0.5
        // throughout, so the bar stops because the data is old, and two new samples start it
        // again.
        Host.RunFrames(160);
        Assert.True(Shown(DamNames.SensorNotice + "/" + DamNames.SensorNoticePanel));
        Assert.False(Gm.runBuildBar);
        Samples(2);
        Assert.False(Shown(DamNames.SensorNotice + "/" + DamNames.SensorNoticePanel));
        Assert.True(Gm.runBuildBar);
    }
}

/// <summary>Which way the Dam is played, from the input mode and the sources running as it opens.</summary>
public sealed class DamInputModeTests : AppTest
{
    /// <summary>
    /// "sensor" needs no running source, while "auto" turns to sensor play only with one.
    /// </summary>
    [Theory]
    [InlineData("keyboard", false, false)]
    [InlineData("sensor", false, true)]
    [InlineData("auto", false, false)]
    [InlineData("auto", true, true)]
    public void Keyboard_sensor_or_auto_by_a_running_source(string mode, bool sourceRunning, bool sensor)
    {
        AppSettings.Current = new AppSettings { InputMode = mode };
        try
        {
            // The settings are shared by the whole process, hence the reset in the finally block;
            // the source is marked before SensorPlay is asked, because "auto" reads it then.
            StartUp().IsSocket = sourceRunning;
            Assert.Equal(sensor, DamScene.SensorPlay());
        }
        finally { AppSettings.ResetForTests(); }
    }
}
