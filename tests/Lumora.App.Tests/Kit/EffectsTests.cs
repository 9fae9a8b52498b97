/*
 * Runs the kit's timed visual effects in a headless host and checks their text, movement, colour,
 * sound and callback times. A test that needs a scene builds it through Open, fetches the
 * component by object path or instantiates a template, starts the effect, then steps simulated
 * time before asserting. Callback times are differences of host.Time.SinceStart, so the start is
 * read before the effect is launched, with -1 or 0 standing for "not called yet". Upper time
 * limits leave a little over two frames of slack at the host's default sixtieth of a second.
 */
using System.Numerics;
using Global;
using Lumora.Engine;
using Clock = Global.Clock;

namespace Lumora.App.Tests.Kit;

public class EffectsTests
{
    /// <summary>
    /// The kitTools flag puts the kit's own sounds on the Tools object; without it the lookups of
    /// FX_Flash and FX_Focus there would find the bare tween toolkit.
    /// </summary>
    static HeadlessHost Open(Action<Scene> build) => KitScene.Open(build, kitTools: true);

    /// <summary>
    /// The object must already be in the loaded scene. A name that FindSound does not know ends the
    /// test with a null reference here.
    /// </summary>
    static AudioSource Source(HeadlessHost host, string objectName, string sound)
        => host.Get<AudioManager>(objectName).FindSound(sound)!.source!;

