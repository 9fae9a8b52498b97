/*
 * Pins down when the engine calls a component's methods, from creation to destruction. Recorder
 * components write entries such as "A.create" to a shared journal, and the tests compare its order
 * after building a scene, running frames or switching objects on and off. Building a scene already
 * creates and enables its components, while starting waits for the first frame, so several tests
 * run one frame before they act.
 */
using Lumora.Engine;

namespace Lumora.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_components_are_all_created_before_any_starts_and_start_before_their_first_frame()
    {
        var journal = new List<string>();
        using var host = TestScenes.Host(s =>
        {
            // The journal is set after AddComponent and still receives A.create, because during a
            // load the create calls wait until the whole scene is built.
            s.CreateObject("A").AddComponent<Recorder>().Journal = journal;
            s.CreateObject("B").AddComponent<Recorder>().Journal = journal;
        }, frameTime: 0.02f);
        Assert.Equal(["A.create", "A.enable", "B.create", "B.enable"], journal);
        host.RunFrame();
        // The frame time equals one fixed step, so the first frame holds one fixed call for each
        // object. Each phase goes through all objects before the next begins.
        Assert.Equal(["A.create", "A.enable", "B.create", "B.enable", "A.start", "B.start",
            "A.fixed", "B.fixed", "A.update", "B.update", "A.late", "B.late"], journal.Take(12));
    }

    [Fact]
    public void Created_can_find_objects_built_later_in_the_same_load()
    {
        GameObject? seen = null;
        using var host = TestScenes.Host(s =>
        {
            // Found is assigned after the component is added, and GameManager is built later
            // still. Both are in place in time only because OnCreate runs once the build is over.
            s.CreateObject("First").AddComponent<FindOnCreate>().Found = g => seen = g;
            s.CreateObject("GameManager");
        });
        Assert.NotNull(seen);
    }

    sealed class FindOnCreate : Component
    {
        public Action<GameObject?> Found = _ => { };
        protected internal override void OnCreate() => Found(Host.Find("GameManager"));
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_reactivation_enables_without_a_second_start()
    {
        var journal = new List<string>();
        GameObject parent = null!;
        using var host = TestScenes.Host(s =>
        {
            parent = s.CreateObject("P");
            parent.AddComponent<Recorder>().Journal = journal;
            s.CreateObject("C", parent.Transform).AddComponent<Recorder>().Journal = journal;
        });
        host.RunFrame();
        journal.Clear();
        parent.SetActive(false);
        // The parent is disabled before its child, and both within the SetActive call, with no
        // frame in between.
        Assert.Equal(["P.disable", "C.disable"], journal);
        host.RunFrame();
        Assert.Equal(2, journal.Count); // no frame calls while inactive
        // A component starts once in its life, so coming back gives enable and update calls but no
        // start.
        parent.SetActive(true);
        host.RunFrame();
        Assert.DoesNotContain("P.start", journal);
        Assert.Contains("C.update", journal);
    }

    [Fact]
    public void Component_on_an_inactive_object_is_created_when_the_object_first_activates()
    {
        var journal = new List<string>();
        GameObject go = null!;
        using var host = TestScenes.Host(s =>
        {
            go = s.CreateObject("X");
            go.SetActive(false);
            go.AddComponent<Recorder>().Journal = journal;
        });
        // Two frames pass without an entry: a component on an inactive object is not even created.
        // SetActive then does it at once, without waiting for a frame.
        host.RunFrames(2);
        Assert.Empty(journal);
        go.SetActive(true);
        Assert.Equal(["X.create", "X.enable"], journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_then_disables_and_destroys_children_too()
    {
        var journal = new List<string>();
        using var host = TestScenes.Host(s =>
        {
            var p = s.CreateObject("P");
            s.CreateObject("C", p.Transform).AddComponent<Recorder>().Journal = journal;
            p.AddComponent<DestroyOnFirstUpdate>();
        });
        // The destroy is asked for during update, so the child still gets its late call. The
        // objects are gone by the time RunFrame returns.
        host.RunFrame();
        // The child still ran its frame calls in the frame that asked for the destroy.
        Assert.Contains("C.late", journal);
        Assert.Equal(["C.disable", "C.destroy"], journal.TakeLast(2));
        Assert.Null(host.Find("P"));
        Assert.Null(host.Find("C"));
        Assert.Empty(host.Scene!.AllObjects);
    }

    /// <summary>
    /// The object goes at the end of the frame, so this update runs only once.
    /// </summary>
    sealed class DestroyOnFirstUpdate : Component
    {
        protected internal override void OnUpdate() => Destroy(GameObject);
    }

    [Fact]
    public void Components_added_during_a_frame_start_and_run_from_the_next_frame()
    {
        var journal = new List<string>();
        GameObject target = null!;
        using var host = TestScenes.Host(s => target = s.CreateObject("T"));
        host.RunFrame();
        // The scene is already running, so adding calls create and enable straight away. The
        // journal therefore has to be set on the component before it is added, unlike during a
        // load.
        target.AddComponent(new Recorder { Journal = journal });
        Assert.Equal(["T.create", "T.enable"], journal);
        host.RunFrame();
        Assert.Equal("T.start", journal[2]);
        Assert.Contains("T.update", journal);
    }

    [Fact]
    public void Disabled_component_gets_no_calls_but_its_object_stays_active()
    {
        var journal = new List<string>();
        Recorder rec = null!;
        using var host = TestScenes.Host(s => { rec = s.CreateObject("R").AddComponent<Recorder>(); rec.Journal = journal; });
        host.RunFrame();
        rec.Enabled = false;
        // The count is taken after disabling, so the three frames that follow must add nothing to
        // it.
        int before = rec.Calls("update");
        host.RunFrames(3);
        Assert.Equal(before, rec.Calls("update"));
        Assert.Equal(1, rec.Calls("disable"));
        Assert.True(rec.GameObject.ActiveInHierarchy);
    }
}
