using Lumora.Engine;
using Lumora.Engine.Charts;

namespace Lumora.Charts;

/// <summary>Keeps the bar chart on its object on an automatic value range at both ends.</summary>
public class BarChartInGame : Component
{
    public BarChart? barChart;

    protected override void OnStart() => barChart = GetComponent<BarChart>();

    protected override void OnUpdate()
    {
        if (barChart == null) return;
        // Setting a flag that is already on changes nothing; only a change is passed on.
        if (!barChart.AutomaticMaximum) barChart.AutomaticMaximum = true;
        if (!barChart.AutomaticMinimum) barChart.AutomaticMinimum = true;
    }
}
