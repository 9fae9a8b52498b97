/*
 * Checks how the pause panel stops and restarts a game, what it shows and where its buttons lead.
 * PausePanelTests registers a bare game scene with a key-counting component, and a mission end
 * that holds just a camera. A test typically opens the game scene, starts a mission or free play
 * through GameRun if it needs one, and then works the panel by key, click or direct call. Opening
 * comes first, because the tests then use the AppProtocol and Game instances that are in place
 * once the scene is up. LifePauseTests tries the pause in the real Life scene.
 */
using System.Collections;
using LifeGame;
using Lumora.Engine;
using Lumora.Engine.UI;
using Lumora.Scenes;
using Lumora.Tests;

namespace Lumora.App.Tests.Flow;

/// <summary>The pause panel in a small game scene that records which keys it still sees.</summary>
[Collection(AloneCollection.Name)]
public sealed class PausePanelTests : GameSceneTest
{
    /// <summary>A game's key reading: counts the presses of a few keys it reacts to.</summary>
    sealed class KeyProbe : Component
    {
        public readonly Dictionary<Key, int> Seen = new();
        static readonly Key[] watched = [Key.P, Key.F, Key.Escape, Key.Space];
        protected override void OnUpdate()
        {
            // A key counts once per press, in the frame it goes down; a key the panel holds back
            // gets no entry at all, so tests can ask ContainsKey.
            foreach (var k in watched)
                if (Input.GetKeyDown(k)) Seen[k] = Seen.GetValueOrDefault(k) + 1;
        }
    }

    /// <summary>
    /// The scene builder reads this field when the scene loads, so a test that wants another key
    /// sets it before calling Open.
    /// </summary>
    Key pauseKey = Key.P;

    /// <summary>
    /// The base is given no scene, so the host is made here from a registry of two. The mission end
    /// must be among them, or closing a mission would have no scene to open.
    /// </summary>
    public PausePanelTests() : base(scene: null, inputMode: null)
    {
        var registry = new SceneRegistry()
            .Add("Game", scene =>
            {
                scene.CreateObject("Main Camera").AddComponent<Camera>();
                scene.CreateObject("Probe").AddComponent<KeyProbe>();
                PausePanel.Add(scene, pauseKey);
            })
            .Add(FlowScenes.MissionOver, scene => scene.CreateObject("Main Camera").AddComponent<Camera>());
        NewHost(registry);
    }

    MenuPause Open(Key key)
    {
        Host.Load("Game");
        Host.RunFrame();
        return PauseMenu;
    }

    KeyProbe Probe => Host.Get<KeyProbe>("Probe");

    /// <summary>A mission as the mission screen starts it: log opened (start time stamped), running, not paused.</summary>
    void StartMission(AppProtocol p)
    {
        GameRun.StartMission(Host.Engine, null);
        Assert.True(p.IsGameStarted);
    }

