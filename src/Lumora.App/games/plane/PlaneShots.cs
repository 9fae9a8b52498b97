using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace PlaneGame;

/// <summary>
/// The moments the plane's pictures are taken at (the menu, the take-off, a flight after a few
/// descents, a crash into the sea, the landing, the result), each a script "plane STATE" played
/// through the manager and the plane, three times as fast until the moment itself. The every-script
/// test plays them; the bench's screenshots play one and save the picture at its end.
/// </summary>
public static class PlaneShots
{
    public static readonly string[] States = ["menu", "takeoff", "flight", "crash", "landing", "result"];

    public static string ScriptName(string state) => "plane " + state;

    const int Second = ShotSteps.Second;

    internal static IEnumerable<SceneScript> Scripts => States.Select(Script);

    static SceneScript Script(string state)
    {
        var s = new SceneScript(ScriptName(state), PlaneScene.Name).Hold("menu shown", Second * 8 / 10);
        if (state == "menu") return s.Hold("menu", 1);
        void Start(ScriptDriver d)
        {
            M(d).MenuStartPress();
            P(d).StartFlight();
            d.Time.TimeScale = 3;
        }
        if (state == "takeoff")
            return s.Step("takeoff", Start, d => P(d).playMode == PlayModes.TakeOff && P(d).Transform.Position.Y > 0.2f, Second * 30)
                .Hold("normal speed", 1, d => d.Time.TimeScale = 1);
        s.Step("take off", Start, d => P(d).playMode == PlayModes.Control, Second * 30);
        switch (state)
        {
            case "flight":
                for (int i = 1; i <= 3; i++) s.ForSeconds("descend " + i, 0.6f, d => P(d).SetPoints(-1));
                s.ForSeconds("fly on", 3f).ForSeconds("flight", 0.25f, d =>
                {
                    d.Time.TimeScale = 1;
                    P(d).SetPoints(-1);
                });
                break;
            case "crash":
                for (int i = 1; i <= 8; i++) s.ForSeconds("descend " + i, 0.55f, d => P(d).SetPoints(-1));
                s.Step("into the sea", d => d.Time.TimeScale = 1, d => P(d).playMode == PlayModes.Crash, Second * 30)
                    .ForSeconds("crash", 0.3f);
                break;
            case "landing":
            case "result":
                // Some seconds high first, so the flight has points to show.
                s.ForSeconds("fly high", 6f)
                    .Step("land", d => M(d).StartLanding(), d => P(d).playMode == PlayModes.End, Second * 60);
                if (state == "result") s.Step("result shown", d => d.Time.TimeScale = 1, d => M(d).Result!.IsShown, Second * 30);
                s.ForSeconds(state, 0.5f, d => d.Time.TimeScale = 1);
                break;
        }
        return s;
    }

    static GameManager M(ScriptDriver d) => d.Need<GameManager>(ObjectNames.GameManager);

    static Plane P(ScriptDriver d) => d.Need<Plane>(PlaneNames.Plane);
}
