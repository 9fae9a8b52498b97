/*
 * Plays small hand-built controllers and clips through an engine host and checks which state,
 * position, colour or event comes out. Build makes a one-object scene with the event listeners
 * first and the Animator last, and hands back the host, which the caller must dispose. Tests then
 * set parameters and step the host in frames of 0.125 s, so the results follow from counting
 * frames. Listeners write into the one list kept by EventLog, which shows call order across
 * components. The allocation test steps the animation system directly instead of running whole
 * frames.
 */
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.Tests.Core;

namespace Lumora.Engine.Tests.Animation;

/// <summary>
/// xUnit runs the tests of one collection one after another, never side by side.
/// </summary>
[Collection(AloneCollection.Name)]
public class AnimatorTests
{
    // Frames of 1/8 s: every clip time below is exact in binary, so "at the end" means exactly at it.
    const float Frame = 0.125f;

    /// <summary>
    /// Takes both shapes of clip event: Event receives the string of the key, Ping has no
    /// parameter. The list keeps calls in the order they were made.
    /// </summary>
    sealed class EventLog : Component
    {
        public readonly List<string> Calls = new();
        public void Event(string action) => Calls.Add("Event:" + action);
        public void Ping() => Calls.Add("Ping");
    }

    /// <summary>
    /// Its handler is private, so an event passes here only if binding also finds non-public
    /// methods on a component other than EventLog. It writes into that component's list, which must
    /// already be on the object when OnCreate runs; Build adds it first.
    /// </summary>
    sealed class OtherListener : Component
    {
        public EventLog Log = null!;
        protected internal override void OnCreate() => Log = GetComponent<EventLog>()!;
        void AnimationEvents(string message) => Log.Calls.Add("AnimationEvents:" + message);
    }

    /// <summary>
    /// Has nothing but a Color property, so a colour curve can reach it only through that property,
    /// not through a known graphic type.
    /// </summary>
    sealed class Tint : Component
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// The callback fills the captured locals before the host is returned. "more" runs before the
    /// Animator is added, so children and components that a clip refers to exist by the time the
    /// controller is bound; moving it later would make valid clips fail to bind.
    /// </summary>
    static (HeadlessHost Host, Animator Animator, EventLog Log) Build(AnimatorController controller, Action<Scene, GameObject>? more = null)
    {
        Animator animator = null!;
        EventLog log = null!;
        var host = TestScenes.Host(s =>
        {
            var go = s.CreateObject("Actor");
            log = go.AddComponent<EventLog>();
            go.AddComponent<OtherListener>();
            more?.Invoke(s, go);
            animator = go.AddComponent<Animator>();
            animator.Controller = controller;
        }, Frame);
        return (host, animator, log);
    }

    /// <summary>
    /// The single state needs no transition: as the first one added it is where the animator
    /// starts.
    /// </summary>
    static AnimatorController OneState(AnimationClip clip)
    {
        var c = new AnimatorController("one");
        c.AddState("Main", clip);
        return c;
    }

    [Theory]
    // Events at 0, the middle and the exact end: once per pass, both at a pass's end and the next one's start.
    [InlineData(false, 4, "Event:Start Ping AnimationEvents:Mid Event:End")]
    [InlineData(false, 12, "Event:Start Ping AnimationEvents:Mid Event:End")]
    [InlineData(true, 4, "Event:Start Ping AnimationEvents:Mid Event:End Event:Start")]
    [InlineData(true, 8, "Event:Start Ping AnimationEvents:Mid Event:End Event:Start Ping AnimationEvents:Mid Event:End Event:Start")]
    public void Clip_events_call_the_named_methods_with_their_string_once_per_pass(bool loop, int frames, string expected)
    {
        // The 0.25 s event is added before the 0.125 s one, yet Ping is expected first, so events
        // fire by time and not in the order they were added. Four frames reach 0.5 s, exactly the
        // end: the looping clip has then fired its start event a second time, the other has not.
        // Twelve frames, 1.5 s, add nothing to the clip that does not loop.
        var clip = new AnimationClip("Blink", 0.5f, loop)
            .AddEvent(0, "Event", "Start")
            .AddEvent(0.25f, "AnimationEvents", "Mid")
            .AddEvent(0.125f, "Ping")
            .AddEvent(0.5f, "Event", "End");
        var (host, _, log) = Build(OneState(clip));
        using var _h = host;
        host.RunFrames(frames);
        Assert.Equal(expected, string.Join(" ", log.Calls));
    }

