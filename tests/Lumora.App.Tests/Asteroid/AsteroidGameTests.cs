/*
 * Plays the asteroid scene frame by frame and checks the manager's states, the clock, the scoring,
 * the sight, the camera, the sky and the summary. Most tests start a game with StartGame, choose a
 * keyboard level with Press, let WaitFor run frames until a state is reached, and then read the
 * manager or the components. A rock's round goes from Seek through Countdown to Reload and back to
 * Seek, with Idle in between when the countdown runs out unhit; TimeOver ends the game. A few
 * tests set up the camera, the sight or the landscapes directly and need no game. Durations are
 * counted in frames of 0.02 s, so 50 frames are one second.
 */
using System.Numerics;
using Asteroid;
using Lumora;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;
using AsteroidActor = Asteroid.Asteroid;

namespace Lumora.App.Tests.AsteroidGame;

/// <summary>The manager's rules and the actors, played in the real scene on the keyboard levels.</summary>
public sealed class AsteroidGameTests : AsteroidSceneTest
{
    /// <summary>
    /// Inactive objects are searched too, so the text can be reached while its panel is hidden.
    /// Single throws unless the scene holds exactly one GameStats.
    /// </summary>
    UiText TimeText => Host.Engine.FindComponents<GameStats>(includeInactive: true).Single().TimeText!;
    GameObject TimePanel => Host.Engine.FindComponents<GameStats>(includeInactive: true).Single().GameStats_Time!;

    /// <summary>Frames until the state leaves <paramref name="state"/> (which it must be in now).</summary>
    int FramesIn(string state, int max = 2000)
    {
        // A wrong starting state fails here; otherwise the loop would end at once and return a
        // misleading 0.
        Assert.Equal(state, Gm.gameState);
        int n = 0;
        // The frame that changes the state is counted. If the state never changes, the result is
        // max and nothing fails here, so the caller has to check the number.
        while (Gm.gameState == state && n < max) { Host.RunFrame(); n++; }
        return n;
    }

    [Fact]
    public void Unlimited_time_shows_no_time_and_never_ends()
    {
        StartGame(challenge: 3, timeOption: 0);
        Press(Key.Alpha1);
        var states = new HashSet<string>();
        // 4000 frames are 80 s, longer than a whole one-minute game, and the states are collected
        // in each frame so that a brief one is not missed.
        for (int i = 0; i < 4000; i++) { Host.RunFrame(); states.Add(Gm.gameState); }
        // Floats near 1e9 lie 64 apart, so taking a 0.02 s frame from this value would round back
        // to it; exact equality is fine here.
        Assert.Equal(1e9f, Gm.gameTime);
        Assert.DoesNotContain(GameManager.StateTimeOver, states);
        Assert.Contains(GameManager.StateReload, states);   // several asteroids came and went meanwhile
        Assert.False(TimePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "1:00")]
    [InlineData(2, "2:00")]
    public void The_clock_starts_at_k_00_and_stands_still_while_an_asteroid_falls_on(int option, string first)
    {
        StartGame(challenge: 3, timeOption: option);
        Press(Key.Alpha1);
        Assert.Equal(first, TimeText.Text);
        Assert.True(TimePanel.ActiveInHierarchy);
        // Level 1 never hits, so the countdown runs to its end and the state becomes Idle while
        // the rock is still falling.
        WaitFor("the countdown runs out", () => Gm.gameState == GameManager.StateIdle, 1000);
        float frozen = Gm.gameTime;
        // Runs through the whole of Idle, leaving the game in the first frame of Reload. The clock
        // must not have moved by then.
        FramesIn(GameManager.StateIdle);
        Assert.Equal(frozen, Gm.gameTime);
        Assert.Equal(GameManager.StateReload, Gm.gameState);
        Host.RunFrames(10);
        // Ten frames of Reload take 10 x 0.02 = 0.2 s off the clock, so it runs again from the
        // frame after the change of state.
        Assert.Equal(frozen - 10 * Frame, Gm.gameTime, 0.001f);
    }

