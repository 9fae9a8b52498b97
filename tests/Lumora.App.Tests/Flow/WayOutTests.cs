using Lumora.Engine;
using Lumora.History;
using Lumora.Scenes;

namespace Lumora.App.Tests.Flow;

/// <summary>
/// Every game of a mission, in every state it can be in, left every way there is: the back key, the
/// pause panel's close and the window's close. After each the next screen runs at time scale 1, the
/// next mission's countdown reaches its game, and the mission keeps the same time whichever way out.
/// </summary>
public sealed class WayOutTests : GameSceneTest, IDisposable
{
    public WayOutTests() : base(scene: null)
    {
    }

    /// <summary>How a state is reached: the game's own script up to one of its steps, then keys of its own. An ending ends the run.</summary>
    public sealed record State(string Name, string Step, bool Ending = false, params Key[] Then);

    /// <summary>
    /// One game: its mission, the script that plays it on the keys, whether it reads the back key,
    /// whether its endings stop the mission's clock (else it runs on to the way out), and its states.
    /// A game changed on its side changes its own row here and nothing else.
    /// </summary>
    public sealed record GameRow(string Scene, int Journey, int Mission, string Script, bool BackKey, bool EndStopsClock, params State[] States);

    static readonly GameRow[] Games =
    [
        new(Zoom.ZoomScene.Name, 0, 0, "zoom", BackKey: false, EndStopsClock: true,
            new State("menu", "menu"), new State("play", "start"), new State("end", "fastest", Ending: true)),
        new(PlaneGame.PlaneScene.Name, 0, 1, "plane", BackKey: false, EndStopsClock: true,
            new State("menu", "menu"), new State("play", "take off"), new State("crash", "crash"), new State("landing", "end", Ending: true)),
        new(Asteroid.AsteroidScene.Name, 0, 2, "asteroid", BackKey: true, EndStopsClock: true,
            new State("menu", "menu"), new State("play", "play"), new State("summary", "level 1", Ending: true)),
        new(Puzzles.PuzzlesScene.Name, 0, 3, "puzzles direct", BackKey: true, EndStopsClock: true,
            new State("menu", "menu"), new State("play", "play"), new State("score", "end", Ending: true)),
        new(DamGame.DamScene.Name, 1, 0, "dam", BackKey: true, EndStopsClock: true,
            new State("menu", "menu"), new State("play", "start"), new State("completed", "end", Ending: true),
            new State("flooded", "start", true, Key.O), new State("time up", "start", true, Key.P)),
        new(LifeGame.LifeScene.Name, 2, 0, "life", BackKey: true, EndStopsClock: true,
            new State("menu", "menu"), new State("play", "start"), new State("score", "end", Ending: true)),
    ];

    public enum Way { BackKey, PauseClose, WindowClose }

    /// <summary>Every game and state; "pause" is play with the pause panel open.</summary>
    public static TheoryData<string, string> Cases()
    {
        var d = new TheoryData<string, string>();
        foreach (var g in Games)
        {
            foreach (var s in g.States) d.Add(g.Scene, s.Name);
            d.Add(g.Scene, "pause");
        }
        return d;
    }

    /// <summary>Frames spent in a state before it is left.</summary>
    const int Stay = 50;

    /// <summary>Frames run in the game while it was not paused: what the mission clock should hold, at 20 ms each.</summary>
    int played;

