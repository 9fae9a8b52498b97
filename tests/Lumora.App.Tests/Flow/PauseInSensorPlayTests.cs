/*
 * Plays a Dam mission on one of two data sources, pauses it for five seconds and then searches the
 * session's log for missing rows. The test moves through the screens with MissionDrive, taps keys
 * on the shared host and brackets the pause with two readings of the test clock. The log is read
 * last, once the mission has been ended and left.
 */
using System.Globalization;
using Lumora.App.Tests.Sensors;
using DamGame;
using Lumora.Engine;

namespace Lumora.App.Tests.Flow;

/// <summary>A pause in a mission played on a real source: the source reads on, the log has no gap, no notice shows.</summary>
public sealed class PauseInSensorPlayTests : SensorTest
{
    [Theory]
    [InlineData("simulation")]
    [InlineData("desktop tool")]
    public void A_five_second_pause_leaves_no_gap_in_the_sample_log_and_shows_no_notice(string source)
    {
        using var drive = new MissionDrive(Host, Clock);
        if (source == "simulation")
        {
            drive.Boot();
            drive.StartSimulation();
        }
        else drive.BootWithDesktopTool("[\"98.5\",\"1\",\"0\",\"2\"]");
        Assert.Equal("Dam", drive.OpenMission(1, 0));
        drive.Play(0.5);
        Host.Tap(Key.Return);
        drive.Play(2);
        Assert.True(Host.Engine.FindComponent<GameManager>()!.runGame, "the Dam did not start from its menu");
        Host.Tap(DamScene.PauseKey);
        drive.Play(0.1);
        var pause = Host.Engine.FindComponent<MenuPause>()!;
        Assert.True(pause.IsShown, "the pause panel did not open");
        long from = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        for (int i = 0; i < 50; i++)
        {
            drive.Play(0.1);
            Assert.False(Host.Find(DamNames.SensorNotice + "/" + DamNames.SensorNoticePanel) != null, $"the no-data notice shows {i * 0.1:0.0} s into the pause");
        }
        long to = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        pause.BackToGame();
        drive.Play(2);
        pause.Open();
        drive.Play(0.1);
        pause.CloseGame();
        drive.ToMissionEnd();
        drive.LeaveForJourneys();

        // The second comma-separated field is the row's time in Unix milliseconds, the unit of
        // from and to.
        var stamps = drive.LogRows(drive.LastSession().File)
            .Select(r => long.Parse(r.Split(',')[1], CultureInfo.InvariantCulture)).ToList();
        var inPause = stamps.Where(t => t >= from && t < to).ToList();
        // 20 rows a second across the five seconds paused, none missing and none bunched.
        Assert.InRange(inPause.Count, 95, 105);
        // A second of play on each side is included, so a gap as the pause opens or closes counts
        // too. Stamps 1000, 1050 and 1300 give steps of 50 and 250, and 250 just passes.
        var across = stamps.Where(t => t >= from - 1000 && t < to + 1000).ToList();
        long widest = across.Zip(across.Skip(1), (a, b) => b - a).Max();
        Assert.True(widest <= 250, $"a gap of {widest} ms in the log around the pause");
    }
}