    [Fact]
    public void A_misspelt_event_name_fails_when_the_clip_is_bound()
    {
        // No component on the object has a method of this name, and no frame is run, so the error
        // can come only from binding.
        var bad = OneState(new AnimationClip("Fade", 1f).AddEvent(0.5f, "Evnt", "End"));
        var ex = Assert.Throws<InvalidOperationException>(() => Build(bad));
        Assert.Contains("\"Evnt\"", ex.Message);
        Assert.Contains("\"Actor\"", ex.Message);

        // Swapping it in at run time fails at the swap, not silently later.
        var (host, animator, _) = Build(OneState(new AnimationClip("Ok", 1f)));
        using var _h = host;
        // The animator already holds a working controller here, so the setter itself has to bind
        // the new one and throw.
        ex = Assert.Throws<InvalidOperationException>(() => animator.Controller = bad);
        Assert.Contains("Evnt", ex.Message);
    }

    /// <summary>
    /// Idle is added first and so is the default state. Run and Fast have no way out of their own;
    /// only the any-state transition to Blink leaves them. Blink does not loop, lasts 0.5 s (four
    /// frames) and returns to Idle once its normalised time has reached 1.
    /// </summary>
    static AnimatorController Machine()
    {
        var c = new AnimatorController("machine").AddTrigger("Go").AddBool("Fly").AddFloat("Speed").AddTrigger("Blink");
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var run = c.AddState("Run", new AnimationClip("run", 1f, loop: true));
        var fly = c.AddState("Fly", new AnimationClip("fly", 1f, loop: true));
        var fast = c.AddState("Fast", new AnimationClip("fast", 1f, loop: true));
        var blink = c.AddState("Blink", new AnimationClip("blink", 0.5f));
        idle.AddTransition(run).When("Go");
        idle.AddTransition(fly).When("Fly");
        idle.AddTransition(fast).WhenGreater("Speed", 0.5f);
        fly.AddTransition(idle).WhenNot("Fly");
        c.AddAnyStateTransition(blink).When("Blink");
        blink.AddTransition(idle).AfterExitTime(1f);
        return c;
    }

