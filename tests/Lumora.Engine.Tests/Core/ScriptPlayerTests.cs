/*
 * Checks the player that runs a scripted walk through a scene, and the input source that merges a
 * person's input with a script's. For the player, a counter component counts the scene's frames
 * independently, so the tests can say exactly how many each step used; Start loads the scene and
 * Player wires a script to it and notes completed steps. For the merged input, the test sets both
 * sources by hand and polls one snapshot several times.
 */
namespace Lumora.Engine.Tests.Core;

public class ScriptPlayerTests
{
    sealed class FrameCounter : Component
    {
        public int Frames;
        protected internal override void OnUpdate() => Frames++;
    }

    /// <summary>
    /// No frame is run here, so the counter starts at 0 and its value is the number of frames the
    /// player caused.
    /// </summary>
    static (HeadlessHost Host, FrameCounter Counter) Start()
    {
        FrameCounter counter = null!;
        var host = TestScenes.Host(s => counter = s.CreateObject("Counter").AddComponent<FrameCounter>(), name: "Scripted");
        return (host, counter);
    }

    static ScriptPlayer Player(HeadlessHost host, SceneScript script, List<string> completed)
    {
        var player = new ScriptPlayer(script, new ScriptDriver(host.Engine, host.Input));
        // Collects names in the order of completion; the step that fails is missing from the list.
        player.StepCompleted += s => completed.Add(s.Name);
        return player;
    }

    [Fact]
    public void Steps_wait_act_and_hold_for_the_frames_they_say_and_a_step_that_waits_in_vain_names_itself()
    {
        var (host, counter) = Start();
        using var _ = host;
        int acts = 0;
        var script = new SceneScript("walk", "Scripted")
            .WaitFor("ready", _ => true)                                   // holds at once: no frame
            .Step("press", _ => acts++, _ => counter.Frames >= 3)          // acts, then three frames
            .Step("seen", _ => acts++, _ => true)                          // acting always lets one frame see it
            .Hold("hold", 4)
            .WaitFor("never", _ => false, maxFrames: 5);
        var completed = new List<string>();
        var player = Player(host, script, completed);

        var e = Assert.Throws<ScriptStepFailedException>(() => player.RunAll(host.Engine, host.FrameTime));
        Assert.Equal(["ready", "press", "seen", "hold"], completed);
        // Two steps act, once each, even though the condition of "press" is tested over several
        // frames.
        Assert.Equal(2, acts);
        // Nothing for "ready", three for "press", one for "seen", four for the hold and five spent
        // in vain on "never".
        Assert.Equal(3 + 1 + 4 + 5, counter.Frames);
        Assert.Equal(counter.Frames, player.Frames);
        Assert.Equal(("never", 5), (e.StepName, e.Frames));
        Assert.Equal("Script \"walk\", step \"never\": its condition did not hold within 5 frames (scene \"Scripted\").", e.Message);
        Assert.Same(e, player.Failure);
        // After a failure the player has no more to do, and says so when asked before a further
        // frame.
        Assert.False(player.BeforeFrame());
    }

    [Fact]
    public void A_run_can_stop_after_a_step_before_the_next_one_acts_and_then_go_on()
    {
        var (host, counter) = Start();
        using var _ = host;
        var log = new List<string>();
        var script = new SceneScript("walk", "Scripted")
            .Hold("first", 2, _ => log.Add("first"))
            .Hold("second", 3, _ => log.Add("second"));
        var completed = new List<string>();
        var player = Player(host, script, completed);

        player.RunAll(host.Engine, host.FrameTime, stopAfter: "first");
        Assert.Equal(["first"], log);
        // The run stops once the two frames of "first" are over, so "second" has neither acted nor
        // used a frame.
        Assert.Equal(2, counter.Frames);
        Assert.False(player.Done);

        // The same player goes on from where it stopped: "first" does not act again, and three
        // more frames bring the count to 5.
        player.RunAll(host.Engine, host.FrameTime);
        Assert.Equal(["first", "second"], log);
        Assert.Equal(5, counter.Frames);
        Assert.True(player.Done);
        // A stop name that no step bears is refused. A fresh player is used because the other one
        // is done.
        Assert.Throws<ArgumentException>(() => new ScriptPlayer(script, new ScriptDriver(host.Engine, host.Input)).RunAll(host.Engine, host.FrameTime, "third"));
    }
}

public class MergedInputTests
{
    /// <summary>A person's input as a backend would report it.</summary>
    sealed class Person : IInputSource
    {
        public readonly ScriptedInput State = new();
        public void Poll(InputSnapshot state) => State.Poll(state);
    }

    [Fact]
    public void Keys_come_from_both_and_the_pointer_from_whoever_last_pressed_or_moved_it()
    {
        var person = new Person();
        var script = new ScriptedInput();
        var merged = new MergedInput(person, script);
        // One snapshot is used for all polls, so a key or button that is not cleared from the
        // frame before would show.
        var frame = new InputSnapshot();

        person.State.Press(Key.Left);
        person.State.PointerPosition = new(10, 10);
        // A tap is down for a single poll, unlike the person's key, which stays pressed until
        // released.
        script.Tap(Key.Return);
        merged.Poll(frame);
        Assert.True(frame.KeysDown[(int)Key.Left] && frame.KeysDown[(int)Key.Return]);
        Assert.Equal(new(10, 10), frame.PointerPosition);

        // The script acts on the pointer last, so its position replaces the person's (10, 10),
        // although the person's source still reports that value.
        script.Click(new(300, 200));
        merged.Poll(frame);
        Assert.False(frame.KeysDown[(int)Key.Return]);   // the tap is over
        Assert.Equal((true, new System.Numerics.Vector2(300, 200)), (frame.PointerDown, frame.PointerPosition));

        merged.Poll(frame);                               // the click comes up; the script still has the pointer
        // Coming up is no reason to give the pointer back; a person's pointer at rest does not
        // claim it.
        Assert.Equal((false, new System.Numerics.Vector2(300, 200)), (frame.PointerDown, frame.PointerPosition));

        person.State.PointerPosition = new(50, 60);       // the person moves the mouse: it is theirs again
        merged.Poll(frame);
        Assert.Equal(new(50, 60), frame.PointerPosition);
    }
}