    /// <summary>
    /// Fractions are cut off, not rounded, so 59.99 shows 59. Below 60 the seconds stand alone;
    /// from there on it is minutes and two-digit seconds, with no hours: 7325.5 is 122 * 60 + 5,
    /// shown as 122:05. A value just under zero shows 0 without a sign.
    /// </summary>
    [Theory]
    [InlineData(59.99f, "59")]
    [InlineData(60f, "1:00")]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "60:00")]
    [InlineData(65.2f, "1:05")]
    [InlineData(45.9f, "45")]
    [InlineData(5f, "5")]
    [InlineData(600f, "10:00")]
    [InlineData(-0.01f, "0")]
    [InlineData(3601f, "60:01")]
    [InlineData(7325.5f, "122:05")]
    public void Time_text(float seconds, string shown)
    {
        using var host = Open(s => KitPrefabs.GameStats(s));
        // The panel starts inactive, and host.Find returns null for it then, so it is picked by
        // name from the scene's full object list.
        var stats = host.Scene!.AllObjects.Single(o => o.Name == "GameStats").GetComponent<GameStats>()!;
        stats.SetTime(seconds);
        Assert.Equal(shown, stats.TimeText!.Text);
    }

    /// <summary>
    /// Seven significant digits are kept: the eight-digit 12345678 is rounded and moves to exponent
    /// form, while 10000 stays plain and without a group separator. Negative zero keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-0f, "-0")]
    [InlineData(9999f, "9999")]
    [InlineData(10000f, "10000")]
    [InlineData(-15f, "-15")]
    [InlineData(850.5f, "850.5")]
    [InlineData(12345678f, "1.234568E+07")]
    public void Number_text(float value, string shown) => Assert.Equal(shown, KitFormat.Number(value));

    [Fact]
    public void Stats_start_hidden_and_each_value_reveals_only_its_half()
    {
        using var host = Open(s => KitPrefabs.GameStats(s));
        Assert.Null(host.Find(ObjectNames.GameStats));
        var stats = host.Scene!.AllObjects.Single(o => o.Name == "GameStats").GetComponent<GameStats>()!;
        // Seven digits leave no room for the fraction, so 1234567.8 rounds up to 1234568. The
        // asserts below read ActiveSelf because the score half is switched on while its parent
        // panel is still off.
        stats.SetScore(1234567.8f);
        Assert.Equal("1234568", stats.ScoreText!.Text);
        Assert.True(stats.GameStats_Score!.ActiveSelf);
        Assert.False(stats.GameStats_Time!.ActiveSelf);
        Assert.False(stats.GameObject.ActiveSelf);
        stats.Show();
        stats.SetScore(12.5f);
        // Looking the text up by path works here because Show has made the panel active.
        Assert.Equal("12.5", host.Get<Lumora.Engine.UI.UiText>(ObjectNames.StatsScoreText).Text);
        stats.Hide();
        // Hide clears the half's own flag as well as the panel's; ActiveInHierarchy would be false
        // with the panel alone off and could not show that.
        Assert.False(stats.GameStats_Score.ActiveSelf);
    }

    /// <summary>
    /// The rise is the whole signed distance in local units. The last value tells whether the copy
    /// is hidden by 0.6 s; "stay" neither moves nor goes in that time.
    /// </summary>
    [Theory]
    [InlineData("riseUP", 1.6f, true)]
    [InlineData("riseDOWN", -1.6f, true)]
    [InlineData("stay", 0f, false)]
    public void Floating_points_jump_drift_fade_and_go(string animation, float rise, bool goes)
    {
        using var host = Open(s =>
        {
            // The parent is moved and doubled in size so that local and world values differ, which
            // makes the later checks on local position and scale mean something.
            var p = KitPrefabs.GamePoints(s);
            p.Transform.Position = new Vector3(2, 1, 0);
            p.Transform.LocalScale = new Vector3(2, 2, 1);
        });
        var points = host.Get<GamePoints>(ObjectNames.GamePoints);
        // From a height of -1, riseUP jumps to -1 + 0.8 = -0.2 and drifts towards 0.6, while
        // riseDOWN jumps to -1.8 and drifts towards -2.6.
        var origin = new Vector3(0.5f, -1f, 0f);
        var copy = points.Create(250f, animation, origin, 1f);
        Assert.Equal("250", copy.GetComponent<TextMesh>()!.Text);
        Assert.Same(points.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 1, 0), copy.Transform.LocalScale);
        // Half of the way at once.
        Assert.Equal(origin.Y + rise / 2, copy.Transform.LocalPosition.Y, 4);

        host.RunSeconds(0.5);
        Assert.False(copy.IsDestroyed);
        // The position is sampled at 0.5 s, while a moving copy is still on show, because 0.1 s
        // later it must be hidden.
        var last = copy.Transform.LocalPosition;
        host.RunSeconds(0.1);
        Assert.Equal(goes, !copy.ActiveSelf);
        if (goes) Assert.Equal(origin.Y + rise, last.Y, 1);
        // Multiplying by the sign of the rise lets one comparison serve both directions: riseUP
        // must have passed 0.44 and riseDOWN must be below -2.44. The else belongs to this second
        // if, so it covers "stay".
        if (goes) Assert.True(last.Y * Math.Sign(rise) > (origin.Y + rise * 0.9f) * Math.Sign(rise));
        else Assert.Equal(origin, copy.Transform.LocalPosition);
        // A copy that stays visible is not free for reuse, so the rest applies to the two rises.
        if (!goes) return;

        // The faded copy is the next one, showing its new value in full colour from its new point.
        var next = points.Create(40f, animation, Vector3.Zero, 1f);
        Assert.Same(copy, next);
        var label = next.GetComponent<TextMesh>()!;
        Assert.Equal(("40", KitArt.Amber), (label.Text, label.Color));
        Assert.Equal(rise / 2, next.Transform.LocalPosition.Y, 4);
        // A reused copy must play through and hide a second time, not just start well.
        host.RunSeconds(0.6);
        Assert.False(next.ActiveSelf);
    }

    [Fact]
    public void Floating_points_made_ahead_are_the_ones_shown()
    {
        using var host = Open(s => KitPrefabs.GamePoints(s));
        var points = host.Get<GamePoints>(ObjectNames.GamePoints);
        points.MakeAhead(2);
        // The children are listed before Create is called, so their order can be compared with the
        // order in which they are handed out.
        var made = Enumerable.Range(0, points.Transform.ChildCount).Select(i => points.Transform.GetChild(i).GameObject).ToList();
        Assert.Equal(2, made.Count);
        Assert.All(made, m => Assert.False(m.ActiveSelf));

        var first = points.Create(10f, "riseUP", Vector3.Zero, 1f);
        var second = points.Create(20f, "riseDOWN", Vector3.Zero, 1f);
        Assert.Equal([made[0], made[1]], [first, second]);
        // Still two children: both calls took a ready copy, although they asked for different
        // animations.
        Assert.Equal(2, points.Transform.ChildCount);
        Assert.True(first.ActiveSelf && second.ActiveSelf);
    }

    [Fact]
    public void Rising_points_end_exactly_when_their_clip_ends()
    {
        using var host = Open(_ => { });
        var copy = host.Engine.Instantiate(KitPrefabs.RisingPointsTemplate(), null, new Vector3(1, 2, 0), Quaternion.Identity);
        copy.GetComponent<RisingPoints>()!.SetPoints(40);
        // The label sits on a child and moves there, while the component and the lifetime belong
        // to the parent copy.
        var text = copy.Transform.GetChild(0).GameObject;
        Assert.Equal("40", text.GetComponent<TextMesh>()!.Text);
        host.RunSeconds(0.5);
        Assert.True(text.Transform.LocalPosition.Y > 0.5f, "the points rise");
        // This brings the time to 1.05 s, where the copy must still exist though nearly faded. The
        // next step reaches 1.15 s and it must be gone, so the end is pinned between the two.
        host.RunSeconds(0.55);
        Assert.False(copy.IsDestroyed);
        Assert.True(text.GetComponent<TextMesh>()!.Color.A < 0.2f, "the points fade");
        host.RunSeconds(0.1);
        Assert.True(copy.IsDestroyed);
    }

    /// <summary>
    /// The trigger's name is also the name of the animator state it leads to, so one string picks
    /// the call and serves as the expected state.
    /// </summary>
    [Theory]
    [InlineData("Rise")]
    [InlineData("Zoom")]
    public void Points_play_their_trigger_and_destroy_themselves(string how)
    {
        using var host = Open(_ => { });
        var copy = host.Engine.Instantiate(KitPrefabs.PointsTemplate(), null, Vector3.Zero, Quaternion.Identity);
        var points = copy.GetComponent<Points>()!;
        points.FontSize(30);
        if (how == "Rise") points.Rise(7); else points.Zoom(7);
        Assert.Equal("7", points.pointsText!.Text);
        Assert.Equal(30, points.pointsText.FontSize);
        // The label starts with zero alpha, so 0.3 s gives the trigger time to take effect and the
        // fade-in time to pass one half. The total of 1.1 s then covers the rest of the clip.
        host.RunSeconds(0.3);
        Assert.Equal(how, copy.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(points.pointsText.Color.A > 0.5f);
        host.RunSeconds(0.8);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void Points_from_a_pool_go_back_to_it_and_start_again_as_made()
    {
        using var host = Open(_ => { });
        var pool = new TemplatePool(host.Engine, KitPrefabs.PointsTemplate());
        var copy = pool.Get(null, Vector3.Zero, Quaternion.Identity);
        copy.GetComponent<Points>()!.Rise(5);
        host.RunSeconds(1.1);
        // A copy that came from a pool is switched off at the end of its clip, where one
        // instantiated directly is destroyed.
        Assert.False(copy.IsDestroyed);
        Assert.False(copy.ActiveSelf);

        // The zoom moves nothing: its label must start where the template put it, not where the rise left it.
        var again = pool.Get(null, Vector3.Zero, Quaternion.Identity);
        // The same object must come back, or the checks on restored position and alpha would be
        // looking at a fresh copy and prove nothing.
        Assert.Same(copy, again);
        var points = again.GetComponent<Points>()!;
        Assert.Equal(Vector3.Zero, points.pointsText!.Transform.LocalPosition);
        Assert.Equal(0f, points.pointsText.Color.A);
        points.Zoom(9);
        host.RunSeconds(0.3);
        Assert.Equal(("Zoom", "9", Vector3.Zero), (again.GetComponent<Animator>()!.CurrentStateName, points.pointsText.Text, points.pointsText.Transform.LocalPosition));
    }

    [Fact]
    public void Score_point_colours_and_takes_its_whole_copy_away()
    {
        using var host = Open(_ => { });
        var copy = host.Engine.Instantiate(KitPrefabs.ScorePointTemplate(), null, Vector3.Zero, Quaternion.Identity);
        // The component sits on the first child, yet the destroy checks below look at the root:
        // removing the child alone would leave an empty root behind.
        var score = copy.Transform.GetChild(0).GameObject.GetComponent<ScorePoint>()!;
        score.SetText("0");
        // The fixed colours replace the whole colour, alpha included.
        score.PointsText!.Color = new Color(0.5f, 0.5f, 0.5f, 0.3f);
        score.SetGreen();
        Assert.Equal(new Color(100 / 255f, 1f, 43 / 255f, 1f), score.PointsText.Color);
        score.SetRed();
        Assert.Equal(new Color(1f, 67 / 255f, 43 / 255f, 1f), score.PointsText.Color);
        // The copy must outlive 1.1 s and be gone by 1.3 s, which brackets its lifetime.
        host.RunSeconds(1.1);
        Assert.False(copy.IsDestroyed);
        host.RunSeconds(0.2);
        Assert.True(copy.IsDestroyed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Focus_close_calls_back_on_its_end_event_after_the_wait(float wait)
    {
        using var host = Open(s =>
        {
            // The focus sound lives on an object of its own here, and the Source call below looks
            // it up under that same name.
            KitPrefabs.AudioObject(s, "FocusAudio", "FX_Focus");
            KitPrefabs.Focus(s);
        });
        var focus = host.Get<Focus>("Focus");
        var iris = host.Get<Iris>("Focus");
        double start = host.Time.SinceStart, calledAt = -1;
        float smallest = float.MaxValue;
        focus.Close(() => calledAt = host.Time.SinceStart - start, wait);
        host.RunFrame();
        Assert.True(Source(host, "FocusAudio", "FX_Focus").IsPlaying, "the clip's SoundFX event plays the focus sound");
        // The five-second limit ends the loop if the callback is missing; calledAt is then still
        // -1 and the range check fails instead of the test hanging.
        while (calledAt < 0 && host.Time.SinceStart - start < 5)
        {
            host.RunFrame();
            // The radius counts only while the iris covers, so values from an idle iris cannot
            // lower the minimum.
            if (iris.Covers) smallest = MathF.Min(smallest, iris.HoleRadius);
        }
        // The iris closed onto the play field: a hole of the frame's size, the rest dark.
        Assert.InRange(smallest, 0.1f, 5f);
        // The close itself takes one second and the wait is added to it: with a wait of 2 the
        // callback is due between 2.999 and 3.04 s.
        Assert.InRange(calledAt, 1.0 + wait - 0.001, 1.0 + wait + 0.04);
    }

    [Fact]
    public void Game_show_flash_and_fade_call_back_opaque_at_their_peak()
    {
        using var host = Open(s => KitPrefabs.GameShow(s));
        var show = host.Get<GameShow>(ObjectNames.GameShow);
        var flash = host.Get<Lumora.Engine.UI.UiImage>("GameShow/Flash");
        var sound = Source(host, ObjectNames.Tools, "FX_Flash");
        // Peaks land within a fixed step of half the duration (the first step counts the frame's time).
        foreach (var (run, peak, rgb, heard) in new (Action<Tools.Callback>, double, float, bool)[] { (show.Flash, 0.27, 1f, true), (show.Fade, 0.4, 0f, false) })
        {
            // Stopping the sound first keeps the flash's sound from being taken for one made by
            // the fade.
            sound.Stop();
            double start = host.Time.SinceStart, at = -1;
            Color seen = default;
            // The colour is read inside the callback because the overlay starts to clear again
            // after its peak.
            run(() => { at = host.Time.SinceStart - start; seen = flash.Color; });
            Assert.Equal(heard, sound.IsPlaying);
            host.RunUntil(() => at >= 0, 200);
            Assert.InRange(at, peak - 0.021, peak + 0.04);
            Assert.Equal(new Color(rgb, rgb, rgb, 1f), seen);
            // The way down lasts as long as the way up, so another peak's worth of time must leave
            // the overlay fully clear, ready for the next pass.
            host.RunSeconds(peak + 0.04);
            Assert.Equal(0f, flash.Color.A);
        }
    }

    [Fact]
    public void Game_show_peaks_overlap_each_calling_back_once_and_once_played_they_allocate_nothing()
    {
        long Play()
        {
            using var host = Open(s => KitPrefabs.GameShow(s));
            var show = host.Get<GameShow>(ObjectNames.GameShow);
            var flash = host.Get<Lumora.Engine.UI.UiImage>("GameShow/Flash");
            int flashes = 0, fades = 0;
            // Both delegates are made once, outside Round, so that creating them is not counted in
            // the measured bytes.
            Tools.Callback onFlash = () => flashes++, onFade = () => fades++;
            void Round()
            {
                show.Fade(onFade);
                host.RunSeconds(0.1);
                show.Flash(onFlash);   // while the fade still rises
                // The flash starts 0.1 s into a fade that peaks at 0.4 s, so the two overlap. One
                // more second outlasts both, since the fade needs about 0.8 s in all and the flash
                // about 0.54 s.
                host.RunSeconds(1.0);
            }
            // The first round takes whatever allocation comes with first use; the second is
            // measured, and must raise each count by exactly one.
            Round();
            Assert.Equal((1, 1), (flashes, fades));
            Assert.Equal(0f, flash.Color.A);

            long bytes = Allocated.During(Round);
            Assert.Equal((2, 2), (flashes, fades));
            Assert.Equal(0f, flash.Color.A);
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }

    [Fact]
    public void Game_show_focus_closes_sounds_after_a_second_and_calls_back_at_the_end_of_the_iris()
    {
        using var host = Open(s => KitPrefabs.GameShow(s));
        var show = host.Get<GameShow>(ObjectNames.GameShow);
        var iris = host.Get<Iris>("GameShow/Focus");
        var sound = Source(host, ObjectNames.Tools, "FX_Focus");
        host.RunFrame();
        Assert.Equal(1f, host.Get<Lumora.Engine.UI.CanvasGroup>("GameShow/Border").Alpha);

        double start = host.Time.SinceStart, at = -1, soundAt = -1;
        show.FocusClose(() => at = host.Time.SinceStart - start);
        bool covered = false;
        // The condition doubles as a probe: it notes whether the iris covered and when the sound
        // began. It waits for both the sound and the callback, so their order does not matter.
        host.RunUntil(() =>
        {
            covered |= iris.Covers && iris.HoleRadius < 6f;
            if (soundAt < 0 && sound.IsPlaying) soundAt = host.Time.SinceStart - start;
            return at >= 0 && soundAt >= 0;
        }, 300);
        Assert.True(covered);
        Assert.InRange(soundAt, 1.0, 1.04);
        Assert.InRange(at, 1.0, 1.04);
        // The dark eases back out after the callback.
        host.RunSeconds(1);
        Assert.False(iris.Covers);

        // Opening starts shut and ends wide open.
        at = -1;
        start = host.Time.SinceStart;
        show.FocusOpen(() => at = host.Time.SinceStart - start);
        host.RunFrames(2);
        Assert.True(iris.Covers && iris.HoleRadius < 0.5f);
        host.RunUntil(() => at >= 0, 300);
        // Opening takes 1.2 s and the screen must be clear at the callback itself, whereas after
        // closing the dark still needed time to ease out.
        Assert.InRange(at, 1.2, 1.24);
        Assert.False(iris.Covers);
    }

    [Fact]
    public void Clocks_blink_and_call_back_when_the_blink_ends()
    {
        using var host = Open(s =>
        {
            KitPrefabs.GameShow(s);
            KitPrefabs.Clock(s).Transform.Position = new Vector3(3, 0, 0);
        });
        var show = host.Get<GameShow>(ObjectNames.GameShow);
        // The leading slash asks for the clock at the scene's root, not the one under GameShow, so
        // two separate clocks are tested together.
        var clock = host.Find("/" + ObjectNames.Clock)!.GetComponent<Clock>()!;
        var faces = new[] { host.Get<SpriteRenderer>("GameShow/Clock"), clock.GetComponent<SpriteRenderer>()! };
        var calls = new double[2];
        double start = host.Time.SinceStart;
        show.Clock(() => calls[0] = host.Time.SinceStart - start);
        clock.Blink(() => calls[1] = host.Time.SinceStart - start);
        var alphas = new List<float>();
        host.RunUntil(() => { alphas.Add(faces[0].Color.A); return calls[0] > 0 && calls[1] > 0; }, 300);
        Assert.All(calls, t => Assert.InRange(t, 2.0, 2.04));
        // It blinks: bright and dim several times, hidden again at the end.
        int dips = alphas.Zip(alphas.Skip(1)).Count(p => p.First > 0.9f && p.Second < 0.3f);
        // A blink is a sample above 0.9 followed directly by one below 0.3: the run 1, 0.1, 1, 0.2
        // counts two, while a slow fade such as 1, 0.5, 0.1 counts none.
        Assert.True(dips >= 3, $"{dips} blinks");
        Assert.All(faces, f => Assert.Equal(0f, f.Color.A, 3));
    }

    [Fact]
    public void Replacing_a_pending_callback_drops_the_first_one()
    {
        using var host = Open(s => KitPrefabs.GameShow(s));
        var show = host.Get<GameShow>(ObjectNames.GameShow);
        var calls = new List<string>();
        show.Clock(() => calls.Add("first"));
        // Half a second is well inside the two-second blink, so the first callback is still
        // pending when it is replaced. The three seconds afterwards outlast both blinks.
        host.RunSeconds(0.5);
        show.Clock(() => calls.Add("second"));
        host.RunSeconds(3);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void Screen_flash_hands_over_at_once()
    {
        using var host = Open(s => s.CreateObject(ObjectNames.FlashScreen).AddComponent<FlashScreen>());
        var flash = host.Get<FlashScreen>(ObjectNames.FlashScreen);
        int calls = 0;
        flash.MenuFade(() => calls++);
        flash.Flash(() => calls++);
        // No frame runs after the two calls, so both callbacks must have been made inside them.
        Assert.Equal(2, calls);
    }
}
