using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace LifeGame;

/// <summary>
/// The moments the Life game's pictures are taken at (the menu, a climb, a timed run with its
/// range warning, a splash, a dive among bubbles, level 4, the score, and in a mission its menu, its
/// score and the mission end), each a script "life STATE" played through the manager and the menu.
/// The every-script test plays them; the bench's screenshots play one and save the picture at its end.
/// </summary>
public static class LifeShots
{
    public static readonly string[] States = ["menu", "climb", "timed", "splash", "dive", "level4", "score", "mission-menu", "mission-score", "mission-end"];

    public static string ScriptName(string state) => "life " + state;

    const int Second = ShotSteps.Second;

    internal static IEnumerable<SceneScript> Scripts => States.Select(Script);

    static SceneScript Script(string state)
    {
        var s = new SceneScript(ScriptName(state), LifeScene.Name);
        // The third journey's missions are Life games.
        if (state.StartsWith("mission-", StringComparison.Ordinal)) s.BeginMission(LifeScene.Name, 2, 0);
        s.Hold("menu shown", Second * 8 / 10);
        switch (state)
        {
            case "menu" or "mission-menu":
                s.Hold(state, Second, d => M(d).LifeMenu!.options[0].ChangeOption(+1));
                break;
            case "timed":
                // A timed run shows the clock beside the level badge; the range warning beside the bar.
                Start(s, 0, 0, d => M(d).LifeMenu!.options[2].index = 2)
                    .ForSeconds("run", 2.5f)
                    .ForSeconds("timed", 1f, d => M(d).LifeStats!.ShowAlert());
                break;
            case "climb":
                Start(s, 0, 0).Step("climb", d => d.Time.TimeScale = 4, d => M(d).levelProgress >= 55, Second * 120);
                break;
            case "splash":
                Start(s, 1, 0)
                    .Step("climb a little", d => d.Time.TimeScale = 3, d => M(d).levelProgress >= 12, Second * 120)
                    .Step("fall into the water", d => { d.Time.TimeScale = 1; M(d).concentrationDegree = 1; }, d => M(d).Avatar!.Transform.Position.Y < 0, Second * 120)
                    .ForSeconds("splash", 0.14f);
                break;
            case "dive":
                // Downward, a falling score is progress.
                Start(s, 1, 1)
                    .Step("dive deep", d => { M(d).concentrationDegree = 1; d.Time.TimeScale = 4; }, d => M(d).levelProgress >= 45, Second * 120)
                    .Step("bubbles", d => d.Time.TimeScale = 1, d => M(d).Bubbles!.Transform.ChildCount > 0, Second * 60)
                    .ForSeconds("dive", 0.6f);
                break;
            case "level4":
                Start(s, 2, 0)
                    .Step("level 4", d => M(d).LoadLevel(4, false, true), d => M(d).gameState == GameStates.Run && M(d).gameLevel == 4, Second * 60)
                    .Step("near its top", d => { M(d).levelProgress = 132; d.Time.TimeScale = 3; },
                        d => M(d).levelProgress >= 150 && M(d).L4Generator!.Transform.ChildCount > 0, Second * 120)
                    .ForSeconds("level4", 1.5f, d => d.Time.TimeScale = 1);
                break;
            case "score" or "mission-score" or "mission-end":
                // A run with some ups and downs: steady, then falling at random, then rising again, a new
                // level every 5 s of game time; one minute a segment.
                int[] up = [4, 4, 3, 2, 4, 4, 3, 4], down = [1, 1, 2, 3, 1, 1, 2, 1];
                int k = 0;
                double next = 0;
                Start(s, 3, 2, d => M(d).LifeMenu!.options[2].index = 1)
                    .Step("ups and downs", d => { k = 0; next = 0; d.Time.TimeScale = 6; }, d =>
                    {
                        var gm = M(d);
                        if (gm.LifeScore!.IsShown) return true;
                        if (d.Time.SinceStart >= next)
                        {
                            gm.concentrationDegree = (gm.direction > 0 ? up : down)[k++ % up.Length];
                            next = d.Time.SinceStart + 5;
                        }
                        return false;
                    }, Second * 600)
                    .Step("score shown", d => d.Time.TimeScale = 1, d => M(d).LifeScore!.ScoreEnter!.ActiveSelf, Second * 30)
                    .ForSeconds(state == "mission-end" ? "score read" : state, 0.4f);
                // The score screen's way on.
                if (state == "mission-end") s.ToMissionEnd(d => M(d).ScoreStartPress());
                break;
        }
        return s;
    }

    /// <summary>A run started from the menu with an avatar and a route (a long one shows the short menu first).</summary>
    static SceneScript Start(SceneScript s, int avatar, int route, Action<ScriptDriver>? choose = null)
        => s.Step("start", d =>
        {
            var menu = M(d).LifeMenu!;
            choose?.Invoke(d);
            menu.options[0].index = avatar;
            menu.options[3].index = route;
            if (route > 1) menu.SetMenuSize(false);
            menu.PressEnter();
        }, d => M(d).gameState == GameStates.Run, Second * 30);

    static GameManager M(ScriptDriver d) => d.Need<GameManager>(ObjectNames.GameManager);
}
