/*
 * Checks how scenes load and replace each other, how objects are found by name and path, and how
 * transforms keep their numbers right under a parent. Registry describes three small scenes whose
 * Recorders share one journal, so the order of teardown and creation can be read across a load.
 * The later tests register a scene of their own and check templates, reparenting and the Euler
 * angle conversion on it.
 */
using System.Numerics;
using Lumora.Engine;

namespace Lumora.Engine.Tests.Core;

public class SceneTests
{
    sealed class LoadOnUpdate : Component
    {
        public string Target = "";
        bool asked;
        protected internal override void OnUpdate()
        {
            if (asked) return;
            // Set before the request, so this component asks for its scene once even if it is
            // updated again.
            asked = true;
            Host.LoadScene(Target);
        }
    }

    static SceneRegistry Registry(List<string> journal) => new SceneRegistry()
        .Add("One", s =>
        {
            // The journal is set after AddComponent has returned, yet the create call is found in
            // it. The tests depend on create hooks running after the build action and not inside
            // AddComponent.
            s.CreateObject("OneObj").AddComponent<Recorder>().Journal = journal;
            s.CreateObject("Loader").AddComponent<LoadOnUpdate>().Target = "Two";
        })
        .Add("Two", s => s.CreateObject("TwoObj").AddComponent<Recorder>().Journal = journal)
        .Add("Extra", s => s.CreateObject("ExtraObj"));

    [Fact]
    public void A_load_asked_during_a_frame_takes_effect_after_that_frame()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(Registry(journal)).Load("One");
        host.RunFrame();
        // The old scene finished its frame (late calls) before it was torn down.
        int late = journal.IndexOf("OneObj.late"), gone = journal.IndexOf("OneObj.destroy");
        Assert.True(late >= 0 && gone > late);
        Assert.Equal("Two", host.Engine.ActiveSceneName);
        Assert.NotNull(host.Find("TwoObj"));
        Assert.Null(host.Find("OneObj"));
        // The very next entry after the teardown, so the new scene's objects are created only when
        // the old one is gone.
        Assert.Equal("TwoObj.create", journal[gone + 1]);
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_kept_objects_survive_a_load()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(Registry(journal)).Load("One");
        // Asked outside a frame, the load is done when the call returns: the new object is looked
        // up without running a frame.
        host.Engine.LoadScene("Extra", additive: true);
        Assert.Equal("One", host.Engine.ActiveSceneName);
        Assert.NotNull(host.Find("ExtraObj"));
        var keeper = host.Get("OneObj");
        host.Engine.DontDestroyOnLoad(keeper);
        host.RunFrame(); // Loader asks for "Two"
        Assert.Equal("Two", host.Engine.ActiveSceneName);
        Assert.Same(keeper, host.Find("OneObj"));
        Assert.DoesNotContain("OneObj.destroy", journal);
        // A load that is not additive also clears scenes added beside the active one; only the
        // kept object stays.
        Assert.Null(host.Find("ExtraObj"));
    }

    [Fact]
    public void Lookup_by_name_and_path_finds_active_objects_only()
    {
        using var host = new HeadlessHost(new SceneRegistry().Add("S", s =>
        {
            var u = s.CreateObject("Universe");
            s.CreateObject("BG", u.Transform);
            var hidden = s.CreateObject("Hidden", u.Transform);
            hidden.SetActive(false);
            s.CreateObject("BG"); // a root namesake
        })).Load("S");
        // Two objects are called "BG"; the path must pick the one under "Universe", which the
        // parent check confirms.
        var bg = host.Find("Universe/BG");
        Assert.NotNull(bg);
        Assert.Equal("Universe", bg!.Transform.Parent!.GameObject.Name);
        Assert.Null(host.Find("Hidden"));
        Assert.Null(host.Find("Universe/Nope"));
        Assert.NotNull(host.Get("Universe").Transform.Find("Hidden")); // child lookup sees inactive children
        // The pieces are right but in the wrong order: a path goes from the root down.
        Assert.Null(host.Find("/BG/Universe"));
    }

    [Fact]
    public void Unknown_scene_name_is_refused()
    {
        using var host = new HeadlessHost(new SceneRegistry());
        Assert.Throws<ArgumentException>(() => host.Engine.LoadScene("Nowhere"));
    }

    [Fact]
    public void Template_instantiates_under_a_parent_at_a_world_pose_and_creates_after_building()
    {
        var tpl = new Template("Rock", go =>
        {
            // Added before "Core" exists, so its create hook can see the child only if it runs
            // after the whole template is built.
            go.AddComponent<NeedsChild>();
            go.Scene.CreateObject("Core", go.Transform);
        });
        using var host = new HeadlessHost(new SceneRegistry().Add("S", s =>
        {
            var p = s.CreateObject("Parent");
            p.Transform.LocalPosition = new Vector3(10, 0, 0);
        })).Load("S");
        var parent = host.Get("Parent").Transform;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var rock = host.Engine.Instantiate(tpl, parent, new Vector3(12, 3, 0), rot);
        Assert.Same(parent, rock.Transform.Parent);
        // The pose is given in world units: x = 12 under a parent at x = 10 gives a local x of 2.
        Assert.Equal(new Vector3(2, 3, 0), rock.Transform.LocalPosition);
        Assert.Equal(90f, rock.Transform.EulerAngles.Z, 3);
        Assert.True(rock.GetComponent<NeedsChild>()!.SawChild);
    }

    sealed class NeedsChild : Component
    {
        public bool SawChild;
        protected internal override void OnCreate() => SawChild = Transform.Find("Core") != null;
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_when_asked()
    {
        using var host = new HeadlessHost(new SceneRegistry().Add("S", s =>
        {
            var a = s.CreateObject("A"); a.Transform.LocalPosition = new Vector3(5, 5, 0); a.Transform.LocalScale = new Vector3(2, 2, 1);
            var b = s.CreateObject("B"); b.Transform.LocalPosition = new Vector3(1, 1, 0);
        })).Load("S");
        var a = host.Get("A").Transform; var b = host.Get("B").Transform;
        b.SetParent(a, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 1, 0), b.Position);
        // The parent sits at (5, 5) with scale 2, so the local position is (1 - 5) / 2 = -2 on
        // both axes.
        Assert.Equal(new Vector3(-2, -2, 0), b.LocalPosition);
        var c = host.Scene!.CreateObject("C").Transform;
        c.LocalPosition = new Vector3(1, 0, 0);
        c.SetParent(a, worldPositionStays: false);
        // Without keeping the world position, the local (1, 0) is scaled and moved by the parent:
        // 5 + 1 x 2 = 7.
        Assert.Equal(new Vector3(7, 5, 0), c.Position);
        a.LocalPosition = Vector3.Zero;
        Assert.Equal(new Vector3(2, 0, 0), c.Position); // world cache follows the parent's move
        // C is already a child of A, so this would close a loop in the tree, and it is refused.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
    }

    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 90, 45)]
    [InlineData(350, 0, 270)]
    [InlineData(90, 30, 0)]
    [InlineData(270, 0, 40)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(new Vector3(x, y, z));
        var e = MathUtil.ToEuler(q);
        var back = MathUtil.FromEuler(e);
        // Compares rotations and not angles, because different angles can describe the same turn,
        // notably with X at 90 degrees. The absolute value is needed as q and -q are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{e}");
        // A plain turn in the 2D plane must also come back as the same number, not just as an
        // equal rotation.
        if (x == 0 && y == 0) Assert.Equal(z, e.Z, 3);
    }
}
