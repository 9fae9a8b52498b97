/*
 * Runs scenes frame by frame and checks what one frame does: how many fixed steps it owes, the
 * order of its phases, the time that components see, and what happens when one throws. Small probe
 * components count or record their calls, and the tests compare those records after a set number
 * of frames. The host is given its frame time, so the counts are exact.
 */
using System.Collections;
using Lumora.Engine;

namespace Lumora.Engine.Tests.Core;

public class FrameLoopTests
{
    sealed class Counter : Component
    {
        public int Fixed, Frames;
        public List<float> FixedDeltas = new();
        /// <summary>
        /// Time.DeltaTime is read inside the fixed step, where it has to give the step's length and
        /// not the frame's.
        /// </summary>
        protected internal override void OnFixedUpdate() { Fixed++; FixedDeltas.Add(Time.DeltaTime); }
        protected internal override void OnUpdate() => Frames++;
    }

    [Theory]
    // frame time, time scale, frames, fixed steps owed in total
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.05f, 1f, 4, 10)]      // 2.5 steps a frame: 2, 3, 2, 3
    [InlineData(0.01f, 1f, 10, 5)]      // a step every other frame
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(0.02f, 0f, 10, 0)]      // time scale 0 stops fixed steps
    [InlineData(1.0f, 1f, 1, 16)]       // a stall is capped at a third of a second
    public void Fixed_steps_follow_the_scaled_time_owed(float frameTime, float scale, int frames, int expected)
    {
        Counter c = null!;
        using var host = TestScenes.Host(s => c = s.CreateObject("C").AddComponent<Counter>(), frameTime);
        // The scale changes how many steps are owed, not their size: 10 frames of 0.02 at half
        // scale owe 0.1 seconds, which is 5 steps of 0.02. The stalled frame owes a third of a
        // second, and that holds 16 whole steps.
        host.Time.TimeScale = scale;
        host.RunFrames(frames);
        Assert.Equal(expected, c.Fixed);
        Assert.Equal(frames, c.Frames);
        Assert.All(c.FixedDeltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void One_frame_runs_its_phases_in_order()
    {
        var log = new List<string>();
        using var host = TestScenes.Host(s => s.CreateObject("P").AddComponent<PhaseProbe>().Log = log, 0.02f);
        host.RunFrame(); // start frame
        // The first frame also runs OnStart, which sets up the routines and the repeating call, so
        // only the second frame shows the steady order. At 0.02 seconds a frame each phase comes
        // up exactly once.
        log.Clear();
        host.RunFrame();
        Assert.Equal(["fixed", "routine-fixed", "update", "routine-frame", "invoke", "late"], log);
    }

    sealed class PhaseProbe : Component
    {
        public List<string> Log = null!;
        protected internal override void OnStart()
        {
            StartRoutine(Loop(WaitForFixedStep.Instance, "routine-fixed"));
            StartRoutine(Loop(null, "routine-frame"));
            InvokeRepeating(nameof(Tick), 0.02f, 0.02f);
        }
        /// <summary>
        /// The wait comes before the entry, so starting the routine logs nothing; a label appears
        /// only when the engine resumes it. A null wait resumes once a frame.
        /// </summary>
        IEnumerator Loop(object? wait, string label)
        {
            while (true) { yield return wait; Log.Add(label); }
        }
        void Tick() => Log.Add("invoke");
        protected internal override void OnFixedUpdate() => Log.Add("fixed");
        protected internal override void OnUpdate() => Log.Add("update");
        protected internal override void OnLateUpdate() => Log.Add("late");
    }

    [Fact]
    public void Delta_time_is_scaled_and_capped_unscaled_is_not()
    {
        float dt = 0, udt = 0;
        using var host = TestScenes.Host(s => s.CreateObject("P").AddComponent<DeltaProbe>().Seen = (a, b) => { dt = a; udt = b; }, 0.5f);
        host.Time.TimeScale = 2f;
        host.RunFrames(2);
        // The half second is cut to a third first and then doubled. Scaling before the cap would
        // give a third.
        Assert.Equal(2f / 3f, dt, 5);
        Assert.Equal(0.5f, udt);
    }

    sealed class DeltaProbe : Component
    {
        public Action<float, float> Seen = null!;
        protected internal override void OnUpdate() => Seen(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_others_still_run()
    {
        var reg = new SceneRegistry().Add("T", s =>
        {
            s.CreateObject("Bad").AddComponent<Thrower>();
            s.CreateObject("Good").AddComponent<Counter>();
        });
        // With throwing turned off, the host logs a component's exception and goes on. Bad is
        // built first, so its throw comes before Good's update.
        using var host = new HeadlessHost(reg, throwComponentErrors: false);
        using var log = Log.Capture();
        host.Load("T").RunFrames(3);
        Assert.Equal(3, host.Get<Counter>("Good").Frames);
        // One entry a frame shows that a component that threw is still called in the next frame.
        Assert.Equal(3, log.Count(m => m.Contains("boom")));
    }

    sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
