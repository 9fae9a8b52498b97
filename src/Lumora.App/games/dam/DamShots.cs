using Global;
using Lumora;
using Lumora.Engine;
using Lumora.Scenes;

namespace DamGame;

/// <summary>
/// The telling moments of the Dam game (the menu, a sunny town half built, the same town paused, a
/// storm flooding the town, each ending with its score panel, the mission end after a mission's run),
/// each a script "dam STATE" whose steps play the scene there through its manager. The every-script
/// test plays them; the bench's screenshots play one and save the picture when it ends.
/// </summary>
public static class DamShots
{
    public static readonly string[] States = ["menu", "sunny", "pause", "storm", "completed", "flooded", "timeup", "mission-end"];

    public static string ScriptName(string state) => "dam " + state;

    const int Second = ShotSteps.Second;

    internal static IEnumerable<SceneScript> Scripts => States.Select(Script);

    static SceneScript Script(string state)
    {
        var s = new SceneScript(ScriptName(state), DamScene.Name);
        if (state == "mission-end") s.BeginMission(DamScene.Name, 1, 0);
        // The menu shows for a moment first, as it does when a person opens the game.
        s.Hold("menu shown", Second * 6 / 10, d => M(d).random = new Random(3));
        switch (state)
        {
            case "menu":
                s.Hold("menu", Second / 2, d => { M(d).FrameSelectOptions(-1); M(d).ChangeMenuOption(5); });
                break;
            case "sunny":
            case "pause":
                s.Hold("town half built", Second, d => Town(d, (1, 9), (2, 8), (3, 7), (4, 4), (5, 2)).ChangeBuildLayer(4));
                s.Hold("sunny", Second * 12 / 100, d =>
                {
                    var gm = M(d);
                    gm.CreateHouse(4);
                    gm.buildTick = 9;
                    gm.damWaterLevel = 0.55f;
                    gm.waterTick = 5;
                });
                if (state == "pause")
                    s.Hold("pause", Second * 4 / 10, d => d.Host.FindComponents<MenuPause>(includeInactive: true)[0].Open());
                break;
            case "storm":
                s.Hold("town built", Second * 8 / 10, d => Town(d, (1, 12), (2, 11), (3, 10), (4, 8), (5, 6)));
                // Water held: the full dam overflows and the town water climbs over layer 2.
                s.Step("storm", d => Flood(d, 0.3f), d => HoldWater(d, gm => gm.destructionLevel >= 2 && gm.TotalHousesOnLevel[2] <= 7), Second * 60);
                break;
            case "completed":
                s.Step("town completed", d =>
                {
                    M(d).StartGame();
                    for (int layer = 1; layer <= DamRules.Layers; layer++)
                        for (int i = 0; i < 12; i++) M(d).CreateHouse(layer);
                }, ScorePanelShown, Second * 30);
                s.Hold("completed", Second * 3 / 10);
                break;
            case "flooded":
                s.Hold("town built", Second * 8 / 10, d => Town(d, (1, 12), (2, 10), (3, 9), (4, 7), (5, 5)));
                s.Step("town flooded", d => Flood(d, 0.9f), d => HoldWater(d, _ => ScorePanelShown(d)), Second * 60);
                s.Hold("flooded", Second * 3 / 10);
                break;
            case "timeup":
                s.Step("time up", d =>
                {
                    M(d).FrameSelectOptions(-1);
                    M(d).ChangeMenuOption(1);
                    Town(d, (1, 10), (2, 9), (3, 6), (4, 3), (5, 1)).gameTime = 1.5f;
                }, ScorePanelShown, Second * 30);
                s.Hold("timeup", Second * 3 / 10);
                break;
            case "mission-end":
                // A mission's run: a town of 1,045 points, the clock run out, the score panel's way on.
                s.Step("time up", d => Town(d, (1, 10), (2, 9), (3, 6), (4, 3), (5, 1)).gameTime = 1.5f, ScorePanelShown, Second * 30);
                s.Hold("score read", Second * 6 / 10).ToMissionEnd(d => M(d).PressEnter());
                break;
        }
        return s;
    }

    static GameManager M(ScriptDriver d) => d.Need<GameManager>(ObjectNames.GameManager);

    static bool ScorePanelShown(ScriptDriver d) => d.Find(DamNames.ScorePanel) != null;

    /// <summary>A game started with <paramref name="layers"/> (layer, houses) built at once.</summary>
    static GameManager Town(ScriptDriver d, params (int Layer, int Houses)[] layers)
    {
        var gm = M(d);
        gm.StartGame();
        foreach (var (layer, n) in layers)
            for (int i = 0; i < n; i++) gm.CreateHouse(layer);
        return gm;
    }

    /// <summary>The dam full and the town water at <paramref name="town"/>, the water signal on from the desktop tool.</summary>
    static void Flood(ScriptDriver d, float town)
    {
        var gm = M(d);
        gm.damWaterLevel = 1f;
        gm.townWaterLevel = town;
        HoldSignal(d.Host, gm, build: false);
    }

    /// <summary>One new reading of the held signal each frame until <paramref name="until"/> holds.</summary>
    static bool HoldWater(ScriptDriver d, Func<GameManager, bool> until)
    {
        if (until(M(d))) return true;
        AppProtocol.Instance!.InputIndex++;
        return false;
    }

    /// <summary>
    /// The signal as the desktop tool would send it, water (and building) on, for the game in
    /// <paramref name="host"/>; a new reading comes each time <c>InputIndex</c> goes up.
    /// </summary>
    public static void HoldSignal(EngineHost host, GameManager gm, bool build)
    {
        host.Need<GameInterface>(GameBridge.ObjectName).sensorMode = true;
        var protocol = AppProtocol.Instance!;
        protocol.IsSocket = true;
        protocol.WaterTrigger = 1;
        protocol.BuildTrigger = build ? 1 : 0;
        protocol.TownPavement = gm.buildLayer;
    }
}
