/*
 * Builds the ranking screen around one BarChart: Build sets up the chart's categories and a
 * matching legend, then adds the Ranking component, which fills in the rows and the subtitle when
 * it starts.
 */
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.Charts;
using Lumora.Engine.UI;
using static Lumora.FlowUi;

namespace Lumora;

/// <summary>Builds "Ranking": a bar chart of points, minutes trained and sessions per journey, with its legend.</summary>
public static class RankingScene
{
    public static void Build(Scene scene)
    {
        scene.Host.Screen.FitsWindow = true;
        var c = Screen(scene);
        Text(c, "Brand", "LUMORA  ·  RANKING", TopLeft, new Vector2(40, -26), new Vector2(400, 22), T.Small + 1, Accent);
        Text(c, "Title", "Ranking", TopLeft, new Vector2(40, -48), new Vector2(400, 44), T.Title);
        var subtitle = Band(c, "Subtitle", "", 94, 24, T.Small + 1, Muted);

        var card = Box(c, "ChartCard", Middle, Vector2.Zero, Vector2.Zero, Card, 18);
        card.RectTransform.Stretch(40, 40, 40, 150);
        var chartGo = Fill(card.Transform, "Ranking", 20, 20, 20, 56);
        var chart = chartGo.AddComponent<BarChart>();
        chart.LabelFontSize = 16;
        chart.PlotPadding = new Padding(40, 12, 12, 30);
        chart.ShowValueLabels = true;
        (string Name, Color Color)[] categories = [(Ranking.PointsCategory, Accent), (Ranking.TimeCategory, Warm), (Ranking.SessionsCategory, Color.Hex("#8fa8ff"))];
        // One pass makes both the chart category and its legend entry, so their colours agree.
        // Entries are 150 apart: the first text runs from 46 to 156, and the next dot starts at
        // 174.
        for (int i = 0; i < categories.Length; i++)
        {
            chart.AddCategory(categories[i].Name, categories[i].Color);
            var dot = Box(card.Transform, "Legend" + categories[i].Name, TopLeft, new Vector2(24 + i * 150, -22), new Vector2(14, 14), categories[i].Color, 7);
            dot.RaycastTarget = false;
            // Only the legend shows the unit; the category keeps the plain constant, because
            // Ranking stores its values under that name.
            string legend = categories[i].Name == Ranking.TimeCategory ? "Time (min)" : categories[i].Name;
            Text(card.Transform, "LegendText" + categories[i].Name, legend, TopLeft, new Vector2(46 + i * 150, -16), new Vector2(110, 26), 16, Ink);
        }
        // Must share the chart's object: Ranking looks for BarChart there and, finding none,
        // returns with the subtitle still empty.
        var ranking = chartGo.AddComponent<Ranking>();
        ranking.Subtitle = subtitle;
        Button(c, "BackButton", "Back", TopRight, new Vector2(-36, -34), new Vector2(84, 44), () => ranking.GoToScene(FlowScenes.MainMenu), Calm, T.Body);
    }
}
