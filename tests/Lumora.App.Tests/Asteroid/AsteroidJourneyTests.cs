using System.Globalization;
using Asteroid;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.AsteroidGame;

/// <summary>A whole game as a person plays it on the keys, from the menu back to the menu.</summary>
public sealed class AsteroidJourneyTests : AsteroidSceneTest
{
    [Fact]
    public void Menu_start_three_hits_at_level_4_then_level_1_until_the_clock_runs_out_summary_and_restart()
    {
        // The menu: Down to the time row, Right to one minute, Return to start.
        Assert.Equal(GameManager.StateMenu, Gm.gameState);
        Assert.True(Host.Get(ObjectNames.GameMenu).ActiveSelf);
        Press(Key.Down);
        Press(Key.Right);
        Assert.Equal("1 min", Host.Get<UiText>("GameMenu/Menu_Options/Option1/Value").Text);
        Press(Key.Return);
        WaitFor("the game starts", () => Gm.gameState == GameManager.StateSeek, 600);
        int landscape = Gm.activeLandscape;
        Assert.False(Host.Find(ObjectNames.GameMenu)?.ActiveSelf ?? false);
        Assert.True(Sound("Theme").IsPlaying);

        // Every lock the player sees, and every points pop-up (one that was not up the frame before;
        // a pop-up that has risen is used again for a later hit).
        int locks = 0;
        var shown = new List<float>();
        var up = new HashSet<RisingPoints>();
        string last = Gm.gameState;
        void Frame()
        {
            Host.RunFrame();
            if (Gm.gameState == GameManager.StateCountdown && last != GameManager.StateCountdown) locks++;
            last = Gm.gameState;
            var now = Host.Engine.FindComponents<RisingPoints>();
            foreach (var p in now)
                if (p.PointsText!.Text.Length > 0 && !up.Contains(p))
                    shown.Add(float.Parse(p.PointsText.Text, CultureInfo.InvariantCulture));
            up = [.. now];
        }

        Press(Key.Alpha4);
        for (int i = 0; i < 2000 && shown.Count < 3; i++) Frame();
        Assert.Equal(3, shown.Count);
        Press(Key.Alpha1);
        for (int i = 0; i < 6000 && !Gm.Score!.IsShown; i++) Frame();
        Assert.True(Gm.Score!.IsShown, "no summary");
        Assert.Equal(3, shown.Count);
        Assert.True(locks >= 4, $"{locks} locks");
        Assert.False(Sound("Theme").IsPlaying);
        Assert.False(Host.Find(Mira.ObjectName)?.ActiveSelf ?? false);

        // Three hits of all the locks; the points the pop-ups showed; attention 100 % three times and 0 for the rest.
        string Text(string name) => Host.Get<UiText>(name).Text;
        Assert.Equal("3 / " + locks.ToString(CultureInfo.InvariantCulture), Text(Score.AsteroidsText));
        Assert.Equal(shown.Sum().ToString(CultureInfo.InvariantCulture), Text(Score.PointsText));
        Assert.Equal(MathF.Round(300f / locks, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%", Text(Score.AIText));
        int progress = int.Parse(Text(Score.SlopeText).TrimEnd('%'), CultureInfo.InvariantCulture);
        Assert.InRange(progress, 70, 100);

        // Return closes the summary with a tick and brings the menu back over another landscape.
        Press(Key.Return);
        Assert.True(Host.Get<AudioManager>(Score.AudioName).FindSound("FX_Tick3")!.source!.IsPlaying);
        WaitFor("the menu comes back", () => Host.Find(ObjectNames.GameMenu)?.ActiveSelf == true, 200);
        Assert.False(Gm.Score.IsShown);
        Assert.NotEqual(landscape, Gm.activeLandscape);
        Assert.Equal(GameManager.StateTimeOver, Gm.gameState);

        // And it plays again, once more over a landscape other than the last one.
        int menuLandscape = Gm.activeLandscape;
        Press(Key.Return);
        WaitFor("the second game starts", () => Gm.gameState == GameManager.StateSeek, 600);
        Assert.Equal((0f, 0f), (Gm.totalAsteroids, Gm.gamePoints));
        Assert.NotEqual(menuLandscape, Gm.activeLandscape);
    }
}