    [Theory]
    [InlineData("none", "Idle")]
    [InlineData("trigger Go", "Run")]
    [InlineData("bool Fly", "Fly")]
    [InlineData("float Speed 0.4", "Idle")]
    [InlineData("float Speed 0.6", "Fast")]
    public void Parameters_take_the_transition_whose_conditions_hold(string set, string expected)
    {
        var (host, a, _) = Build(Machine());
        using var _h = host;
        // Lets the machine settle in Idle first, so the frame after the parameter is set shows the
        // transition alone.
        host.RunFrame();
        var p = set.Split(' ');
        switch (p[0])
        {
            case "trigger": a.SetTrigger(p[1]); break;
            case "bool": a.SetBool(p[1], true); break;
            // The invariant culture is needed because a decimal comma culture would not read "0.4"
            // as 0.4. With the threshold at 0.5, 0.4 stays in Idle and 0.6 moves to Fast.
            case "float": a.SetFloat(p[1], float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture)); break;
        }
        host.RunFrame();
        Assert.Equal(expected, a.CurrentStateName);
        if (p[0] == "trigger") Assert.False(a.GetTrigger(p[1])); // consumed by the transition
    }

    [Fact]
    public void A_trigger_leads_through_a_one_shot_state_and_back_on_exit_time()
    {
        var (host, a, _) = Build(Machine());
        using var _h = host;
        host.RunFrames(3);
        a.SetTrigger("Blink");
        host.RunFrame();
        Assert.Equal("Blink", a.CurrentStateName);
        Assert.Equal(0.25f, a.NormalizedTime); // entered and advanced one frame of a 0.5 s clip
        // Goes from 0.25 through 0.5 and 0.75 to 1. The exit is taken in the frame after the one
        // that reaches 1, so the last pose of the clip is shown for a frame.
        host.RunFrames(3);
        Assert.Equal("Blink", a.CurrentStateName); // normalised time reached 1 this frame
        host.RunFrame();
        Assert.Equal("Idle", a.CurrentStateName);

        // A trigger set while in the state it leads to restarts it (any-state transitions may).
        a.SetTrigger("Blink"); host.RunFrames(2);
        // Two frames had brought Blink to 0.5. Reading 0.25 after one more means it was entered
        // again; without a restart it would be 0.75.
        a.SetTrigger("Blink"); host.RunFrame();
        Assert.Equal("Blink", a.CurrentStateName);
        Assert.Equal(0.25f, a.NormalizedTime);

        // Assert.Throws wants exactly this exception type; a derived one would fail the test.
        Assert.Throws<ArgumentException>(() => a.SetTrigger("Blnk"));
        Assert.Throws<ArgumentException>(() => a.SetBool("Go", true)); // a trigger, not a bool
    }

    [Fact]
    public void Play_by_name_jumps_to_a_state_and_replaying_the_current_state_lets_it_run()
    {
        var (host, a, _) = Build(Machine());
        using var _h = host;
        host.RunFrame();
        a.Play("Run");
        host.RunFrame();
        Assert.Equal("Run", a.CurrentStateName);
        // Play is called before each frame, as game code might do. One frame earlier plus these
        // three make 4 x 0.125 = 0.5; had each call restarted the state, it would read 0.125.
        for (int i = 0; i < 3; i++) { a.Play("Run"); host.RunFrame(); }
        Assert.Equal(0.5f, a.NormalizedTime); // four frames, not restarted by Play
        // Giving a start time does restart the current state: one frame later it stands at 0.125
        // instead of 0.625.
        a.Play("Run", 0f);
        host.RunFrame();
        Assert.Equal(0.125f, a.NormalizedTime);
        Assert.Throws<ArgumentException>(() => a.Play("Flying"));
    }

    [Fact]
    public void Curves_key_position_colour_activity_and_rotation_along_the_clip()
    {
        // Each curve is linear over one second, so the expected values are plain fractions: at
        // 0.25 s position is 2.5, alpha 0.75 and rotation 22.5 degrees. Activity is keyed in steps
        // and switches at 0.5 s.
        var clip = new AnimationClip("Show", 1f)
            .SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0, 0, 1, 10))
            .SetCurve("Child", AnimatedProperty.LocalRotationZ, AnimationCurve.Linear(0, 0, 1, 90))
            .SetAlpha("", AnimationCurve.Linear(0, 1, 1, 0))
            .SetActive("Child", (0, true), (0.5f, false));
        GameObject child = null!;
        var (host, _, _) = Build(OneState(clip), (s, go) =>
        {
            // The alpha curve needs a component with a colour on the actor at binding time.
            go.AddComponent<Tint>();
            child = s.CreateObject("Child", go.Transform);
        });
        using var _h = host;
        var actor = host.Get("Actor");
        host.RunFrames(2); // 0.25 s
        Assert.Equal(2.5f, actor.Transform.LocalPosition.X, 5);
        Assert.Equal(0.75f, actor.GetComponent<Tint>()!.Color.A, 5);
        Assert.Equal(1f, actor.GetComponent<Tint>()!.Color.R); // other channels untouched
        Assert.Equal(22.5f, child.Transform.LocalEulerAngles.Z, 3);
        Assert.True(child.ActiveSelf);
        host.RunFrames(3); // 0.625 s
        Assert.False(child.ActiveSelf);
        // Fifteen frames in all, 1.875 s, well past the end of a clip that does not loop; its last
        // values must stay.
        host.RunFrames(10); // held at the end
        Assert.Equal(10f, actor.Transform.LocalPosition.X, 5);
        Assert.Equal(0f, actor.GetComponent<Tint>()!.Color.A, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_colour_key_tints_the_first_component_that_has_a_colour(bool graphicFirst)
    {
        // Halfway, at 0.5 s, each channel is the mean of its two keys: red (1 + 0) / 2 = 0.5,
        // green (1 + 0.5) / 2 = 0.75, blue 1, alpha 0.75.
        var clip = new AnimationClip("Dim", 1f).SetColor("", (0, Color.White), (1f, new Color(0, 0.5f, 1, 0.5f)));
        Lumora.Engine.UI.UiImage image = null!;
        Tint tint = null!;
        var (host, _, _) = Build(OneState(clip), (_, go) =>
        {
            // The order in which the two components are added is the case under test; both have a
            // Color, and just the earlier one may change.
            if (graphicFirst) image = go.AddComponent<Lumora.Engine.UI.UiImage>();
            tint = go.AddComponent<Tint>();
            if (!graphicFirst) image = go.AddComponent<Lumora.Engine.UI.UiImage>();
        });
        using var _h = host;
        host.RunFrames(4); // 0.5 s
        var (tinted, left) = graphicFirst ? (image.Color, tint.Color) : (tint.Color, image.Color);
        Assert.Equal(new Color(0.5f, 0.75f, 1f, 0.75f), tinted);
        Assert.Equal(Color.White, left);
    }

    [Fact]
    public void A_missing_child_path_fails_when_bound()
    {
        // The curve is valid in itself, and the actor has no child of this name, so the path alone
        // makes binding fail.
        var clip = new AnimationClip("Move", 1f).SetCurve("Nope", AnimatedProperty.LocalPositionX, AnimationCurve.Constant(1));
        var ex = Assert.Throws<InvalidOperationException>(() => Build(OneState(clip)));
        Assert.Contains("\"Nope\"", ex.Message);
        // Who binds is said only when it fails, and then in full.
        Assert.StartsWith("Animator of \"Actor\"", ex.Message);
        Assert.Contains("clip \"Move\"", ex.Message);
    }

    [Fact]
    public void Swapping_the_controller_keeps_the_state_and_parameters_it_shares()
    {
        // Holds x at one constant value, so the actor's position tells which clip is playing
        // whatever the time.
        AnimationClip Pose(string name, float x) => new AnimationClip(name, 1f, loop: true)
            .SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Constant(x));
        var skinA = new AnimatorController("A").AddBool("crash").AddTrigger("Fly");
        var idleA = skinA.AddState("Idle", Pose("idleA", 1));
        var flyA = skinA.AddState("Fly", Pose("flyA", 2));
        idleA.AddTransition(flyA).When("Fly");
        // Replaces the clips and keeps states, parameters and transitions: the Fly clip gets x =
        // 20, others 10, and a state without a clip stays without one.
        var skinB = skinA.WithClips("B", c => c == null ? null : Pose(c.Name.Replace('A', 'B'), c == flyA.Clip ? 20 : 10));
        var other = new AnimatorController("Other").AddBool("crash");
        other.AddState("Rest", Pose("rest", 5));

        var (host, a, _) = Build(skinA);
        using var _h = host;
        var t = host.Get("Actor").Transform;
        // Set before the first frame: the animator must already accept parameters, and must keep
        // the trigger until Idle's transition uses it.
        a.SetTrigger("Fly");
        a.SetBool("crash", true);
        host.RunFrames(2);
        Assert.Equal(("Fly", 2f), (a.CurrentStateName, t.LocalPosition.X));

        // No trigger is set again, so x = 20 in Fly can only mean that the state was carried over
        // by name into the new controller.
        a.Controller = skinB;
        host.RunFrame();
        Assert.Equal(("Fly", 20f), (a.CurrentStateName, t.LocalPosition.X));
        Assert.True(a.GetBool("crash"));

        // The bool "crash" is declared here too and keeps its value; the trigger "Fly" is not
        // declared and is gone.
        a.Controller = other; // no "Fly" there: its default state
        host.RunFrame();
        Assert.Equal(("Rest", 5f), (a.CurrentStateName, t.LocalPosition.X));
        Assert.True(a.GetBool("crash"));
        Assert.False(a.HasParameter("Fly"));
    }

    [Fact]
    public void Speed_zero_holds_and_unscaled_animators_run_while_time_is_stopped()
    {
        var (host, a, _) = Build(Machine());
        using var _h = host;
        host.RunFrames(2);
        a.Speed = 0;
        host.RunFrames(3);
        Assert.Equal(0.25f, a.NormalizedTime);
        // Twice the speed still gives no movement while the time scale is 0, so the position stays
        // at 0.25. On unscaled time two frames then add 2 x 2 x 0.125 = 0.5, which makes 0.75.
        a.Speed = 2;
        host.Time.TimeScale = 0;
        host.RunFrames(2);
        Assert.Equal(0.25f, a.NormalizedTime);
        a.UseUnscaledTime = true;
        host.RunFrames(2);
        Assert.Equal(0.75f, a.NormalizedTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Speed = -1);
    }

    /// <summary>
    /// Shares the method name Event with EventLog on the same object, so one clip event has to
    /// reach both components.
    /// </summary>
    sealed class HideOnEvent : Component
    {
        public int Calls;
        public void Event(string action) { Calls++; GameObject.SetActive(false); }
    }

    [Fact]
    public void An_event_that_deactivates_its_object_stops_the_pass_and_a_reactivated_animator_restarts()
    {
        // Both events lie at 0.125 s and fall due in the same frame, so "a" deactivates the object
        // while "b" is still waiting in that pass.
        var clip = new AnimationClip("Both", 0.25f).AddEvent(0.125f, "Event", "a").AddEvent(0.125f, "Event", "b");
        var c = new AnimatorController("c").AddBool("Flag");
        c.AddState("Main", clip);
        HideOnEvent hider = null!;
        // EventLog was added before this component, and both record "a" once: the event in
        // progress reaches its listeners, and only the later event is dropped.
        var (host, a, log) = Build(c, (_, go) => hider = go.AddComponent<HideOnEvent>());
        using var _h = host;
        a.SetBool("Flag", true);
        host.RunFrames(2);
        Assert.Equal(1, hider.Calls);
        Assert.Equal("", a.CurrentStateName);
        Assert.False(a.GetBool("Flag")); // back to the default
        Assert.Equal(["Event:a"], log.Calls); // "b" at the same time no longer fires
    }

    /// <summary>
    /// Tick is counted to prove that playback went on, and Color gives the colour curve a component
    /// to write to.
    /// </summary>
    sealed class Counter : Component
    {
        public int Ticks;
        public Color Color { get; set; } = Color.White;
        void Tick() => Ticks++;
    }

    [Fact]
    public void Steady_playback_allocates_nothing()
    {
        // Builds a fresh scene on each call and returns the bytes allocated during the measured
        // steps only; set-up stays outside the count.
        long Play()
        {
            var clip = new AnimationClip("Loop", 0.5f, loop: true)
                .SetLocalPosition("", (0, Vector3.Zero), (0.5f, Vector3.One))
                .SetCurve("", AnimatedProperty.LocalRotationZ, AnimationCurve.Linear(0, 0, 0.5f, 180))
                .SetColor("", (0, Color.White), (0.5f, Color.Black))
                .AddEvent(0.25f, "Tick");
            Counter counter = null!;
            TimelinePlayer timeline = null!;
            using var host = TestScenes.Host(s =>
            {
                var go = s.CreateObject("Actor");
                counter = go.AddComponent<Counter>();
                go.AddComponent<Animator>().Controller = OneState(clip);
                // Waiting on its transitions (a trigger from any state, one at the end of its state) costs nothing either.
                var waiting = new AnimatorController("Waiting").AddTrigger("Go");
                var idle = waiting.AddState("Idle", new AnimationClip("Sway", 1f, loop: true).SetLocalPosition("", (0, Vector3.Zero), (1f, Vector3.One)));
                var gone = waiting.AddState("Gone", null);
                waiting.AddAnyStateTransition(gone).When("Go");
                idle.AddTransition(gone).AfterExitTime(5f);
                s.CreateObject("Waiter").AddComponent<Animator>().Controller = waiting;
                timeline = s.CreateObject("Timeline").AddComponent<TimelinePlayer>();
                timeline.WrapMode = TimelineWrapMode.Loop;
                timeline.AddTrack("t", go).AddAnimation(0, clip, 2);
                timeline.AddTrack("a").AddAction(0, 1, _ => { });
            }, Frame);
            // The timeline is started by hand; the animators play by themselves.
            timeline.Play();
            var animation = host.Engine.Animation;
            // Ten steps first, so work done once, at binding or first use, is not counted.
            for (int i = 0; i < 10; i++) animation.Advance(Frame);
            int ticks = counter.Ticks;
            // Calls the animation system alone, so other parts of a frame cannot add to the
            // number.
            long bytes = Allocated.During(() => { for (int i = 0; i < 200; i++) animation.Advance(Frame); });
            // The clip lasts four frames and has one event, so 200 frames are 50 passes, counted
            // by two players: 100 ticks. Without this check, playback that had stopped would also
            // pass as free of allocations.
            Assert.Equal(ticks + 200 / 4 * 2, counter.Ticks); // the animator's and the timeline's event, each pass
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }
}
