/*
 * Tests TemplatePool: how many objects it makes, in what state it hands them out, and that reuse
 * costs no allocation. Start builds a small scene and a pool over the Label template; Warm fills
 * the pool ahead of time, Get hands an object out under a given parent and Release takes it back.
 * The allocation tests put a whole run into a local Play function that builds a fresh host, warms
 * up, measures only the steady part and returns the bytes counted. The last test covers
 * Transform.Find with paths, which the pooled labels rely on to reach their text.
 */
using System.Numerics;

namespace Lumora.Engine.Tests.Core;

[Collection(AloneCollection.Name)]
public class PoolTests
{
    sealed class Rise : Component, IPoolable
    {
        /// <summary>
        /// Counts the pool's notices of reuse. An object made by Warm already gets one on its first
        /// Get, which is why the test below expects 1 and not 0.
        /// </summary>
        public int Taken;
        public void OnTakenAgain() => Taken++;
    }

    // A points label: a root that rises, its text on a child.
    static readonly Template Label = new("Label", go =>
    {
        go.AddComponent<Rise>();
        new GameObject("Text", go.Transform).AddComponent<TextMesh>();
    });

    /// <summary>
    /// The host comes back undisposed, so each caller has to put it in a using of its own.
    /// </summary>
    static (HeadlessHost host, TemplatePool pool, Transform field, Transform parked) Start()
    {
        var host = TestScenes.Host(s =>
        {
            s.CreateObject("Camera", new Vector3(0, 0, -10)).AddComponent<Camera>();
            s.CreateObject("Field");
            s.CreateObject("Parked");
        });
        return (host, new TemplatePool(host.Engine, Label), host.Get("Field").Transform, host.Get("Parked").Transform);
    }

    [Fact]
    public void A_pool_warmed_to_three_hands_out_three_without_making_more_and_a_fourth_is_made()
    {
        var (host, pool, field, parked) = Start();
        using var _ = host;
        pool.Warm(3, parked);
        Assert.Equal((3, 3), (pool.Made, pool.Free));
        Assert.All(parked.Children, c => Assert.False(c.GameObject.ActiveSelf));
        host.RunFrame();

        var taken = new List<GameObject>();
        for (int i = 0; i < 3; i++) taken.Add(pool.Get(field, new Vector3(i, 2, 0), Quaternion.Identity));
        Assert.Equal((3, 0), (pool.Made, pool.Free));
        Assert.Equal(3, taken.Distinct().Count());
        Assert.All(taken, go =>
        {
            Assert.True(go.ActiveSelf);
            Assert.Same(field, go.Transform.Parent);
            Assert.Equal(1, go.GetComponent<Rise>()!.Taken);
        });
        Assert.Equal(new Vector3(2, 2, 0), taken[2].Transform.Position);

        // Nothing is free any more, so this Get has to make a fourth object.
        pool.Get(field, Vector3.Zero, Quaternion.Identity);
        Assert.Equal((4, 0), (pool.Made, pool.Free));
        // Warming never takes back what is out, nor makes past what the pool holds.
        pool.Warm(2);
        Assert.Equal((4, 0), (pool.Made, pool.Free));
    }

    [Fact]
    public void Taking_a_warmed_label_finding_its_text_and_changing_the_line_allocates_nothing()
    {
        long Play()
        {
            var (host, pool, field, parked) = Start();
            using var _ = host;
            pool.Warm(1, parked);
            string[] numbers = ["120", "150", "180"];
            int drawn = 0;
            void Round(int i)
            {
                var label = pool.Get(field, new Vector3(0, i % 3, 0), Quaternion.Identity);
                label.Transform.Find("Text")!.GameObject.GetComponent<TextMesh>()!.Text = numbers[i % 3];
                host.RunFrame();
                drawn += host.Renderer.TextsThisFrame;
                pool.Release(label);
                host.RunFrame();
            }
            // Twenty unmeasured rounds let one-time work and buffer growth happen before the count
            // starts.
            for (int i = 0; i < 20; i++) Round(i);
            drawn = 0;

            long bytes = Allocated.During(() => { for (int i = 0; i < 60; i++) Round(i); });
            // Made staying at 1 over 80 rounds proves that each Get received the object released
            // the round before.
            Assert.Equal(1, pool.Made);
            // One text drawn a round shows the label was really visible while measured, so the
            // zero is not that of an empty frame.
            Assert.Equal(60, drawn);
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }

    [Fact]
    public void With_room_reserved_a_holder_fills_with_pooled_labels_and_a_trail_grows_to_its_length_without_allocating()
    {
        long Play()
        {
            var (host, pool, field, parked) = Start();
            using var _ = host;
            var trail = host.Scene!.CreateObject("Trail").AddComponent<LineRenderer>();
            // Room for 20 points covers the 2 set here and the 12 added later, so the trail need
            // not grow while measured.
            trail.EnsureCapacity(20);
            trail.PositionCount = 2;
            pool.Warm(12, parked);
            // Reparenting adds to the child list of field; with its room reserved the twelve Gets
            // do not enlarge it.
            field.EnsureChildCapacity(12);
            host.RunFrame();

            var taken = new GameObject[12];
            long bytes = Allocated.During(() =>
            {
                for (int i = 0; i < 12; i++)
                {
                    taken[i] = pool.Get(field, new Vector3(i * 0.5f - 3, 0, 0), Quaternion.Identity);
                    trail.AddPosition(new Vector3(i * 0.4f - 3, i % 2, 0));
                    host.RunFrame();
                }
            });
            Assert.Equal(12, field.ChildCount);
            Assert.Equal(14, trail.PositionCount);
            foreach (var go in taken) pool.Release(go);
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }

    /// <summary>
    /// The name is split at the slashes and each piece must be a direct child of the one before; an
    /// empty piece, as in Text//Inner, matches nothing, and a miss gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("Text", "Text")]
    [InlineData("Text/Inner", "Inner")]
    [InlineData("Inner", null)]          // not a child of the root
    [InlineData("Text/Missing", null)]
    [InlineData("Text//Inner", null)]
    public void A_path_finds_the_child_it_names_piece_by_piece(string path, string? found)
    {
        using var host = TestScenes.Host(s =>
        {
            var root = s.CreateObject("Root");
            var text = s.CreateObject("Text", root.Transform);
            s.CreateObject("Inner", text.Transform);
        });
        Assert.Equal(found, host.Get("Root").Transform.Find(path)?.GameObject.Name);
    }
}
