using Lumora.Engine;
using Lumora.Engine.Charts;

namespace Lumora;

/// <summary>The ranking screen: a bar chart of points, time and sessions per user.</summary>
public class Ranking : Component
{
    /// <summary>Demonstration figures: the chart shows how a ranking reads before users share their results.</summary>
    internal static readonly (string Group, double Points, double Time, double Sessions)[] DemoRows =
    [
        ("User 1 ", 1, 2, 3),
        ("User 2 ", 5, 4, 3),
        ("User 3 ", 1, 2, 6),
    ];

    public const string PointsCategory = "Points", TimeCategory = "Time", SessionsCategory = "Sessions";

    protected override void OnStart() => FillChart();

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) GoToScene(FlowScenes.MainMenu);
    }

    void FillChart()
    {
        var chart = GetComponent<BarChart>();
        if (chart == null) return;
        foreach (var (group, points, time, sessions) in DemoRows)
        {
            chart.AddGroup(group);
            chart.SetValue(PointsCategory, group, points);
            chart.SetValue(TimeCategory, group, time);
            chart.SetValue(SessionsCategory, group, sessions);
        }
    }

    public void GoToScene(string scene) => FlowScenes.Load(Host, scene);
}
