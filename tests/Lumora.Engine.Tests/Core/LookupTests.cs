/*
 * Pins down how objects are found by name or path, through Find on the host, Find and Need on a
 * Transform, and Need on the engine. The lookup tests build the TwoLabels scene, where two panels
 * carry a child of the same name, then ask for ambiguous, missing or inactive objects and check
 * which one answers or the exact message. The last test turns to UiFactory, whose controls build
 * child objects of their own, and checks that no plain name can hit those.
 */
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.Core;

public class LookupTests
{
    // Two panels, each with a child "Label"; the second panel's label is hidden until a test shows it.
    static void TwoLabels(Scene s)
    {
        var a = s.CreateObject("PanelA");
        s.CreateObject("Label", a.Transform);
        var b = s.CreateObject("PanelB");
        s.CreateObject("Label", b.Transform).SetActive(false);
    }

    [Fact]
    public void Under_strict_lookups_a_bare_name_two_active_objects_answer_to_fails_with_both_paths()
    {
        using var host = TestScenes.Host(TwoLabels);
        Assert.Same(host.Find("PanelA/Label"), host.Find("Label"));   // one active: found as ever

        // Reached through its parent, because Transform.Find sees an inactive child while the
        // host's Find passes over it.
        host.Find("PanelB")!.Transform.Find("Label")!.GameObject.SetActive(true);
        var e = Assert.Throws<AmbiguousLookupException>(() => host.Find("Label"));
        Assert.Contains("/PanelA/Label", e.Message);
        Assert.Contains("/PanelB/Label", e.Message);
        // A path still says which one is meant.
        Assert.Equal("PanelB", host.Find("PanelB/Label")!.Transform.Parent!.GameObject.Name);
        Assert.Equal("PanelA", host.Find("/PanelA/Label")!.Transform.Parent!.GameObject.Name);
    }

    [Theory]
    [InlineData("Missing", "Scene \"Test\" has no object \"Missing\".")]
    [InlineData("PanelB/Label", "Scene \"Test\" has no object \"PanelB/Label\".")]   // there, but inactive
    [InlineData("PanelA/Label", "Scene \"Test\" has no object \"PanelA/Label\" with a Camera.")]
    public void An_object_the_wiring_promises_and_the_scene_lacks_fails_naming_the_scene_and_the_object(string lookup, string message)
    {
        using var host = TestScenes.Host(TwoLabels);
        var e = Assert.Throws<MissingObjectException>(() => host.Engine.Need<Camera>(lookup));
        Assert.Equal(message, e.Message);
        // Need without a component type returns the object itself, the same one Find gives.
        Assert.Same(host.Find("PanelA"), host.Engine.Need("PanelA"));
    }

    [Theory]
    [InlineData("PanelA", "Missing", "Scene \"Test\" has no object \"/PanelA/Missing\".")]
    [InlineData("PanelA", "Label/Deeper", "Scene \"Test\" has no object \"/PanelA/Label/Deeper\".")]
    [InlineData("PanelB", "Label", "Scene \"Test\" has no object \"/PanelB/Label\" with a Camera.")]   // an inactive child is there
    public void A_part_the_wiring_promises_below_an_object_fails_naming_the_scene_and_its_whole_path(string parent, string path, string message)
    {
        using var host = TestScenes.Host(TwoLabels);
        var t = host.Find(parent)!.Transform;
        // Looking below a Transform counts inactive children, so PanelB's label fails here only
        // for its lack of a Camera, whereas the scene-wide Need above reports it as absent.
        var e = Assert.Throws<MissingObjectException>(() => t.Need<Camera>(path));
        Assert.Equal(message, e.Message);
        Assert.Equal("Label", host.Find("PanelB")!.Transform.Need("Label").GameObject.Name);
    }

    [Fact]
    public void Without_strict_lookups_the_first_object_built_answers()
    {
        // Built on EngineHost directly, with no setting for strict lookups; both labels are
        // active, yet the bare name gives PanelA's, created first, instead of throwing.
        var host = new EngineHost(new SceneRegistry().Add("Test", TwoLabels));
        host.LoadScene("Test");
        host.Find("PanelB")!.Transform.Find("Label")!.GameObject.SetActive(true);
        Assert.Equal("PanelA", host.Find("Label")!.Transform.Parent!.GameObject.Name);
        host.Shutdown();
    }

    /// <summary>
    /// Walks the tree depth first, each child before its own children, and leaves out t itself.
    /// </summary>
    static IEnumerable<Transform> Below(Transform t) => t.Children.SelectMany(c => Below(c).Prepend(c));

    [Fact]
    public void The_parts_of_the_standard_controls_never_take_a_plain_name()
    {
        using var host = TestScenes.Host(s =>
        {
            var canvas = UiFactory.Canvas(s);
            UiFactory.Button(canvas.Transform, "B", "b");
            UiFactory.Toggle(canvas.Transform, "T", "t");
            UiFactory.Switch(canvas.Transform, "W");
            UiFactory.Slider(canvas.Transform, "S");
            UiFactory.Dropdown(canvas.Transform, "D", ["one", "two"]).Show();
            UiFactory.InputField(canvas.Transform, "I", "x");
            UiFactory.ScrollView(canvas.Transform, "V");
        });
        host.RunFrames(2);
        var named = new[] { "Canvas", "B", "T", "W", "S", "D", "I", "V" };
        var parts = host.Engine.AllScenes.SelectMany(sc => sc.RootObjects).SelectMany(o => Below(o.Transform))
            .Select(t => t.GameObject.Name).Where(n => !named.Contains(n)).ToList();
        // Assert.All passes on an empty list, so the walk must first be shown to have found parts.
        Assert.NotEmpty(parts);
        // A space is what marks a part's name as not plain.
        Assert.All(parts, n => Assert.Contains(' ', n));
    }
}
