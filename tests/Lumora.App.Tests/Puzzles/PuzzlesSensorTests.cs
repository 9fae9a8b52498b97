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
        Assert.Equal(PuzzlesScene.SensorHint, Host.Get<Lumora.Engine.UI.UiText>(PuzzleNames.KeyHint).Text);

        // Full attention: the first reading solves the piece.
        AppProtocol.Instance!.InputAI = 1f;
        Host.Tap(Key.Return);
        Run(2);
        WaitFor("a piece comes into play", () => { AppProtocol.Instance!.InputIndex += 1; return Gm.countDown; }, 1000);
        Run(1);
        Assert.Equal(439f, Gm.points);

        // Half attention, samples flowing: each reading adds 0.5 × 100 × 0.1; the test keys do nothing.
        AppProtocol.Instance.InputAI = 0.5f;
        WaitFor("the next piece comes into play", () => { AppProtocol.Instance!.InputIndex += 1; return Gm.countDown; }, 1000);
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

    /// <summary>
    /// Three readings of a fresh piece, 0.1 s apart, at challenge 1 (goal 70): 0.35 alone averages 35
    /// (half the goal); then 0 brings the average over two readings to 17.5 (a quarter); then 1 to
    /// 13.5 / 0.3 = 45 (9/14 of the goal).
    /// </summary>
    static readonly (float Attention, float Share)[] Readings = [(0.35f, 0.5f), (0f, 0.25f), (1f, 9f / 14f)];

    [Theory]
    [InlineData("Puzzle_03")]   // the close selector: its energy bar fills
    [InlineData("Puzzle_01")]   // the open mode: its status panel swells and the meter in it fills
    public void Each_reading_shows_the_piece_s_share_of_the_goal_on_the_mode_s_meter(string scene)
    {
        AppProtocol.Instance = new AppProtocol();
        Open(scene, inputMode: "sensor");
        AppProtocol.Instance!.InputAI = Readings[0].Attention;
        Host.Tap(Key.Return);
        Run(2);
        WaitFor("a piece comes into play", () => { AppProtocol.Instance!.InputIndex += 1; return Gm.countDown; }, 1000);
        var energy = Host.Get(PuzzleNames.CloseSelector + "/" + PuzzleNames.CloseSelectorMask + "/" + PuzzleNames.CloseSelectorEnergy).Transform;
        var inner = Host.Get<Lumora.Engine.UI.RectTransform>("OpenStatus/inner");
        var fill = Host.Get(PuzzleNames.OpenStatus + "/" + PuzzleNames.OpenStatusInner + "/" + PuzzleNames.OpenStatusMeter + "/" + PuzzleNames.OpenStatusFill).Transform;
        for (int i = 0; i < Readings.Length; i++)
        {
            AppProtocol.Instance!.InputAI = Readings[i].Attention;
            // The first reading comes with the piece's first step, each next one five steps (0.1 s) later.
            Run(i == 0 ? 1 : 5);
            float share = Readings[i].Share;
            if (Gm.focusMode == PuzzleRules.CloseMode)
                Assert.Equal(share, energy.LocalScale.Y, 0.0001f);
            else
            {
                Assert.Equal(600f + 41f * share, inner.SizeDelta.X, 0.001f);
                Assert.Equal(325f + 35f * share, inner.SizeDelta.Y, 0.001f);
                Assert.Equal(share, fill.LocalScale.X, 0.001f);
            }
        }
        Assert.True(Gm.countDown, "the piece is still being played");
    }
}