    [Fact]
    public void Keyboard_level_4_hits_each_locked_asteroid_at_its_first_reading()
    {
        StartGame(challenge: 2, timeOption: 2);
        Press(Key.Alpha4);
        var points = new List<float>();
        for (int n = 1; n <= 3; n++)
        {
            WaitFor("the sight locks on a rock", () => Gm.gameState == GameManager.StateCountdown, 1000);
            // Read after the lock and before the hit, so the difference below is the gain of this
            // hit alone and not of the earlier rounds.
            float before = Gm.gamePoints;
            // The first reading is 0.1 s after the lock: five steps.
            Assert.Equal(5, FramesIn(GameManager.StateCountdown));
            // A hit raises both counters, the rocks shot and the rocks met; a miss raises only the
            // second, as the test for levels 1 and 2 shows.
            Assert.Equal((float)n, Gm.gameAsteroids);
            Assert.Equal((float)n, Gm.totalAsteroids);
            Assert.Equal(1f, Energy);
            Assert.True(Sound("Laser").IsPlaying && Sound("AirExplosion").IsPlaying);
            // The animator may or may not have taken up the trigger by this frame, so either the
            // Fire state or a trigger still waiting proves the shot.
            Assert.True(Gm.GunLeft!.IsInState("Fire") || Gm.GunLeft.GetTrigger(AsteroidAnimations.FireTrigger));
            float gained = Gm.gamePoints - before;
            // 8.9 of 9 s left, attention 100 %, progress from 0.7 to 1.
            Assert.InRange(gained, 692, 989);
            // The pop-up is looked up one frame after the hit. Single also demands that the pop-up
            // of the round before is no longer active.
            Host.RunFrame();
            var popUp = Host.Engine.FindComponents<RisingPoints>().Single();
            Assert.Equal(KitFormat.Number(gained), popUp.PointsText!.Text);
            points.Add(gained);

            WaitFor("the air explosion ends", () => Gm.gameState == GameManager.StateReload, 200);
            Assert.True(Sound("Reload").IsPlaying);
            Assert.Equal(0f, Energy);
        }
        // With progress at 0.85, the middle of its range, a hit gives 1000 x 8.9 / 9 x 0.85 = 841.
        // One hit may lie anywhere from 692 to 989, so this narrower band applies only to the mean
        // of three.
        Assert.InRange(points.Average(), 780, 920);   // near 850
    }

    /// <summary>
    /// Level 2 appears with both 7 and 5 seconds, so the challenge and not the level makes that
    /// difference.
    /// </summary>
    [Theory]
    // level, challenge, countdown seconds
    [InlineData(1, 1, 9)]
    [InlineData(2, 2, 7)]
    [InlineData(2, 3, 5)]
    public void Levels_1_and_2_never_hit_and_every_asteroid_explodes_on_the_ground_after_its_countdown(int level, int challenge, int seconds)
    {
        StartGame(challenge, timeOption: 3);
        Press(level == 1 ? Key.Alpha1 : Key.Alpha2);
        for (int n = 0; n < 2; n++)
        {
            WaitFor("the sight locks on a rock", () => Gm.gameState == GameManager.StateCountdown, 1000);
            // The reference is taken at the lock and kept, since the checks below follow this same
            // rock until it is put away.
            var rock = Gm.asteroidInstance!;
            // 9, 7 and 5 seconds are 450, 350 and 250 frames; one frame of tolerance absorbs the
            // rounding of the summed steps.
            Assert.Equal(seconds / Frame, FramesIn(GameManager.StateCountdown), 1f);
            Assert.True(rock.intact, "the rock is still in the air when the countdown ends");
            WaitFor("the rock reaches the ground", () => !rock.intact, 400);
            Assert.True(Sound("GroundExplosion").IsPlaying);
            // The animator needs one more frame after the strike to enter its ground state.
            Host.RunFrame();
            Assert.True(rock.animator!.IsInState(AsteroidAnimations.GroundState));
            WaitFor("the ground explosion ends", () => Gm.gameState == GameManager.StateReload, 200);
            // Put away for the next rock.
            Assert.False(rock.GameObject.ActiveSelf);
        }
        Assert.Equal(0f, Gm.gameAsteroids);
        // Rocks that were missed still count in the total, which is what the summary shows after
        // the slash.
        Assert.Equal(2f, Gm.totalAsteroids);
    }

