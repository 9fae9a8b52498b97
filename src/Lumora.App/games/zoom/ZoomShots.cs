using System.Globalization;
using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace Zoom;

/// <summary>
/// The moments the zoom's pictures are taken at: its menu, three depths of the zoom held still
/// (0 valley .. 5 nucleus), and the result of the fastest zoom from the start; each a script
/// "zoom STATE". The every-script test plays them; the bench's screenshots play one and save the
/// picture at its end.
/// </summary>
public static class ZoomShots
{
    public static readonly string[] States = ["menu", "0.5", "2.6", "4.4", "result"];

    public static string ScriptName(string state) => "zoom " + state;

    const int Second = ShotSteps.Second;

    internal static IEnumerable<SceneScript> Scripts => States.Select(Script);

    static SceneScript Script(string state)
    {
        var s = new SceneScript(ScriptName(state), ZoomScene.Name).Hold("menu shown", Second * 8 / 10);
        switch (state)
        {
            case "menu":
                return s.Hold("menu", 1);
            case "result":
                // The fastest zoom from the start: the nucleus with most of the time to spare.
                return s.Step("start", d => M(d).MenuStartPress(), d => M(d).started, Second * 10)
                    .Step("fastest zoom", d => M(d).Timeline!.director!.Speed = M(d).SpeedOf(6), d => M(d).Result!.IsShown, Second * 60)
                    .Hold("result", Second * 4 / 10);
            default:
                double depth = double.Parse(state, CultureInfo.InvariantCulture);
                return s.Hold(state, Second * 6 / 10, d =>
                {
                    M(d).MenuStartPress();
                    var director = M(d).Timeline!.director!;
                    director.Time = ZoomRules.TimeOf(depth);
                    director.Speed = 0.0001;
                });
        }
    }

    static GameManager M(ScriptDriver d) => d.Need<GameManager>(ObjectNames.GameManager);
}
