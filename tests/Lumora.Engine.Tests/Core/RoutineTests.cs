/*
 * Tests routines, the enumerators a component runs over several frames, and delayed calls by
 * method name. Make gives a host and an owner component; a test starts a routine on the owner,
 * advances the host by whole frames of a fixed length, and reads a log or counter to see when the
 * routine went on. TestScenes.Steps logs a label before each wait and "end" after the last, so the
 * log order shows the timing. Later tests check that used records are taken again, by measuring
 * the bytes a start allocates.
 */
using System.Collections;
using Lumora.Engine;

namespace Lumora.Engine.Tests.Core;

[Collection(AloneCollection.Name)]
public class RoutineTests
{
    /// <summary>
    /// An empty component whose only use is to own the routines under test.
    /// </summary>
    sealed class Host_ : Component { }

    /// <summary>
    /// Runs one frame before returning, so the tests begin on a scene that is already running. The
    /// caller disposes the host.
    /// </summary>
    static (HeadlessHost host, Host_ owner) Make(float frameTime = 0.02f)
    {
        Host_ owner = null!;
        var host = TestScenes.Host(s => owner = s.CreateObject("Owner").AddComponent<Host_>(), frameTime);
        host.RunFrame();
        return (host, owner);
    }

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        owner.StartRoutine(TestScenes.Steps(log, [("a", null), ("b", null)]));
        // No frame has run since the start, so "a" can only have been logged by StartRoutine
        // itself.
        Assert.Equal(["a"], log);
        host.RunFrame();
        Assert.Equal(["a", "b"], log);
        host.RunFrame();
        Assert.Equal(["a", "b", "end"], log);
    }

    [Theory]
    // seconds waited, time scale, frames of 0.02 s needed before the routine goes on
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0.1f, 0.5f, 10)]
    [InlineData(0f, 1f, 1)]
    public void Seconds_are_scaled_time(float seconds, float scale, int frames)
    {
        var (host, owner) = Make();
        using var _ = host;
        host.Time.TimeScale = scale;
        var log = new List<string>();
        owner.StartRoutine(TestScenes.Steps(log, [("wait", new WaitForSeconds(seconds))]));
        // One frame too few must not be enough. For 0.1 s at scale 0.5 each frame adds 0.01 s:
        // nine give 0.09 s, the tenth ends the wait. A wait of 0 s still costs one frame, since no
        // frame has run here and "end" is missing.
        host.RunFrames(frames - 1);
        Assert.DoesNotContain("end", log);
        host.RunFrame();
        Assert.Contains("end", log);
    }

    [Fact]
    public void Seconds_never_pass_at_time_scale_zero_but_realtime_does()
    {
        var (host, owner) = Make();
        using var _ = host;
        host.Time.TimeScale = 0;
        var scaled = new List<string>();
        var real = new List<string>();
        owner.StartRoutine(TestScenes.Steps(scaled, [("w", new WaitForSeconds(0.05f))]));
        owner.StartRoutine(TestScenes.Steps(real, [("w", new WaitForSecondsRealtime(0.05f))]));
        // 100 frames of 0.02 s are 2 s unscaled, far past the 0.05 s asked for, while scaled time
        // has not moved.
        host.RunFrames(100);
        Assert.DoesNotContain("end", scaled);
        Assert.Contains("end", real);
    }

    [Fact]
    public void Fixed_step_wait_resumes_once_per_fixed_step()
    {
        var (host, owner) = Make(frameTime: 0.05f);
        using var _ = host;
        int steps = 0;
        owner.StartRoutine(Count());
        // The count comes after the yield, so the start call adds nothing and each increment
        // stands for one resumption.
        IEnumerator Count() { while (true) { yield return WaitForFixedStep.Instance; steps++; } }
        host.RunFrames(4); // 0.2 s of fixed steps
        // 0.2 s / 0.02 s = 10 steps. A 0.05 s frame does not hold a whole number of them, so a
        // routine resumed once a frame would reach only 4.
        Assert.Equal(10, steps);
    }

    [Fact]
    public void Until_and_nested_routines_and_waiting_on_a_routine()
    {
        var (host, owner) = Make();
        using var _ = host;
        bool go = false;
        var log = new List<string>();
        var inner = owner.StartRoutine(TestScenes.Steps(log, [("inner", new WaitUntil(() => go))]));
        owner.StartRoutine(Outer());
        IEnumerator Outer()
        {
            // Yielding the handle of a routine already running waits for its end; yielding a bare
            // enumerator, as below, starts it as a nested part of this one.
            yield return inner;
            log.Add("after-inner");
            yield return TestScenes.Steps(log, [("nested", null)]);
            log.Add("after-nested");
        }
        host.RunFrames(3);
        Assert.Equal(["inner"], log);
        go = true;
        host.RunFrame();
        // The waiting routine goes on in the same frame its routine ended; the nested one runs its first step at once.
        Assert.Equal(["inner", "end", "after-inner", "nested"], log);
        host.RunFrame();
        Assert.Equal(["inner", "end", "after-inner", "nested", "end", "after-nested"], log);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void Routine_ends_with_its_object(string how)
    {
        var (host, owner) = Make();
        using var _ = host;
        int ticks = 0;
        var r = owner.StartRoutine(Tick());
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        host.RunFrames(2);
        switch (how)
        {
            case "deactivate": owner.GameObject.SetActive(false); break;
            case "destroy": host.Engine.Destroy(owner.GameObject); break;
            case "stop": owner.StopAllRoutines(); break;
        }
        // Read after the routine was ended, so a tick made by the ending itself would not be
        // counted against it.
        int at = ticks;
        // Being active again must not revive the routine: it ended for good with the deactivation.
        if (how == "deactivate") owner.GameObject.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(at, ticks);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Delayed_call_by_name_runs_after_scaled_delay_and_can_be_cancelled()
    {
        Delayed d = null!;
        using var host = TestScenes.Host(s => d = s.CreateObject("D").AddComponent<Delayed>(), 0.02f);
        d.Invoke("Ping", 0.1f);
        d.Invoke("Ping", 0.3f);
        // 5 x 0.02 s = 0.1 s makes the first call due; the second would come at frame 15.
        host.RunFrames(5);
        Assert.Equal(1, d.Pings);
        d.CancelInvoke("Ping");
        // Goes to 0.5 s in all, well past the 0.3 s of the cancelled call.
        host.RunFrames(20);
        Assert.Equal(1, d.Pings);
        // An unknown name fails in the Invoke call, not later when the delay has passed.
        Assert.Throws<MissingMethodException>(() => d.Invoke("Pnig", 0));
    }

    [Fact]
    public void A_delayed_call_made_again_and_again_allocates_nothing_once_warm()
    {
        long Play()
        {
            Delayed d = null!;
            using var host = TestScenes.Host(s => d = s.CreateObject("D").AddComponent<Delayed>(), 0.02f);
            void Round()
            {
                d.Invoke("Ping", 0.05f);
                d.Invoke("Ping", 0.01f);
                // Four frames are 0.08 s, enough for both delays, so no call is left over when the
                // next round starts.
                host.RunFrames(4);
            }
            // One round outside the measurement creates the records that the next ten use again;
            // it counts towards the 22 pings, 11 rounds of 2.
            Round();
            long bytes = Allocated.During(() => { for (int i = 0; i < 10; i++) Round(); });
            // Each record used again still runs its own call once: two a round.
            Assert.Equal(22, d.Pings);
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }

    sealed class Delayed : Component
    {
        public int Pings;
        /// <summary>
        /// Called only by its name, as text, so renaming it breaks the Invoke and CancelInvoke
        /// strings in the tests.
        /// </summary>
        void Ping() => Pings++;
    }

    /// <summary>
    /// Starts two routines from inside a fixed step, one waiting for fixed steps and one for
    /// frames, and stamps each resumption with the frame and fixed step counts.
    /// </summary>
    sealed class StartsInCalls : Component
    {
        public List<string> Log = new();
        bool started;
        protected internal override void OnFixedUpdate()
        {
            // OnFixedUpdate comes round again each step, but the pair must start just once.
            if (started) return;
            started = true;
            StartRoutine(Stamp("fixed", WaitForFixedStep.Instance));
            StartRoutine(Stamp("frame", null));
        }
        IEnumerator Stamp(string label, object? wait)
        {
            for (int i = 0; i < 3; i++)
            {
                Log.Add($"{label}@{Time.FrameCount}/{Time.FixedStepCount}");
                yield return wait;
            }
        }
    }

    [Fact]
    public void A_wait_begun_inside_a_step_or_frame_ends_in_a_later_one()
    {
        StartsInCalls c = null!;
        using var host = TestScenes.Host(s => c = s.CreateObject("S").AddComponent<StartsInCalls>(), frameTime: 0.04f);
        host.RunFrames(3); // two fixed steps a frame
        // Both first stamps fall in step 1, where they were started. The step wait goes on at step
        // 2 and not again in step 1; the frame wait skips the rest of frame 1 and goes on in frame
        // 2 after both its steps, hence 2/4. Take(5) leaves out the stamps of the third frame.
        Assert.Equal(["fixed@1/1", "frame@1/1", "fixed@1/2", "fixed@2/3", "frame@2/4"], c.Log.Take(5));
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_with_a_warning()
    {
        var (host, owner) = Make();
        using var _ = host;
        owner.GameObject.SetActive(false);
        // The capture must be open before the start, as the warning is written during that call.
        using var log = Log.Capture();
        int steps = 0;
        var r = owner.StartRoutine(Count());
        IEnumerator Count() { steps++; yield return null; }
        // A refused start still returns a handle, already done, so a caller can wait on it or ask
        // it without a null check.
        Assert.True(r.IsDone);
        Assert.Equal(0, steps);
        Assert.True(log.Contains("cannot start"));
    }

    /// <summary>A body that can be run again: counts its steps, a frame apart, then ends.</summary>
    sealed class Rerunnable(int steps) : IEnumerator
    {
        public int Done;
        public object? Current => null;
        /// <summary>
        /// Done counts the closing call too: with steps = 2 the calls return true, true, false and
        /// Done ends at 3.
        /// </summary>
        public bool MoveNext() => ++Done <= steps;
        public void Reset() => Done = 0;
    }

    [Fact]
    public void A_routine_without_a_handle_runs_like_any_and_its_record_is_reused_once_it_ended()
    {
        long Play()
        {
            var (host, owner) = Make();
            using var _ = host;
            var body = new Rerunnable(2);
            owner.StartUnheldRoutine(body);
            Assert.Equal(1, body.Done);   // the first step inside the call
            host.RunFrames(3);
            Assert.Equal(3, body.Done);
            // The record has to be free again before the measured start below, otherwise that
            // start would need another one.
            Assert.Equal(0, host.Engine.Routines.RunningCount);

            // Ended and compacted: the next start takes that record instead of a new one.
            body.Reset();
            long bytes = Allocated.During(() => owner.StartUnheldRoutine(body));
            Assert.Equal(1, host.Engine.Routines.RunningCount);
            host.RunFrames(3);
            Assert.Equal(3, body.Done);

            // Refused on an inactive object, as a held routine is.
            owner.GameObject.SetActive(false);
            using var log = Log.Capture();
            body.Reset();
            owner.StartUnheldRoutine(body);
            Assert.Equal(0, body.Done);
            Assert.True(log.Contains("cannot start"));
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }

    [Fact]
    public void A_fresh_host_has_records_ready_for_the_first_routines_without_a_handle()
    {
        long Play()
        {
            var (host, owner) = Make();
            using var _ = host;
            var bodies = Enumerable.Range(0, 20).Select(_ => new Rerunnable(2)).ToArray();
            // Nothing was warmed up and no routine has ended on this host, so twenty starts
            // without allocation must draw on records prepared with it.
            long bytes = Allocated.During(() => { foreach (var b in bodies) owner.StartUnheldRoutine(b); });
            host.RunFrames(3);
            Assert.All(bodies, b => Assert.Equal(3, b.Done));
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }

    [Fact]
    public void Routine_by_name()
    {
        Named n = null!;
        using var host = TestScenes.Host(s => n = s.CreateObject("N").AddComponent<Named>());
        // Finds the private method Work by its name and runs it up to its first yield, so Steps is
        // 1 with no frame run.
        n.StartRoutine("Work");
        Assert.Equal(1, n.Steps);
    }

    sealed class Named : Component
    {
        public int Steps;
        IEnumerator Work() { Steps++; yield return null; Steps++; }
    }
}
