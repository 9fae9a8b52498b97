using Asteroid;
using Lumora.Engine;

namespace Lumora.App.Tests.AsteroidGame;

/// <summary>Sensor play: the readings come from the feedback state through the bridge, and stop when its samples do.</summary>
public sealed class AsteroidSensorTests : AsteroidSceneTest
{
    readonly AppProtocol state;

    public AsteroidSensorTests() : base(inputMode: "sensor") => state = AppProtocol.Instance ?? StartUp();

    /// <summary>Frames with a new sample in each, as a source at 50 samples a second would give.</summary>
    void Samples(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            state.InputIndex += 1;
            Host.RunFrame();
        }
    }

    [Fact]
    public void The_bridge_readings_charge_the_sight_and_a_stalled_signal_takes_none_until_samples_flow_again()
    {
        var bridge = Host.Get<GameInterface>(Global.GameBridge.ObjectName);
        Assert.True(bridge.sensorMode);
        state.InputAI = 1f;
        state.InputProgress = 0.9f;
        StartGame(challenge: 1, timeOption: 2);
        Press(Key.Alpha1);   // the keyboard levels do nothing in sensor play

        Assert.Equal(2, Gm.focusLevel);

        for (int i = 0; i < 1000 && Gm.gameState != GameManager.StateCountdown; i++) Samples(1);
        Samples(5);
        // Full attention at the first reading, 0.1 s after the lock: 8.9 / 9 x 10 x 100 x 0.9.
        Assert.Equal((1f, 890f), (Gm.gameAsteroids, Gm.gamePoints));

        // The samples stop: 3 s later the notice shows, and the next lock takes no readings.
        var notice = Gm.NoSignal!;
        int quiet = 0;
        while (!notice.ActiveSelf && quiet < 500) { Host.RunFrame(); quiet++; }
        // Three seconds, give or take the frame the bridge takes to pass a sample on.
        Assert.Equal(3 / 0.02f, quiet, 2f);
        WaitFor("a second lock", () => Gm.gameState == GameManager.StateCountdown, 1000);
        Host.RunFrames(40);
        Assert.Equal(GameManager.StateCountdown, Gm.gameState);
        Assert.Equal((1f, 0f), (Gm.gameAsteroids, Energy));

        // Samples again: the notice goes and readings resume, but the quiet 0.8 s counts against the
        // mean: full attention lifts it to 80 % after 34 readings (10 n / (0.84 + 0.1 n) = 80).
        Samples(2);
        Assert.False(notice.ActiveSelf);
        int frames = 2;
        while (Gm.gameAsteroids < 2 && frames < 400) { Samples(1); frames++; }
        Assert.InRange(frames, 165, 185);
    }
}
