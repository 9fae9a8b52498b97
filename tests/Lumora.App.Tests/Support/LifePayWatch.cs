using System.Globalization;
using Lumora.Engine;

namespace Lumora.App.Tests;

/// <summary>
/// Works out a Life run's points from what its screen shows, frame by frame: whenever the run's points
/// on the stats grow, a reading has scored, and it pays by the level shown and the quarter of the
/// level the progress bar has reached (level 1 pays 15, 30, 45, 60; level 2 90 to 180 in steps of 30;
/// level 3 225 to 360 in steps of 45; level 4 420 to 600 in steps of 60, and 800 past its top).
/// </summary>
public sealed class LifePayWatch(HeadlessHost host)
{
    static readonly int[][] Pay = [[15, 30, 45, 60], [90, 120, 150, 180], [225, 270, 315, 360], [420, 480, 540, 600]];

    int shown;

    /// <summary>The points the scoring readings seen so far pay.</summary>
    public int Expected { get; private set; }

    /// <summary>How many readings were seen scoring.</summary>
    public int Scorings { get; private set; }

    /// <summary>Call after every frame of play.</summary>
    public void Frame()
    {
        var points = host.Find(LifeGame.LifeNames.RunPoints)?.GetComponent<TextMesh>();
        if (points == null || points.Text.Length == 0) return;
        int now = int.Parse(points.Text, CultureInfo.InvariantCulture);
        if (now == shown) return;
        if (now < shown) { shown = now; return; }   // a new run starts from 0
        int level = int.Parse(host.Get<TextMesh>(LifeGame.LifeNames.LevelText).Text, CultureInfo.InvariantCulture);
        // The bar shows the level's progress as a fraction; the game keeps it to a tenth of a percent.
        float progress = MathF.Round(host.Get(LifeGame.LifeNames.ArrowBar).Transform.LocalScale.Y * 1000f) / 10f;
        Expected += progress > 100 ? 800 : Pay[level - 1][(int)MathF.Ceiling(progress / 25f) - 1];
        Scorings++;
        shown = now;
    }
}
