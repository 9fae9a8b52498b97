using Lumora.App.Tests.History;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.Sensors;

/// <summary>The signal check on the sensor panel, fed by the real sources.</summary>
public sealed class SignalPanelTests : SensorTest
{
    string Word => Host.Get<UiText>("SignalCard/SignalWord").Text;
    string Advice => Host.Get<UiText>("SignalCard/SignalAdvice").Text;

    [Fact]
    public void The_simulation_rates_good_every_second_and_no_signal_once_it_has_played_through()
    {
        var m = Boot();
        Assert.Equal((SignalWords.None, SignalCheck.StartAdvice), (Word, Advice));

        m.ToogleSimulation();
        Host.RunSeconds(SignalCheck.Settle + 1);
        // The trace plays for 999 / 20 = 50 s.
        for (int second = 3; second < 49; second++)
        {
            Assert.True(Word == SignalWords.Good, $"second {second}: {Word}, {Host.Get<UiText>("SignalCard/SignalReason").Text}");
            Host.RunSeconds(1);
        }
        Host.RunSeconds(6);
        Assert.Equal((SignalWords.None, SignalCheck.PowerAdvice), (Word, Advice));

        m.ToogleSimulation();
        Host.RunFrames(2);
        Assert.Equal((SignalWords.None, SignalCheck.StartAdvice), (Word, Advice));
    }

    [Fact]
    public void The_programs_own_stall_is_no_gap_in_the_readings_but_a_silent_source_is()
    {
        var m = Boot();
        m.ToogleSimulation();
        Host.RunSeconds(SignalCheck.Settle + 1);
        Assert.Equal(SignalWords.Good, Word);

        // A frame of 1.2 s, as a scene being built takes: the program read nothing meanwhile.
        Host.Engine.RunFrame(1.2f);
        for (int second = 0; second < 3; second++)
        {
            Host.RunSeconds(1);
            Assert.True(Word == SignalWords.Good, $"second {second} after the stall: {Word}, {Host.Get<UiText>("SignalCard/SignalReason").Text}");
        }

        // The same 1.2 s in ordinary frames with no line coming is the sensor's gap.
        var held = P.SavedLogFile.ToArray();
        P.SavedLogFile.Clear();
        Host.RunSeconds(1.2);
        foreach (var line in held) P.SavedLogFile.Enqueue(line);
        Host.RunSeconds(1.5);
        Assert.Equal(SignalWords.Check, Word);
        // From the last line before to the first after: 1.2 s and up to one line's 0.05 s.
        Assert.Matches(@"^A gap of 1\.[23] s", Host.Get<UiText>("SignalCard/SignalReason").Text);
    }

    [Fact]
    public void A_recording_with_a_lamp_shining_in_says_so_while_it_plays()
    {
        // Twelve seconds of rows: the middle six pinned at the top of the range.
        long t0 = SampleLogFixture.Ms(Start);
        var rows = Enumerable.Range(0, 240).Select(i => i is >= 60 and < 180
            ? SampleLogFixture.Row(t0 + 50 * i, 65535, 65535, 200, 200, 0, 200)
            : SampleLogFixture.Row(t0 + 50 * i, 1000 + i % 7, 2000 + i % 5, 100, 100, 0, 100));
        var path = SampleLogFixture.Write(Folder, "lamp.csv", rows);
        var m = Boot();
        m.ReadPath(path);
        Assert.True(FileOpened(m));

        Host.RunSeconds(2.5);
        Assert.Equal(SignalWords.Good, Word);
        Host.RunSeconds(4);
        Assert.Equal((SignalWords.Check, SignalCheck.ShadeAdvice), (Word, Advice));
    }
}
