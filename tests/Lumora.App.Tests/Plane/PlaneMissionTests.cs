using System.Globalization;
using Lumora.App.Tests.Flow;
using Lumora.App.Tests.Sensors;
using Lumora.Engine;
using Lumora.Engine.UI;
using PlaneGame;

namespace Lumora.App.Tests.Plane;

/// <summary>The plane's mission of the first journey, flown on the simulation and followed into every record.</summary>
public sealed class PlaneMissionTests : SensorTest
{
    string Shown(string name) => Host.Get<UiText>(name).Text;

    [Fact]
    public void A_plane_mission_on_the_simulation_flies_on_its_readings_lands_and_is_recorded_with_its_points_and_time()
    {
        using var drive = new MissionDrive(Host, Clock);
        drive.Boot();
        drive.StartSimulation();
        Assert.Equal(PlaneScene.Name, drive.OpenMission(0, 1));
        var gm = Host.Engine.FindComponent<GameManager>()!;
        Assert.True(gm.GameInterface!.sensorMode, "a running source plays the plane on the sensor");
        drive.Play(0.5);
        Host.Tap(Key.Left);   // a flight of 1 min
        drive.Play(0.1);
        Host.Tap(Key.Return);

        // The flight follows the trace's attention: up and down under control, points while high.
        var heights = new HashSet<float>();
        drive.Until("land at the jetty", () =>
        {
            if (gm.Plane!.playMode == PlayModes.Control) heights.Add(MathF.Round(gm.Plane.toPosition.Y, 1));
            return gm.Plane.playMode == PlayModes.End;
        }, 90);
        Assert.True(heights.Count >= 4, "the readings hardly moved the plane: " + string.Join(" ", heights));
        drive.Until("show the result", () => gm.Result!.IsShown, 3);
        int points = int.Parse(Shown(Global.ResultPanel.ValuePrefix + 0), CultureInfo.InvariantCulture);
        Assert.True(points > 0 && points % PlaneRules.PointsPerSecond == 0, $"points {points}");
        long ms = GameRun.Milliseconds;
        // From the end of the countdown: the menu, 1 min of flight, about 5 s for the town to come and 5 s to land.
        Assert.InRange(ms, 68_000, 74_000);

        // On the result the mission is over: its clock stands while the trainee reads it, and its
        // continue leads on to the mission end.
        drive.Play(2);
        Host.Tap(Key.Return);
        // 20 rows a second from the countdown's end to the mission end (the simulation loops while a
        // game runs), less the filter's first ten.
        var entry = drive.CheckRecords(0, 1, points, ms, "Plane", (1300, 1700));
        Assert.Equal("simulation", entry.Source);
    }
}