    /// <summary>Runs frames one by one, counting those the game plays unpaused.</summary>
    void Run(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            bool paused = Host.Engine.FindComponents<MenuPause>().Any(p => p.IsShown);
            Host.RunFrame();
            if (!paused && !PauseMenu.IsShown) played++;
        }
    }

    long PlayedMs => (long)Math.Round(played * Frame * 1000);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_way_out_of_every_state_leads_on_at_full_speed_and_saves_the_same_time(string scene, string stateName)
    {
        var game = Games.Single(g => g.Scene == scene);
        var saved = new Dictionary<Way, long>();
        bool ending = game.EndStopsClock && game.States.Any(s => s.Name == stateName && s.Ending);
        foreach (var way in Enum.GetValues<Way>())
        {
            if (way == Way.BackKey && !game.BackKey) continue;
            Begin(game, way);
            bool paused = Reach(game, stateName, out long began);
            long reached = PlayedMs;
            Run(Stay);
            string where = $"{scene}, {stateName}, {way}";
            long left = PlayedMs;
            if (!Leave(way, paused, where)) continue;
            if (way == Way.WindowClose)
            {
                Lumora.Desktop.Program.AppShutdown();
            }
            else
            {
                Assert.True(Host.Engine.ActiveSceneName == FlowScenes.MissionOver, $"{where}: left for \"{Host.Engine.ActiveSceneName}\", not the mission end");
                Host.RunFrames(10);
                Assert.True(Host.Time.TimeScale == 1, $"{where}: the mission end runs at time scale {Host.Time.TimeScale}");
                NextMission(where);
            }
            saved[way] = SavedDuration(game);
            // The mission keeps the time played up to the way out (the frame that takes it, at most,
            // on top); a game's ending may stop it earlier, once the ending shows.
            long slack = (long)(2 * Frame * 1000);
            long least = ending ? began - slack : left - slack;
            long most = ending ? reached + slack : left + slack;
            Assert.True(saved[way] >= least && saved[way] <= most,
                $"{where}: the mission saved {saved[way]} ms; {(ending ? $"the ending came between {began} and {reached} ms, the way out at {left}" : $"{left} ms were played before the way out")}");
            End();
        }
        Assert.True(saved.Count >= 2, $"{scene}, {stateName}: only {string.Join(", ", saved.Keys)} lead out");
    }


    /// <summary>A fresh program in its own folder, the mission chosen and its countdown run out into the game.</summary>
    void Begin(GameRow game, Way way)
    {
        DataFolder.Path = Path.Combine(Folder, way.ToString());
        Directory.CreateDirectory(DataFolder.Path);
        LoggerManager.ResetForTests();
        AppProtocol.ResetForTests();
        GameRun.ResetForTests();
        Global.GamePlay.ResetForTests();
        SensorManager.ResetForTests();
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
        StartUp();
        NewHost(folder: DataFolder.Path);
        Game.Current!.Jorney = game.Journey;
        Game.Current.Mission = game.Mission;
        Host.Load(FlowScenes.MenuMission);
        Host.RunFrame();
        Host.Engine.FindComponent<MenuMission>()!.StartGame();
        played = 0;
        Run();
        Assert.Equal(game.Scene, Host.Engine.ActiveSceneName);
    }

    /// <summary>
    /// Plays the game's script to the state's step, then its own keys; true when the state is the pause.
    /// <paramref name="began"/>: the time played when the last action towards the state began, which is
    /// the earliest an ending can stop the mission's clock.
    /// </summary>
    bool Reach(GameRow game, string stateName, out long began)
    {
        var script = GameModules.FindScript(game.Script) ?? throw new InvalidOperationException($"no script \"{game.Script}\"");
        Assert.Equal(game.Scene, script.Scene);
        bool pause = stateName == "pause";
        var state = pause ? game.States.Single(s => s.Name == "play") : game.States.Single(s => s.Name == stateName);
        var player = new ScriptPlayer(script, new ScriptDriver(Host.Engine, Host.Input));
        Assert.True(script.IndexOf(state.Step) >= 0, $"script \"{script.Name}\" has no step \"{state.Step}\"");
        player.StopAfter = state.Step;
        long lastDone = 0;
        player.StepCompleted += step => { if (step.Name != state.Step) lastDone = PlayedMs; };
        while (player.BeforeFrame()) Run();
        if (player.Failure != null) throw player.Failure;
        began = state.Then.Length > 0 ? PlayedMs : lastDone;
        foreach (var key in state.Then)
        {
            Host.Tap(key);
            Run(2);
        }
        if (state.Then.Length > 0) Run(Stay);
        if (!pause) return false;
        var panel = PauseMenu;
        Host.Tap(panel.ToggleKey);
        Run(2);
        Assert.True(panel.IsShown, $"{game.Scene}: its pause key did not open the pause panel in play");
        return true;
    }

    /// <summary>Takes the way out; false when the state does not offer it (no pause control in a menu).</summary>
    bool Leave(Way way, bool paused, string where)
    {
        switch (way)
        {
            case Way.BackKey:
                // The pause panel holds the keys: its own close is the way out there.
                if (paused) return false;
                Host.Tap(Key.Backspace);
                Host.RunFrames(3);
                return true;
            case Way.PauseClose:
                var panel = PauseMenu;
                if (!paused)
                {
                    var control = panel.PauseButton;
                    if (control == null || !control.GameObject.ActiveInHierarchy) return false;
                    Host.ClickOn(PausePanel.ControlName);
                    Host.RunFrames(2);
                    Assert.True(panel.IsShown, $"{where}: the pause control did not open the panel");
                }
                Host.ClickOn(PausePanel.CloseName);
                Host.RunFrames(3);
                return true;
            default:
                return true;
        }
    }

    /// <summary>The mission end's "next mission": its countdown runs on real time into the next game (or names a game this build lacks).</summary>
    void NextMission(string where)
    {
        var next = MissionOver.NextMission(Game.Current!);
        if (next == null)
        {
            // The last mission of all: on to the journeys, which run at full speed too.
            Host.Tap(Key.Escape);
            Host.RunFrames(3);
            Assert.True(Host.Engine.ActiveSceneName == FlowScenes.MenuJourney, $"{where}: Esc on the last mission's end opened \"{Host.Engine.ActiveSceneName}\"");
            Assert.True(Host.Time.TimeScale == 1, $"{where}: the journeys run at time scale {Host.Time.TimeScale}");
            return;
        }
        Host.Tap(Key.Return);
        Host.RunFrames(3);
        Assert.True(Host.Engine.ActiveSceneName == FlowScenes.MenuMission, $"{where}: Enter on the mission end opened \"{Host.Engine.ActiveSceneName}\"");
        var scene = FlowScenes.GameScene(next.Value.Journey, next.Value.Mission);
        if (scene != null && Host.Engine.HasScene(scene))
        {
            WaitFor($"{where}: the next mission's countdown reaches {scene}", () => Host.Engine.ActiveSceneName == scene);
            Assert.True(Host.Time.TimeScale == 1, $"{where}: the next game runs at time scale {Host.Time.TimeScale}");
            // Leading on from the mission end saved the mission just left.
            Lumora.Desktop.Program.AppShutdown();
        }
        else
        {
            var menu = Host.Engine.FindComponent<MenuMission>()!;
            Assert.True(menu.IsCounting, $"{where}: the next mission's countdown did not start");
            WaitFor($"{where}: the next mission's countdown runs out", () => !menu.IsCounting);
        }
    }

    /// <summary>The mission's time as the progress file holds it.</summary>
    long SavedDuration(GameRow game)
    {
        var saved = SessionMissions.LoadProgress(DataFolder.Path);
        Assert.True(saved != null, "the progress file is missing");
        var m = (Mission)((System.Collections.IList)saved!.JourneyMissions[game.Journey]!)[game.Mission]!;
        return m.Duration;
    }

    void End()
    {
        DisposeHost();
        SensorManager.ResetForTests();
        AppSettings.ResetForTests();
    }

    public new void Dispose()
    {
        End();
        base.Dispose();
    }
}
