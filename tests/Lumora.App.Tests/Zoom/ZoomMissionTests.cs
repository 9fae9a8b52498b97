using Global;
using System.Globalization;
using Lumora.App.Tests.Flow;
using Lumora.App.Tests.Sensors;
using Lumora.Engine;
using Lumora.Engine.UI;
using Zoom;

namespace Lumora.App.Tests.ZoomGame;

/// <summary>The zoom's mission of the first journey, played on a loopback desktop tool and followed into every record.</summary>
public sealed class ZoomMissionTests : SensorTest
{
    static string Line(double ratio) => "[\"" + ratio.ToString(CultureInfo.InvariantCulture) + "\",\"0\",\"0\",\"0\"]";

    string Shown(string name) => Host.Get<UiText>(name).Text;

    [Fact]
    public void A_zoom_mission_on_the_desktop_tool_holds_on_a_flat_signal_runs_on_a_rising_one_and_is_recorded_with_its_points()
    {
        using var drive = new MissionDrive(Host, Clock);
        drive.BootWithDesktopTool(Line(98.5));
        Assert.Equal(ZoomScene.Name, drive.OpenMission(0, 0));
        drive.Play(0.5);
        var gm = Host.Engine.FindComponent<GameManager>()!;
        Assert.True(gm.GameInterface!.sensorMode, "a running source plays the zoom on the sensor");
        Host.Tap(Key.Return);

        // A flat ratio scores 0, an attention of 50: the picture holds.
        drive.Play(3);
        Assert.Equal((0.0, "0"), (gm.CurrentSpeed, Shown(ObjectNames.StatsScoreText)));

        // A ratio rising by 1 a second: full attention, the fastest zoom, all the way to the nucleus.
        double ratio = 98.5;
        drive.Until("reach the nucleus on a rising signal", () =>
        {
            drive.Tool!.Payload = Line(ratio += Host.FrameTime);
            return gm.ended;
        }, 30);
        Assert.Equal(ZoomRules.Duration, gm.Timeline!.director!.Time);
        // 16 s at 7.5 after the 3 s held and the second or so the score takes to rise: 98 to 101 s of the
        // 2 minutes left, 5 points each, on top of the 600 of the whole zoom.
        int points = GameRun.Result!.Value;
        Assert.InRange(points, 600 + 5 * 98, 600 + 5 * 101);
        long ms = GameRun.Milliseconds;
        drive.Until("show the result", () => gm.Result!.IsShown, 4);
        Assert.Equal(points.ToString(CultureInfo.InvariantCulture), Shown(ResultPanel.ValuePrefix + 0));

        // The result's continue leads on to the mission end.
        Host.Tap(Key.Return);
        // The tool's 20 lines a second from the countdown to the mission end, less the filter's first ten.
        var entry = drive.CheckRecords(0, 0, points, ms, "Zoom", (20 * 20, 20 * 40));
        Assert.Equal("desktop tool", entry.Source);
        Assert.Equal("desktop tool", drive.ReportRow(entry.File)["source"]);
    }
}
