/*
 * Plays a one-second clip at several frame lengths and checks that the event at its very end fires
 * once, before the exit-time transition leaves the state. The clip starts through a trigger, and
 * the test then steps frames until the follow-up state is current.
 */
namespace Lumora.Engine.Tests.Animation;

public class AnimatorFrameTimeTests
{
    sealed class Ends : Component
    {
        public int Count;
        public void Event(string action) { if (action == "End") Count++; }
    }

    [Theory]
    // Frame times that are not exact in binary add up to a hair under the clip's end.
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.125f)]
    public void A_state_left_on_exit_time_fires_its_end_event_first(float frame)
    {
        var clip = new AnimationClip("Close", 1f).AddEvent(1f, "Event", "End");
        var c = new AnimatorController("c").AddTrigger("Go");
        c.AddState("Idle", null);
        var closing = c.AddState("Closing", clip);
        closing.AddTransition(c.AddState("After", null)).AfterExitTime(1f);
        c.AddAnyStateTransition(closing).When("Go");
        Ends ends = null!;
        Animator animator = null!;
        using var host = Core.TestScenes.Host(s =>
        {
            var go = s.CreateObject("Actor");
            ends = go.AddComponent<Ends>();
            animator = go.AddComponent<Animator>();
            animator.Controller = c;
        }, frame);
        host.RunFrame();
        animator.SetTrigger("Go");
        // 200 frames is ample: the shortest step, 1/60 s, needs about 60 to cover the clip's one
        // second.
        host.RunUntil(() => animator.CurrentStateName == "After", 200);
        Assert.Equal("After", animator.CurrentStateName);
        Assert.Equal(1, ends.Count);
    }
}