    [Fact]
    public void The_next_rock_is_the_last_one_put_away_falling_again_as_made()
    {
        StartGame(challenge: 1, timeOption: 3);
        Press(Key.Alpha1);
        WaitFor("the sight locks on a rock", () => Gm.gameState == GameManager.StateCountdown, 1000);
        var rock = Gm.asteroidInstance!;
        WaitFor("the rock explodes on the ground", () => Gm.gameState == GameManager.StateReload, 1000);
        // The wait stops in the very frame in which Seek begins, before the fall has moved the
        // rock, so the launch values below can be compared exactly.
        WaitFor("the next rock drops", () => Gm.gameState == GameManager.StateSeek, 200);

        Assert.Same(rock, Gm.asteroidInstance);
        var t = rock.Transform;
        Assert.True(rock.intact && rock.GameObject.ActiveSelf);
        // Launched from the top on one side, small, tilted towards the centre.
        Assert.Equal((13f, 10f), (MathF.Abs(t.Position.X), t.Position.Y));
        Assert.Equal(new Vector3(0.2f, 0.2f, 1), t.LocalScale);
        Assert.Equal(t.Position.X * -2.2f, NearZero(t.EulerAngles.Z), 3);
        // The burning parts and both lights back, the blast hidden again with its fireball where it
        // was made (the ground explosion had lifted it).
        bool Active(string path) => t.Find(path)!.GameObject.ActiveSelf;
        Assert.True(Active("Luz") && Active("BaseLight") && Active("Rock") && Active(AsteroidNames.Flames) && Active("Core") && Active("Embers"));
        Assert.False(Active("Blast"));
        Assert.Equal(Vector3.Zero, t.Find("Blast/Fireball")!.LocalPosition);

        Host.RunFrames(30);
        Assert.True(rock.animator!.IsInState(AsteroidAnimations.BurnState));
        Assert.True(rock.intact && t.Position.Y < 10f, "the rock does not fall");
    }

