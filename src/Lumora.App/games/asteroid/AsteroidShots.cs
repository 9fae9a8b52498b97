using Lumora.Engine;
using Lumora.Scenes;

namespace Asteroid;

/// <summary>
/// The moments the asteroid belt's pictures are taken at (the menu, a rock falling under the zoom,
/// the sight locked and half charged, the bursts in the air and on the ground, the summary, the
/// mission end after a mission's run), each a script "asteroid STATE" played through the manager.
/// The every-script test plays them; the bench's screenshots play one and save the picture at its end.
/// </summary>
public static class AsteroidShots
{
    public static readonly string[] States = ["menu", "falling", "locked", "air", "ground", "summary", "mission-end"];

    public static string ScriptName(string state) => "asteroid " + state;

    const int Second = ShotSteps.Second;

    internal static IEnumerable<SceneScript> Scripts => States.Select(Script);

    static SceneScript Script(string state)
    {
        var s = new SceneScript(ScriptName(state), AsteroidScene.Name);
        if (state == "mission-end") s.BeginMission(AsteroidScene.Name, 0, 2);
        s.Hold("menu shown", Second * 8 / 10);
        switch (state)
        {
            case "menu":
                s.Hold("menu", Second * 6 / 10, d => M(d).GameMenu!.options[1].ChangeOption(+1));
                break;
            case "falling":
                Start(s, 1, 3, 4).WaitFor("falling", d => M(d).Kamera!.zoomFactor > 1.25f, Second * 30);
                break;
            case "locked":
                // Readings that average about 40 %, a new one every 0.1 s: half the bar.
                int reading = 0;
                Start(s, 1, 3, 2)
                    .Step("countdown", _ => reading = 0, d => M(d).gameState == GameManager.StateCountdown, Second * 30)
                    .Step("locked", null, d =>
                    {
                        var gm = M(d);
                        if (gm.gameState != GameManager.StateCountdown || (gm.Mira!.time <= 6.3f && Energy(gm) >= 0.45f))
                        {
                            gm.focusLevel = 1;
                            return true;
                        }
                        if (reading++ % (Second / 10) == 0) gm.focusLevel = reading / (Second / 10) % 4 == 3 ? 3 : 2;
                        return false;
                    }, Second * 30);
                break;
            case "air":
                Start(s, 1, 3, 4)
                    .WaitFor("first rock shot", d => M(d).gameAsteroids >= 1, Second * 60)
                    .Hold("air", Second * 28 / 100);
                break;
            case "ground":
                Start(s, 3, 3, 1)
                    .WaitFor("rock down", d => M(d).asteroidInstance is { intact: false }, Second * 60)
                    .Hold("ground", Second * 45 / 100);
                break;
            case "summary":
            case "mission-end":
                Start(s, 2, 1, 4)
                    .Step("four rocks, five times as fast", d => d.Time.TimeScale = 5, d => M(d).gameAsteroids >= 4, Second * 120)
                    .Step("clock run out", d => M(d).focusLevel = 1, d => M(d).Score!.IsShown, Second * 120)
                    .Hold(state == "summary" ? "summary" : "summary read", Second / 2, d => d.Time.TimeScale = 1);
                if (state == "mission-end") s.ToMissionEnd(d => M(d).Score!.PressEnter());
                break;
        }
        return s;
    }

    /// <summary>The game started from its menu on a challenge, a time row and an attention level.</summary>
    static SceneScript Start(SceneScript s, int challenge, int minutes, int level)
        => s.Step("start", d =>
        {
            var menu = M(d).GameMenu!;
            menu.options[0].optionIndex = challenge - 1;
            menu.options[1].optionIndex = minutes;
            M(d).focusLevel = level;
            menu.PressEnter();
        }, d => M(d).gameState == GameManager.StateSeek, Second * 10);

    static float Energy(GameManager gm) => gm.Mira!.energy!.Transform.LocalScale.Y;

    static GameManager M(ScriptDriver d) => d.Need<GameManager>(GameManager.ObjectName);
}
