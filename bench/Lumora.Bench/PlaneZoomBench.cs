using System.Collections;
using System.Globalization;
using Lumora.Engine;

namespace Lumora.Bench;

/// <summary>
/// The plane and the zoom game: "plane" and "zoom" are their lines of the frame benchmark; "plane
/// shots DIR" and "zoom shots DIR" drive the game in the window to telling moments and save a
/// screenshot of each.
/// </summary>
public static class PlaneZoomBench
{
    public const string Usage = "  plane|zoom [--runs R] [--no-window]  the game's line of scenes (scenes --only plane, --only zoom)\n" +
                                "  plane shots DIR [STATE...]        screenshots: menu, takeoff, flight, crash, landing, result\n" +
                                "  zoom shots DIR [DEPTH...]         screenshots at depths of the zoom (0 valley .. 5 nucleus; menu, result)";

    static readonly string[] PlaneShots = ["menu", "takeoff", "flight", "crash", "landing", "result"];
    static readonly string[] ZoomShots = ["menu", "0.5", "2.6", "4.4", "result"];

    public static int Run(string game, string[] args)
    {
        if (args.Length > 0 && args[0] == "shots") return Shots(game, args[1..]);
        return ScenesBench.Game(args, Usage, game);
    }

    // ---------------------------------------------------------------- screenshots

    static int Shots(string game, string[] args)
    {
        if (Screenshots.Arguments(args, Usage, game + "-shots", game == "plane" ? PlaneShots : ZoomShots, out var folder, out var states) is { } code) return code;
        BenchSupport.UseKeyboardMode();
        string scene = game == "plane" ? PlaneGame.PlaneScene.Name : Zoom.ZoomScene.Name;
        return Screenshots.Take(folder, states.Select(state => Shot.Driven<Demo>(state, $"{game}-{state}.png", scene, state)));
    }

    /// <summary>Plays a game to a chosen moment.</summary>
    sealed class Demo : ShotDriver
    {
        protected override IEnumerator Drive()
        {
            yield return new WaitForSecondsRealtime(0.8f);
            var inner = Host.Find("Plane") != null ? Plane() : Zoom();
            while (inner.MoveNext()) yield return inner.Current;
            Time.TimeScale = 1;
        }

        IEnumerator Plane()
        {
            var gm = Host.Find(Global.ObjectNames.GameManager)!.GetComponent<PlaneGame.GameManager>()!;
            var plane = Host.Find("Plane")!.GetComponent<PlaneGame.Plane>()!;
            if (State == "menu") yield break;
            gm.MenuStartPress();
            plane.StartFlight();
            Time.TimeScale = 3;
            if (State == "takeoff")
            {
                yield return new WaitUntil(() => plane.playMode == PlaneGame.PlayModes.TakeOff && plane.Transform.Position.Y > 0.2f);
                yield break;
            }
            yield return new WaitUntil(() => plane.playMode == PlaneGame.PlayModes.Control);
            switch (State)
            {
                case "flight":
                    for (int i = 0; i < 3; i++) { plane.SetPoints(-1); yield return new WaitForSeconds(0.6f); }
                    yield return new WaitForSeconds(3f);
                    Time.TimeScale = 1;
                    plane.SetPoints(-1);
                    yield return new WaitForSeconds(0.25f);
                    break;
                case "crash":
                    for (int i = 0; i < 8; i++) { plane.SetPoints(-1); yield return new WaitForSeconds(0.55f); }
                    Time.TimeScale = 1;
                    yield return new WaitUntil(() => plane.playMode == PlaneGame.PlayModes.Crash);
                    yield return new WaitForSeconds(0.3f);
                    break;
                case "landing":
                case "result":
                    // Some seconds high first, so the flight has points to show.
                    yield return new WaitForSeconds(6f);
                    gm.StartLanding();
                    yield return new WaitUntil(() => plane.playMode == PlaneGame.PlayModes.End);
                    Time.TimeScale = 1;
                    if (State == "result") yield return new WaitUntil(() => gm.Result!.IsShown);
                    yield return new WaitForSeconds(0.5f);
                    break;
            }
        }

        IEnumerator Zoom()
        {
            if (State == "menu") yield break;
            var gm = Host.Find(Global.ObjectNames.GameManager)!.GetComponent<Zoom.GameManager>()!;
            gm.MenuStartPress();
            var director = gm.Timeline!.director!;
            if (State == "result")
            {
                // The fastest zoom from the start: the nucleus with most of the time to spare.
                yield return new WaitUntil(() => gm.started);
                director.Speed = gm.SpeedOf(6);
                yield return new WaitUntil(() => gm.Result!.IsShown);
                yield return new WaitForSecondsRealtime(0.4f);
                yield break;
            }
            director.Time = global::Zoom.ZoomRules.TimeOf(double.Parse(State, CultureInfo.InvariantCulture));
            director.Speed = 0.0001;
            yield return new WaitForSecondsRealtime(0.6f);
        }
    }
}