    /// <summary>
    /// Euler angles are read as 0 to 360, so a tilt of -28.6 comes back as 331.4; this turns it
    /// into -28.6 again and leaves 28.6 as it is.
    /// </summary>
    static float NearZero(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    /// <summary>
    /// The three cases differ in what has been added to gameAISum when the clock ends: with a
    /// locked rock its mean is added then, while seeking the sum stays 0, and in Reload the
    /// finished rock's mean is already in and must not be added twice.
    /// </summary>
    [Theory]
    [InlineData(GameManager.StateCountdown)]
    [InlineData(GameManager.StateSeek)]
    [InlineData(GameManager.StateReload)]
    public void A_clock_that_runs_out_counts_the_means_of_a_locked_asteroid_only_and_removes_it_without_a_callback(string state)
    {
        StartGame(challenge: 1, timeOption: 1);
        Press(Key.Alpha2);
        float firstMean = 0;
        switch (state)
        {
            case GameManager.StateCountdown:
                WaitFor("the sight locks on a rock", () => Gm.gameState == state, 1000);
                // One second into the countdown, well after the first reading at 0.1 s, so the
                // rock has a mean to count.
                Host.RunFrames(50);
                break;
            case GameManager.StateReload:
                WaitFor("the reload", () => Gm.gameState == state, 2000);
                firstMean = Gm.gameAISum;
                Assert.True(firstMean > 0);
                break;
        }
        Assert.Equal(state, Gm.gameState);
        var rock = Gm.asteroidInstance!;
        // Read a few frames before the end and compared exactly below, so the running mean has to
        // stay the same over those frames.
        float mean = Gm.asteroidAI;
        // Leaves 0.06 s, so the clock runs out after about three frames and the state under test
        // has no time to pass into the next one.
        Gm.gameTime = 3 * Frame;
        WaitFor("the clock runs out", () => Gm.gameState == GameManager.StateTimeOver, 10);
        Host.RunFrame();

        var expected = state == GameManager.StateCountdown ? mean : firstMean;
        Assert.Equal(expected, Gm.gameAISum);
        // In Reload the rock has already exploded on the ground, so the checks for an untouched
        // rock hold only for the other two cases.
        if (state != GameManager.StateReload)
        {
            // Removed at once: no explosion played and no callback moved the state on.
            Assert.False(rock.GameObject.ActiveSelf);
            Assert.True(rock.intact);
            Assert.False(Sound("GroundExplosion").IsPlaying);
        }
        Assert.False(Sound("Theme").IsPlaying);
        WaitFor("the summary after the clock's blink", () => Gm.Score!.IsShown, 200);
        // The state is still TimeOver after the whole blink, so nothing belonging to the removed
        // rock changed it late.
        Assert.Equal(GameManager.StateTimeOver, Gm.gameState);
        var ai = Host.Get<UiText>(Score.AIText).Text;
        var slope = Host.Get<UiText>(Score.SlopeText).Text;
        // A rock that was never locked is not counted, and with no rocks the averages must read 0%
        // although there is nothing to divide by. In the other cases there is one rock, so the
        // average equals the sum.
        if (state == GameManager.StateSeek)
            Assert.Equal(("0 / 0", "0%", "0%"), (Host.Get<UiText>(Score.AsteroidsText).Text, ai, slope));
        else
            Assert.Equal(MathF.Round(expected).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%", ai);
    }

    [Fact]
    public void Without_a_target_the_camera_flies_back_to_the_centre_and_zooms_out_to_size_16()
    {
        var cam = Kamera.cam!;
        Kamera.Transform.Position = new Vector3(12, 9, -10);
        Kamera.actualZoom = 0.576f;
        // The distance is 15, so the step is 0.25 + 0.15 = 0.4 along (0.8, 0.6): 12 - 0.32 = 11.68
        // and 9 - 0.24 = 8.76. The zoom goes from 0.576 to 0.558, a step of 0.018.
        Kamera.Seek(null);
        // 15 units away: a quarter unit plus 1 % of the way, and one zoom step out.
        Assert.Equal(new Vector3(11.68f, 8.76f, -10), Kamera.Transform.Position);
        Assert.Equal(1 + 1.1f * 0.558f, Kamera.zoomFactor, 0.0001f);
        Assert.False(Kamera.ready);
        // Each step covers at least 0.25, so 15 units take at most 60 calls. The camera must then
        // rest exactly on its goal instead of swinging around it.
        for (int i = 0; i < 300; i++) Kamera.Seek(null);
        Assert.Equal(new Vector3(0, 0, -10), Kamera.Transform.Position);
        Assert.Equal((1f, 16f), (Kamera.zoomFactor, cam.OrthographicSize));
        Assert.True(Kamera.ready);

        // Towards a target it settles at zoom 0.6: factor 1.66.
        var target = Host.Scene!.CreateObject("Target");
        target.Transform.Position = new Vector3(3, 1.5f, 0);
        for (int i = 0; i < 100; i++) Kamera.Seek(target);
        // The target's x and y are taken over, but the camera keeps its own depth of -10.
        Assert.Equal(new Vector3(3, 1.5f, -10), Kamera.Transform.Position);
        Assert.Equal(16f / 1.66f, cam.OrthographicSize, 0.0001f);
    }

    /// <summary>
    /// The number is the time rounded up, after limiting it to 9. Red is the upper half of each
    /// blink period. 2.2 is white because the period there is still half a second; with a quarter
    /// second the remainder of 0.2 would already be red.
    /// </summary>
    [Theory]
    // time set, number shown, number red, disc shown
    [InlineData(12f, "9", false, true)]
    [InlineData(5.5f, "6", false, true)]
    [InlineData(3.3f, "4", true, true)]     // 3.3 mod 0.5 = 0.3: the red half of a half second
    [InlineData(3.1f, "4", false, true)]
    [InlineData(2.2f, "3", false, true)]
    [InlineData(1.2f, "2", true, true)]     // 1.2 mod 0.25 = 0.2: the red half of a quarter second
    [InlineData(1.1f, "2", false, true)]
    [InlineData(0f, "0", false, false)]
    public void The_sight_shows_at_most_9_and_blinks_red_in_its_last_four_seconds(float time, string shown, bool red, bool disc)
    {
        var mira = Mira;
        mira.Show();
        mira.SetEnergy(0.5f);
        mira.time = time;
        Host.RunFrame();
        Assert.Equal(shown, mira.number!.Text);
        // The limit applies to the stored time as well as to the text: 12 is cut down to 9.
        Assert.InRange(mira.time, 0, 9);
        var expected = !disc ? Mira.Transparent : red ? Mira.Red : Mira.White;
        Assert.Equal(expected, mira.number.Color);
        Assert.Equal(disc ? Mira.White2 : Mira.Transparent, mira.area!.Color);
        Assert.Equal(disc ? 0.5f : 0f, Energy);

        // Hiding the number wins over the colour chosen from the time.
        mira.hideNumber = true;
        Host.RunFrame();
        Assert.Equal(Mira.Transparent, mira.number.Color);
    }

    [Fact]
    public void The_sky_layers_shift_against_the_camera_and_grow_with_its_zoom()
    {
        Kamera.Transform.Position = new Vector3(10, -4, -10);
        // Size 8 against the full size of 16 is a zoom factor of 2, the base of the powers below.
        Kamera.cam!.OrthographicSize = 8;
        Host.RunFrame();
        var sky = Host.Get("Background").Transform;
        // Layer 1 stays; layer 3 shifts by 0.3 of the travel and grows by 2^0.1; layer 5 by 1.1 and 2^0.8.
        Assert.Equal(new Vector3(0, 4, 0), sky.GetChild(0).Position);
        // The camera is at y = -4, so the layers move up: layer 3 by 0.3 x 4 = 1.2 from 8 to 9.2,
        // and layer 5 by 1.1 x 4 = 4.4 from -2 to 2.4.
        Assert.Equal(new Vector3(-3, 9.2f, 0), sky.GetChild(2).Position);
        Assert.Equal(1.0718f, sky.GetChild(2).LocalScale.X, 0.0001f);
        Assert.Equal(new Vector3(-11, 2.4f, 0), sky.GetChild(4).Position);
        Assert.Equal(1.7411f, sky.GetChild(4).LocalScale.Y, 0.0001f);
    }

    /// <summary>
    /// The expected speeds correspond to k = 1.5, 4 and 10. For challenge 2 that is (90 + 6.5 x 4)
    /// / 1.25 x 0.02 = 1.856.
    /// </summary>
    [Theory]
    // challenge, speed after 100 steps: (90 + 100 x 13 x 0.005 x k) / 1.25 x 0.02, whether the fire is heard by then
    [InlineData(1, 1.596f, false)]
    [InlineData(2, 1.856f, true)]     // falling 1.63 a second: past the 1.58 at which the fire is heard
    [InlineData(3, 2.48f, true)]
    public void The_asteroid_enters_from_a_side_tilted_inwards_and_swells_as_it_falls_faster_on_harder_challenges(int challenge, float speed, bool audible)
    {
        StartGame(challenge, timeOption: 1);
        // Its first step: in, tilted, pushed.
        Host.RunFrame();
        var rock = Gm.asteroidInstance!;
        var body = rock.rb!;
        // The tolerance is needed because the first step has already carried the rock about 0.014
        // inwards.
        Assert.Equal(13f, MathF.Abs(rock.Transform.Position.X), 0.05f);
        // Turned by 13 x 2.2 = 28.6 degrees, the way that makes it fall in towards the centre.
        float tilt = rock.Transform.EulerAngles.Z;
        Assert.Equal(rock.startX * -2.2f, tilt > 180 ? tilt - 360 : tilt, 0.01f);
        Assert.True(MathF.Sign(body.Velocity.X) == -MathF.Sign(rock.startX), "it falls in towards the centre");
        // The push of 90 and one step of the steady force, for a body of 1.25.
        Assert.Equal((90 + 0.065f * AsteroidRules.FallFactor(challenge)) / 1.25f * Frame, body.Velocity.Length(), 0.0001f);
        // Slow at first: too slow for the fire's formula to give a level, so silence.
        Assert.Equal(-80f, MixerLevel());
        var glow = rock.baseLight!;
        Assert.True(Vector3.Distance(new Vector3(rock.Transform.Position.X, -12, 30), glow.Transform.Position) < 1e-4f, $"the ground glow is at {glow.Transform.Position}");
        Assert.Equal(0f, rock.baseLightColor!.Color.A);

        // It swells by its speed of fall of the step before: 0.003 of it a step.
        float vy = body.Velocity.Y;
        // The fall speed has to be read before this frame, since the growth uses the speed of the
        // step before. In challenge 1 it is about -1.27, which takes the scale from 0.2 to 0.2038.
        Host.RunFrame();
        Assert.Equal(0.2f + vy * -0.003f, rock.Transform.LocalScale.X, 0.0001f);
        // Together with the two frames above this makes the 100 steps that the expected speeds are
        // worked out for.
        Host.RunFrames(98);
        Assert.True(rock.intact);
        Assert.Equal(speed, body.Velocity.Length(), 0.001f);
        Assert.Equal(audible, MixerLevel() > -80);
        Assert.Equal(rock.Transform.LocalScale.X * 4, rock.luz!.SpotAngle, 0.0001f);
    }

    /// <summary>
    /// Reads the flames' volume from the mixer itself, where -80 stands for silence in these tests.
    /// A missing sound, group or parameter throws here.
    /// </summary>
    float MixerLevel() => Host.Get<AudioManager>(ObjectNames.GameAudio).FindSound("Flames")!.mixerGroup!.Mixer.GetFloat("FlamesVolume")!.Value;

    [Fact]
    public void An_asteroid_that_struck_the_ground_cannot_be_shot_any_more()
    {
        StartGame(challenge: 1, timeOption: 1);
        Press(Key.Alpha4);
        WaitFor("the sight locks on a rock", () => Gm.gameState == GameManager.StateCountdown, 1000);
        // Called in the frame of the lock, ahead of the first reading 0.1 s later at which level 4
        // would hit. The strike has to win: no rock and no points are counted.
        Gm.asteroidInstance!.Explode(AsteroidActor.Ground);
        WaitFor("the ground explosion ends", () => Gm.gameState == GameManager.StateReload, 300);
        Assert.Equal((0f, 0f), (Gm.gameAsteroids, Gm.gamePoints));
    }

    [Fact]
    public void Two_games_in_a_row_never_share_a_landscape()
    {
        string[] names = ["City", "Farm", "Forest"];
        var landscapes = names.Select(n => Host.Engine.FindComponents<SpriteRenderer>(includeInactive: true).Single(r => r.GameObject.Name == n).GameObject).ToArray();
        // Joins the names of all active landscapes, so being equal to one name also proves that
        // the other two are hidden.
        string Shown() => string.Join(",", landscapes.Where(l => l.ActiveSelf).Select(l => l.Name));
        var games = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            // A game starts (it draws its landscape), then the restart draws one for the menu.
            Gm.PickGameLandscape();
            games.Add(Gm.activeLandscape);
            // activeLandscape counts from 1, in the order of the names array.
            Assert.Equal(names[Gm.activeLandscape - 1], Shown());
            Gm.RandomStartGame();
            Assert.NotEqual(games[^1], Gm.activeLandscape);
            Assert.Equal(names[Gm.activeLandscape - 1], Shown());
        }
        // Pairs each game with the next one, 39 pairs for 40 games. The menu's landscape between
        // them is not part of the list.
        Assert.All(games.Zip(games.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        // All three must turn up, so merely swapping between two landscapes would not pass.
        Assert.Equal(3, games.Distinct().Count());
    }

    [Fact]
    public void The_pause_key_stops_the_countdown_in_play_and_does_nothing_in_the_menu()
    {
        var panel = PauseMenu;
        Press(Key.P);
        Assert.False(panel.GameObject.ActiveSelf);
        StartGame(challenge: 1, timeOption: 1);
        // Both the sight's time and the game clock run during a countdown, so the pause can be
        // checked on both at once.
        WaitFor("the sight locks on a rock", () => Gm.gameState == GameManager.StateCountdown, 1000);
        Press(Key.P);
        Assert.True(panel.GameObject.ActiveSelf);
        float left = Mira.time, clock = Gm.gameTime;
        Host.RunFrames(50);
        Assert.Equal((left, clock), (Mira.time, Gm.gameTime));
        Press(Key.P);
        Host.RunFrames(10);
        // The second press resumes the countdown from where it stood.
        Assert.True(Mira.time < left);
    }

    [Fact]
    public void A_tap_on_the_summary_closes_it_and_the_back_key_leaves_free_play_for_the_sensor_panel()
    {
        StartGame(challenge: 1, timeOption: 1);
        // Leaves five frames of play, a short way to the summary.
        Gm.gameTime = 0.1f;
        WaitFor("the summary shows", () => Gm.Score!.IsShown, 300);
        Host.RunFrame();
        var plate = Host.Get<RectTransform>(Score.ContinueName);
        Host.Click(plate.CanvasRect.Center);
        Host.RunFrames(2);
        WaitFor("the tap closes the summary", () => !Gm.Score!.IsShown && Host.Find(ObjectNames.GameMenu)?.ActiveSelf == true, 200);

        // Backspace is the back key; it is pressed only once the menu is up again, and it leads to
        // another scene.
        Press(Key.Backspace);
        Host.RunFrame();
        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
    }

    [Fact]
    public void The_summary_closes_once_however_often_it_is_pressed_while_its_tick_plays_and_again_next_game()
    {
        int closed = 0;
        // Added once and kept for both games, so the count goes on from 1 to 2.
        Gm.Score!.OnPressStartEvent.AddListener(() => closed++);
        void Summary()
        {
            StartGame(challenge: 1, timeOption: 1);
            Gm.gameTime = 0.1f;
            WaitFor("the summary shows", () => Gm.Score!.IsShown, 300);
            Host.RunFrame();
        }

        Summary();
        Press(Key.Return);
        // Still closing: a second key press and a tap on its plate come in during the tick.
        Assert.True(Gm.Score.IsShown);
        Press(Key.Return);
        Host.Click(Host.Get<RectTransform>(Score.ContinueName).CanvasRect.Center);
        Host.RunFrames(2);
        WaitFor("the summary closes", () => !Gm.Score.IsShown, 200);
        // Two more seconds give a second close, if one had been queued by the extra presses, time
        // to show up in the count.
        Host.RunFrames(100);
        Assert.Equal(1, closed);

        // The next game's summary takes a press again.
        WaitFor("the menu comes back", () => Host.Find(ObjectNames.GameMenu)?.ActiveSelf == true, 200);
        Summary();
        Press(Key.Return);
        WaitFor("the second summary closes", () => !Gm.Score.IsShown, 200);
        Assert.Equal(2, closed);
    }

    [Fact]
    public void The_sound_button_silences_the_next_game_and_the_sensor_button_only_notes_the_press()
    {
        // Set before the capture begins, so that messages at the Information level are not
        // filtered out.
        Log.MinLevel = LogLevel.Information;
        using var log = Log.Capture();
        Gm.MenuPressSensor();
        Assert.Contains("Sensor call", log.Messages);
        Gm.MenuPressSound();
        StartGame();
        Host.RunFrame();
        // Only the music is silenced: the flames' sound still plays in the same game.
        Assert.False(Sound("Theme").IsPlaying);
        Assert.True(Sound("Flames").IsPlaying);
    }
}