    [Theory]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.P, Key.Escape)]
    [InlineData(Key.F, Key.F)]
    public void The_key_pauses_the_game_time_and_keys_and_the_same_key_or_Esc_gives_them_back(Key key, Key closeWith)
    {
        pauseKey = key;
        var pause = Open(key);
        var p = AppProtocol.Instance!;
        StartMission(p);
        // Half speed tells restoring the earlier scale from simply setting it to 1.
        Host.Time.TimeScale = 0.5f;

        Press(key);
        Assert.True(pause.IsShown);
        Assert.Equal(0f, Host.Time.TimeScale);
        Assert.True(p.IsGamePaused);
        // SinceStart follows the scaled time, so at scale 0 ten more frames must leave it exactly
        // equal.
        double scaled = Host.Time.SinceStart;
        Press(Key.Space);
        Host.RunFrames(10);
        Assert.Equal(scaled, Host.Time.SinceStart);

        Press(closeWith);
        Assert.False(pause.IsShown);
        Assert.Equal(0.5f, Host.Time.TimeScale);
        Assert.False(p.IsGamePaused);
        Assert.True(p.IsGameStarted);
        // The keys pressed while paused and the closing key did not reach the game (the opening press
        // is the game's to ignore: the pause key is one the game does not use).
        Assert.False(Probe.Seen.ContainsKey(Key.Space));
        // Closing P with P leaves one press seen, the opening one; closing with Esc leaves none
        // for Esc. A count of 2 would mean the closing press got through to the game.
        Assert.Equal(closeWith == key ? 1 : 0, Probe.Seen.GetValueOrDefault(closeWith));
        Press(Key.Space);
        Assert.Equal(1, Probe.Seen[Key.Space]);
    }

    [Fact]
    public void The_on_screen_control_opens_the_panel_and_its_buttons_resume_or_close_the_mission()
    {
        var pause = Open(Key.P);
        var p = AppProtocol.Instance!;
        StartMission(p);
        // Clicks at the centre of the element's canvas rectangle instead of calling the component,
        // then runs two frames so the click is handled before the next assert.
        void Click(string path) { Host.Click(Host.Get<RectTransform>(path).CanvasRect.Center); Host.RunFrames(2); }

        Click(PausePanel.CanvasName + "/" + PausePanel.ControlName);
        Assert.True(pause.IsShown);
        Assert.Equal(MenuPause.BackLabel, pause.LabelToogleHud!.Text);
        Click("MenuPause/Card/BackToGame");
        Assert.False(pause.IsShown);
        Assert.Equal(1f, Host.Time.TimeScale);

        Click(PausePanel.CanvasName + "/" + PausePanel.ControlName);
        Click("MenuPause/Card/CloseGame");
        Assert.Equal(FlowScenes.MissionOver, Host.Engine.ActiveSceneName);
        // The mission is left to the mission end as it stands: still started, still paused, time running again.
        Assert.True(p.IsGameStarted);
        Assert.True(p.IsGamePaused);
        Assert.Equal(1f, Host.Time.TimeScale);
        // The panel holds the keys while it is open; the hold must be gone a frame after the scene
        // change, or the next screen would get no key presses.
        Host.RunFrame();
        Assert.False(Host.Engine.Input.KeysHeld);
    }

    [Fact]
    public void Sliders_show_and_hand_over_whole_numbers()
    {
        var pause = Open(Key.P);
        pause.Open();
        Host.RunFrame();
        // Both fractions are cut off, not rounded: 12.9 gives 12 where rounding would give 13.
        pause.SliderTaskElapsed!.Value = 12.9f;
        pause.SliderTaskDuration!.Value = 30.2f;
        Assert.Equal("Elapsed 12", pause.LabelTaskElapsed!.Text);
        Assert.Equal("Duration 30", pause.LabelTaskDuration!.Text);
        Assert.Equal(12, AppProtocol.Instance!.TaskElapsed);
        Assert.Equal(30, AppProtocol.Instance.TaskDuration);
    }

    [Fact]
    public void Without_a_sensor_the_readout_says_so_and_its_dot_is_not_the_live_colour()
    {
        var pause = Open(Key.P);
        StartMission(AppProtocol.Instance!);
        // The protocol holds a value here, yet with no sensor the panel must show its no-value
        // text and not this 0.5.
        AppProtocol.Instance!.InputProgress = 0.5f;
        Press(Key.P);
        Assert.Equal((MenuPause.NoSensorCaption, SensorMenuPanel.NoValue), (pause.SensorTitle!.Text, pause.LabelSensorValue!.Text));
        Assert.False(pause.BluetoothPanelAnimator!.GetBool("IsConnected"));
    }

    [Fact]
    public void The_panel_names_the_mission_and_shows_the_mission_clock_which_stands_still_while_paused()
    {
        var pause = Open(Key.P);
        var p = AppProtocol.Instance!;
        var g = Game.Current!;
        // Jorney and Mission count from zero, so mission 2 appears on the panel as mission 3.
        g.Jorney = 0;
        g.Mission = 2;
        GameRun.StartMission(Host.Engine, "Game");
        GameRun.ShowScore("Game", () => 17);

        Host.RunSeconds(65);
        Press(Key.P);
        string first = pause.LabelGameTime!.Text;
        Assert.Equal("00:01:05", first);
        Assert.Equal("Current mission 3", pause.LabelMissionTitle!.Text);
        Assert.Equal("This is Quiet Start Journey in mission 3", pause.MsgHudBox!.Text);
        // The run's points as its game shows them, not what the record held before.
        Assert.Equal("17", pause.LabelGamePoints!.Text);
        // Ten seconds paused, on the wall clock too: the mission clock does not move.
        Clock.Advance(TimeSpan.FromSeconds(10));
        Host.RunSeconds(10);
        Assert.Equal(first, pause.LabelGameTime.Text);

        // Play adds up to 65 s before the pause and 10 s after it: 75 s, or 00:01:15. Counting the
        // pause as well would give at least 85 s, 00:01:25.
        Press(Key.P);
        Host.RunSeconds(10);
        Press(Key.P);
        Assert.Equal(MissionSelection.FormatTime(GameRun.Milliseconds), pause.LabelGameTime.Text);
        Assert.Equal("00:01:15", pause.LabelGameTime.Text);
        Assert.Equal(MenuPause.BackLabel, pause.LabelToogleHud!.Text);
        Assert.Equal(GameRun.Milliseconds, Mission(0, 2).Duration);
    }

    /// <summary>
    /// Both kinds of run are tried, because the panel shows a mission clock only in a mission; for
    /// free play that comparison is blanked on both sides.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_paused_frame_in_which_nothing_changes_makes_no_new_text(bool mission)
    {
        var pause = Open(Key.P);
        if (mission) GameRun.StartMission(Host.Engine, "Game");
        else GameRun.StartFreePlay("Game", FlowScenes.MissionOver);
        GameRun.ShowScore("Game", () => 17);
        Host.RunSeconds(2);
        Press(Key.P);
        Assert.True(pause.IsShown);
        string hint = pause.HintText!.Text;
        // This first refresh runs outside the measurement, so any text it has to make is not
        // counted; the hundred that follow must allocate nothing.
        pause.Refresh();
        Assert.Equal(0, Allocated.During(() =>
        {
            for (int i = 0; i < 100; i++) pause.Refresh();
        }));
        // The texts made once stay as they were.
        Assert.Equal((hint, mission ? "00:00:02" : ""), (pause.HintText.Text, mission ? pause.LabelGameTime!.Text : ""));
    }

    [Fact]
    public void Free_play_has_a_plain_panel_with_Resume_and_Leave_and_no_mission_time()
    {
        var pause = Open(Key.P);
        var p = AppProtocol.Instance!;
        // A mission played before it, so the mission clock ticks on in this scene as it does after any
        // mission; free play must leave that mission's record as the mission left it (2 s and a frame).
        Game.Current!.Mission = 1;
        GameRun.StartMission(Host.Engine, "Game");
        Host.RunSeconds(2);
        GameRun.End();
        long missionTime = Mission(0, 1).Duration;
        Assert.InRange(missionTime, 2000, 2020);

        GameRun.StartFreePlay("Game", FlowScenes.MissionOver);
        GameRun.ShowScore("Game", () => 40);
        Host.RunSeconds(3);
        Press(Key.P);
        // Just the texts active in the hierarchy are gathered, so mission labels that exist but
        // are hidden do not fail the checks below.
        var shown = Host.Engine.FindComponents<UiText>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Text).ToList();
        Assert.Equal((MenuPause.ResumeLabel, MenuPause.LeaveLabel), (pause.LabelToogleHud!.Text, pause.CloseLabel!.Text));
        // The word mission is refused in any letter case, except in a text that contains the
        // lower-case phrase "no mission".
        Assert.DoesNotContain(shown, t => t.Contains("MISSION", StringComparison.OrdinalIgnoreCase) && !t.Contains("no mission", StringComparison.Ordinal));
        Assert.DoesNotContain(shown, t => t.Contains("--:--", StringComparison.Ordinal) || t.StartsWith("Current ", StringComparison.Ordinal));
        Assert.False(pause.LabelGameTime!.GameObject.ActiveInHierarchy);
        Assert.Equal("PAUSED", pause.BrandText!.Text);

        Press(Key.P);
        // Three seconds of free play changed neither record: mission 0, which was not started,
        // stays at 0 and mission 1 keeps its earlier time.
        Assert.Equal((0L, missionTime), (Mission(0, 0).Duration, Mission(0, 1).Duration));
        pause.Open();
        Host.RunFrame();
        pause.CloseGame();
        Host.RunFrame();
        // Leave goes back where free play came from; no mission was timed, scored or completed.
        Assert.Equal(FlowScenes.MissionOver, Host.Engine.ActiveSceneName);
        Assert.Equal((0L, 0, "incomplete"), (Mission(0, 0).Duration, Mission(0, 0).Points, Mission(0, 0).Status));
        Assert.Equal((missionTime, 0), (Mission(0, 1).Duration, Mission(0, 1).Points));
        Assert.False(p.IsGameStarted);
    }

    [Fact]
    public void A_mission_whose_selection_is_outside_the_record_shows_the_first_mission()
    {
        var pause = Open(Key.P);
        // Journey 7 lies above the range and mission -1 below it; both fall back to index 0, which
        // the panel words as mission 1 of Quiet Start.
        Game.Current!.Jorney = 7;
        Game.Current.Mission = -1;
        StartMission(AppProtocol.Instance!);
        Press(Key.P);
        Assert.Equal("Current mission 1", pause.LabelMissionTitle!.Text);
        Assert.Equal("This is Quiet Start Journey in mission 1", pause.MsgHudBox!.Text);
        Assert.Equal(MenuPause.BackLabel, pause.LabelToogleHud!.Text);
    }

    [Fact]
    public void A_game_scene_opened_on_its_own_gets_the_feedback_state_and_the_records()
    {
        Assert.Null(LoggerManager.Instance);
        Open(Key.P);
        Assert.NotNull(LoggerManager.Instance);
        Assert.NotNull(AppProtocol.Instance);
        Assert.NotNull(Game.Current);
    }

    [Fact]
    public void Escape_is_refused_as_a_pause_key_since_it_closes_the_panel()
    {
        // PausePanel.Add needs a scene, so the assertion sits in the builder and runs when Load
        // builds S.
        using var h = new HeadlessHost(new SceneRegistry().Add("S", s => Assert.Throws<ArgumentException>(() => PausePanel.Add(s, Key.Escape))), dataPath: Folder);
        h.Load("S");
        h.RunFrame();
    }

    /// <summary>
    /// Both indices count from zero; one outside the lists throws here, unlike the panel's fallback
    /// to the first mission.
    /// </summary>
    static Mission Mission(int journey, int mission) => (Mission)((IList)Game.Current!.JourneyMissions[journey]!)[mission]!;
}

/// <summary>The pause panel in the real Life scene.</summary>
public sealed class LifePauseTests : Life.LifeSceneTest
{
    [Fact]
    public void Paused_Life_stands_still_and_ignores_its_keys_and_resumes_where_it_was()
    {
        StartFromMenu();
        Host.RunFrames(50);
        var pause = PauseMenu;
        Press(Key.P);
        Assert.True(pause.IsShown);
        float progress = Gm.levelProgress;
        var avatarAt = Avatar.Transform.Position;
        // Esc would end the run and Backspace leave the game; while paused, Esc only closes the panel.
        Press(Key.Backspace);
        Press(Key.Alpha4);
        Host.RunFrames(100);
        Assert.Equal(progress, Gm.levelProgress);
        Assert.Equal(avatarAt, Avatar.Transform.Position);
        Press(Key.Escape);
        Assert.False(pause.IsShown);
        // Still in the run, in the same scene and with no score screen: neither Backspace nor the
        // closing Esc reached the game.
        Assert.Equal("run", Gm.gameState);
        Assert.Equal(LifeGame.LifeScene.Name, Host.Engine.ActiveSceneName);
        Assert.False(Gm.LifeScore!.IsShown);
    }
}
