using Lumora.Engine;
using Puzzles;

namespace Lumora.App.Tests.PuzzlesGame;

/// <summary>Sensor play: the attention value comes from the feedback state, once per reading, while samples flow.</summary>
public sealed class PuzzlesSensorTests : PuzzlesSceneTest
{
    /// <summary>Runs frames, a new sample coming with each while <paramref name="flowing"/>.</summary>
    void Run(int frames, bool flowing = true)
    {
        for (int i = 0; i < frames; i++)
        {
            if (flowing) AppProtocol.Instance!.InputIndex += 1;
            Host.RunFrame();
        }
    }

    [Fact]
    public void The_sensor_s_attention_drives_the_piece_and_quiet_samples_stop_the_readings()
    {
        AppProtocol.Instance = new AppProtocol();
        Open("Puzzle_03", inputMode: "sensor");
        var bridge = Host.Get<GameInterface>(Global.GameBridge.ObjectName);
        Assert.True(bridge.sensorMode);
        Assert.Equal(PuzzlesScene.SensorHint, Host.Get<Lumora.Engine.UI.UiText>("KeyHint").Text);

        // Full attention: the first reading solves the piece.
        AppProtocol.Instance!.InputAI = 1f;
        Host.Tap(Key.Return);
        Run(2);
        Assert.True(Host.RunUntil(() => { AppProtocol.Instance!.InputIndex += 1; return Gm.countDown; }, 1000), "no piece came into play");
        Run(1);
        Assert.Equal(439f, Gm.points);

        // Half attention, samples flowing: each reading adds 0.5 × 100 × 0.1; the test keys do nothing.
        AppProtocol.Instance.InputAI = 0.5f;
        Assert.True(Host.RunUntil(() => { AppProtocol.Instance!.InputIndex += 1; return Gm.countDown; }, 1000));
        var piece = Gm.selectedPiece!;
        // The reading clock goes on from the last piece's: about 0.08 s to this piece's first reading.
        Run(6);
        Assert.Equal(5f, piece.AISum, 0.001f);
        Host.Tap(Key.E);
        Run(50);
        Assert.Equal(55f, piece.AISum, 0.001f);   // ten more readings in a second
        Assert.True(Gm.countDown);

        // No new sample for three seconds: the notice shows and the sum stands still.
        Run(155, flowing: false);
        Assert.True(Gm.NoSignal!.ActiveSelf);
        float sum = piece.AISum;
        Run(50, flowing: false);
        Assert.Equal(sum, piece.AISum);
        Run(10);
        Assert.False(Gm.NoSignal.ActiveSelf);
        Assert.True(piece.AISum > sum);
    }
}
