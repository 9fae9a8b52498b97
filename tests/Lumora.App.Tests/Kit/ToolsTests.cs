/*
 * Drives the Tools toolkit in small headless scenes and checks where its tweens land, in which
 * step they move, when their callbacks run and what they allocate. A test opens a scene, starts
 * work on a toolkit and then runs frames itself, so time passes only as far as the test asks.
 * Tweens advance with the fixed step and not with the drawn frame, which is why several tests
 * choose the frame time and derive their expected values from it. FixedStepCall starts a move from
 * inside a fixed step, and Rounds plays the chained work that the two allocation tests measure.
 */
using System.Numerics;
using Global;
using Lumora.Engine;

namespace Lumora.App.Tests.Kit;

public class ToolsTests
{
    /// <summary>
    /// The expected values fit known curves: ease_in is 1 - cos(v * pi / 2), ease_out is sin(v * pi
    /// / 2), ease_inout is 3v^2 - 2v^3 (0.1875 - 0.03125 = 0.15625 at a quarter) and ease_all is
    /// 6v^5 - 15v^4 + 10v^3. A name in other capitals, or no name at all, gives v back unchanged,
    /// so a misspelt curve runs as linear without an error.
    /// </summary>
    [Theory]
    [InlineData("linear", 0f, 0f)]
    [InlineData("ease_in", 0f, 0f)]
    [InlineData("ease_out", 0f, 0f)]
    [InlineData("ease_inout", 0f, 0f)]
    [InlineData("ease_all", 0f, 0f)]
    [InlineData("linear", 0.5f, 0.5f)]
    [InlineData("ease_in", 0.5f, 0.29289323f)]
    [InlineData("ease_out", 0.5f, 0.70710677f)]
    [InlineData("ease_inout", 0.5f, 0.5f)]
    [InlineData("ease_all", 0.5f, 0.5f)]
    [InlineData("ease_inout", 0.25f, 0.15625f)]
    [InlineData("ease_all", 0.25f, 0.103515625f)]
    [InlineData("Ease_In", 0.5f, 0.5f)]
    [InlineData("EASE_OUT", 0.25f, 0.25f)]
    [InlineData("", 0.3f, 0.3f)]
    [InlineData(null, 0.7f, 0.7f)]
    public void Easing_curves_by_exact_name(string? name, float v, float expected)
        => Assert.Equal(expected, Tools.SmoothValue(v, name), 5);

    [Fact]
    public void Zero_duration_move_lands_and_calls_back_inside_the_call()
    {
        using var host = KitScene.Open(s => s.CreateObject("Box"));
        var box = host.Get("Box");
        int calls = 0;
        // No frame runs between this call and the checks, so a callback put off to the next step
        // would leave the count at 0.
        host.Tools().Move(box, new Vector3(3, -2, 1), 0f, () => calls++);
        Assert.Equal(new Vector3(3, -2, 1), box.Transform.Position);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_tween_advances_once_per_fixed_step_and_waits_while_time_stands_still()
    {
        // Four drawing frames per fixed step: the value may only change in frames that ran a step.
        using var host = KitScene.Open(s => s.CreateObject("Box"), frameTime: 0.005f);
        var box = host.Get("Box");
        var tools = host.Tools();
        int first = 0, second = 0;
        tools.Move(box, new Vector3(1, 0, 0), 0.1f, () => first++, "linear");
        // A second tween on the same property runs beside the first; neither cancels the other.
        tools.Move(box, new Vector3(1, 0, 0), 0.1f, () => second++, "linear");
        // Starting a timed tween leaves the object where it is; the first progress shows only in a
        // frame that runs a fixed step.
        Assert.Equal(0f, box.Transform.Position.X);

        var seen = new List<float>();
        long steps = host.Time.FixedStepCount;
        float last = 0f;
        while (first == 0 && seen.Count < 100)
        {
            host.RunFrame();
            float x = box.Transform.Position.X;
            // A changed step count tells that this frame ran a fixed step. In the other frames the
            // position must be exactly the last one, so no drawing frame may interpolate it.
            bool stepped = host.Time.FixedStepCount != steps;
            steps = host.Time.FixedStepCount;
            if (!stepped) Assert.Equal(last, x);
            else seen.Add(x);
            last = x;

            // The pause comes in mid-tween, after the second step. Its 40 frames of 0.005 s make
            // 0.2 s, twice the length of the tween, so a tween on unscaled time would have
            // finished here.
            if (seen.Count == 2)
            {
                host.Time.TimeScale = 0f;
                host.RunFrames(40);
                Assert.Equal(x, box.Transform.Position.X);
                host.Time.TimeScale = 1f;
            }
        }
        // The first step inside the call advanced by the frame's 0.005 s, later ones by 0.02 s.
        Assert.Equal(new[] { 0.05f, 0.25f, 0.45f, 0.65f, 0.85f, 1f }, seen.Select(v => MathF.Round(v, 4)));
        // The last step would carry the value from 0.85 to 1.05; it is held at 1, so the object
        // rests exactly on its target.
        Assert.Equal(1f, box.Transform.Position.X);
        Assert.Equal((1, 1), (first, second));
    }

    /// <summary>Runs an action in its next fixed step, as game rules do.</summary>
    sealed class FixedStepCall : Component
    {
        public Action? Next;
        protected override void OnFixedUpdate()
        {
            // The field is cleared before the call, so an action runs once, and one that sets Next
            // again has its successor kept for the following step.
            var next = Next;
            Next = null;
            next?.Invoke();
        }
    }

    // x of the object at the end of each fixed step, the first being the step that starts the move.
    public static TheoryData<string, Action<Tools, GameObject, Action>, float[], bool> StartedInAFixedStep => new()
    {
        { "timed tween", (t, o, done) => t.Move(o, new Vector3(1, 0, 0), 0.125f, () => done(), "linear"), [0f, 0.25f, 0.5f, 0.75f, 1f], true },
        { "approach to a point", (t, o, done) => t.MoveToPosition(o, new Vector2(1, 0), () => done()), [0.13f, 0.2431f, 0.3415f], false },
        { "approach to a point and a scale", (t, o, done) => t.MoveAndScale(o, new Vector2(1, 0), Vector2.One, () => done()), [0.07f, 0.1351f, 0.1956f], false },
    };

    /// <summary>
    /// The timed tween shows no progress in its starting step, then gains (1/32) / 0.125 = 0.25 a
    /// step. The approaches take their first step inside the call and cover a fixed share of what
    /// is left: 13% to a point (0.13, then 0.13 + 0.87 * 0.13 = 0.2431) and 7% with a scale (0.07,
    /// then 0.1351). A second advance within the starting step would put each sequence one value
    /// ahead.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartedInAFixedStep))]
    public void A_move_started_in_a_fixed_step_takes_its_next_step_in_the_next_fixed_step(
        string what, Action<Tools, GameObject, Action> start, float[] expected, bool endsInSequence)
    {
        // One fixed step per frame, of a length whose sums are exact in single precision.
        using var host = KitScene.Open(s => { s.CreateObject("Box"); s.CreateObject("Rules").AddComponent<FixedStepCall>(); }, frameTime: 1f / 32);
        host.Time.FixedDeltaTime = 1f / 32;
        var box = host.Get("Box");
        int calls = 0;
        host.Get<FixedStepCall>("Rules").Next = () => start(host.Tools(), box, () => calls++);
        for (int i = 0; i < expected.Length; i++)
        {
            long steps = host.Time.FixedStepCount;
            host.RunFrame();
            // The index into the expected values counts fixed steps, so the comparison holds only
            // if each frame runs exactly one.
            Assert.Equal(steps + 1, host.Time.FixedStepCount);
            Assert.True(MathF.Abs(box.Transform.Position.X - expected[i]) < 1e-4f, $"{what}, step {i}: {box.Transform.Position.X}");
            // Only the timed tween finishes within its listed values, and its callback must come
            // in the very step that lands. The approaches are still under way after three steps
            // and must not have called back.
            Assert.Equal(endsInSequence && i == expected.Length - 1 ? 1 : 0, calls);
        }
    }

    /// <summary>
    /// Each case pairs a starter with a reader that packs the result into a vector, so one
    /// comparison serves them all; the zoom, for instance, goes into X. The shift is turned and
    /// scaled by the object: (1, 0, 0) at 90 degrees and scale 2 becomes (0, 2, 0), which added to
    /// the start at (0, 2, 0) gives (0, 4, 0).
    /// </summary>
    public static TheoryData<string, Func<Tools, GameObject, Action>, Func<GameObject, Vector3>, Vector3> EndValues => new()
    {
        { "shift in the object's own frame", (t, o) => () => t.Shift(o, new Vector3(1, 0, 0), 0.1f, null, "ease_out"),
            o => o.Transform.Position, new Vector3(0, 4, 0) },
        { "scale by factor", (t, o) => () => t.Scale(o, new Vector3(3, 0.5f, 1), 0.1f), o => o.Transform.LocalScale, new Vector3(6, 1, 2) },
        { "scale to absolute", (t, o) => () => t.ScaleAbs(o, new Vector3(3, 0.5f, 1), 0.1f), o => o.Transform.LocalScale, new Vector3(3, 0.5f, 1) },
        { "rotate to Euler angles", (t, o) => () => t.Rotate(o, new Vector3(0, 0, 30), 0.1f, null, "ease_inout"),
            o => new Vector3(0, 0, MathF.Round(o.Transform.EulerAngles.Z, 3)), new Vector3(0, 0, 30) },
        { "camera move", (t, o) => () => t.CameraMove(new Vector3(4, 5, -10), 0.1f), o => Camera.Main(o.Host)!.Transform.Position, new Vector3(4, 5, -10) },
        { "camera zoom", (t, o) => () => t.CameraZoom(9f, 0.1f, null, "ease_all"), o => new Vector3(Camera.Main(o.Host)!.OrthographicSize, 0, 0), new Vector3(9, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(EndValues))]
    public void Timed_tweens_land_on_their_end_values(string what, Func<Tools, GameObject, Action> start, Func<GameObject, Vector3> read, Vector3 expected)
    {
        using var host = KitScene.Open(s =>
        {
            // The pose is deliberately not neutral: with a scale of 2 a factor of 3 gives 6 while
            // an absolute 3 gives 3, and with the turn a shift in the object's frame differs from
            // one in the world's.
            var box = s.CreateObject("Box");
            box.Transform.Position = new Vector3(0, 2, 0);
            box.Transform.LocalScale = new Vector3(2, 2, 2);
            box.Transform.EulerAngles = new Vector3(0, 0, 90);
        });
        var obj = host.Get("Box");
        start(host.Tools(), obj)();
        host.RunSeconds(0.2);
        Assert.True(Vector3.Distance(read(obj), expected) < 1e-4f, $"{what}: {read(obj)} != {expected}");
    }

    [Fact]
    public void Flash_calls_back_opaque_at_its_peak_and_ends_transparent()
    {
        using var host = KitScene.Open(s => s.CreateObject("Flash").AddComponent<SpriteRenderer>().Color = new Color(0.2f, 0.4f, 0.6f, 0f),
                                       frameTime: 0.01f);
        var flash = host.Get("Flash");
        var renderer = flash.GetComponent<SpriteRenderer>()!;
        // The -1 stands for not called yet, since a real peak time cannot be negative.
        double start = host.Time.SinceStart, peakAt = -1;
        Color atPeak = default;
        // The colour is copied inside the callback because the alpha falls again afterwards and
        // would be gone by the time the test looks.
        host.Tools().Flash(flash, new Vector3(1, 1, 1), 0.54f, () => { peakAt = host.Time.SinceStart - start; atPeak = renderer.Color; });
        // The tint is there at once; the alpha has not moved yet.
        Assert.Equal(new Color(1, 1, 1, 0), renderer.Color);
        // The peak is due at half the duration, 0.27 s, so 0.25 s is just too early and the next
        // 0.1 s takes it in. The tolerance of 0.021 allows for one fixed step of 0.02 s.
        host.RunSeconds(0.25);
        Assert.Equal(-1, peakAt);
        host.RunSeconds(0.1);
        Assert.InRange(peakAt, 0.27 - 0.021, 0.27 + 0.021);
        Assert.Equal(new Color(1, 1, 1, 1), atPeak);
        host.RunSeconds(0.35);
        Assert.Equal(new Color(1, 1, 1, 0), renderer.Color);
    }

    [Fact]
    public void Show_and_hide_finish_inside_the_call_and_objects_without_colour_are_left_alone()
    {
        using var host = KitScene.Open(s =>
        {
            s.CreateObject("Sprite").AddComponent<SpriteRenderer>().Color = new Color(0.5f, 0.5f, 0.5f, 0.3f);
            s.CreateObject("Plain");
        });
        var tools = host.Tools();
        var sprite = host.Get("Sprite");
        var calls = new List<string>();
        // The alpha is read when the callback runs. Had Show put it off, Hide would already have
        // cleared the sprite and the entry would read "show 0".
        tools.Show(sprite, () => calls.Add("show " + sprite.GetComponent<SpriteRenderer>()!.Color.A));
        tools.Hide(sprite, () => calls.Add("hide " + sprite.GetComponent<SpriteRenderer>()!.Color.A));
        tools.Fade(host.Get("Plain"), 1f, 0f, () => calls.Add("plain fade"));
        tools.Colorize(host.Get("Plain"), Vector3.One, 0f, () => calls.Add("plain tint"));
        host.RunSeconds(0.5);
        // The plain object has nothing to tint, and its callbacks do not run either, so a chain of
        // work must not depend on them for such an object.
        Assert.Equal(new[] { "show 1", "hide 0" }, calls);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0f), sprite.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void Flip_calls_back_at_zero_width_and_restores_the_scale_of_the_call()
    {
        using var host = KitScene.Open(s => s.CreateObject("Card").Transform.LocalScale = new Vector3(2, 3, 1));
        var card = host.Get("Card");
        var tools = host.Tools();
        Vector3? atCallback = null;
        tools.Flip_Horizontal(card, 0.2f, () => atCallback = card.Transform.LocalScale);
        // This tween ends after 0.06 s, inside the 0.2 s of the flip, and pulls the same scale
        // towards 5. The flip must still end on (2, 3, 1), the scale it found when it was called.
        tools.ScaleAbs(card, new Vector3(5, 5, 5), 0.06f);
        host.RunSeconds(0.4);
        Assert.Equal(0f, atCallback!.Value.X);
        Assert.Equal(new Vector3(2, 3, 1), card.Transform.LocalScale);
    }

    [Theory]
    [InlineData(10f, 0f, 5f)]
    [InlineData(-3f, 7f, 0f)]
    [InlineData(0.05f, 0.05f, 2f)]
    public void MoveToPosition_closes_in_without_overshoot_then_snaps(float x, float y, float z)
    {
        using var host = KitScene.Open(s => s.CreateObject("Ship").Transform.Position = new Vector3(x, y, z), frameTime: 0.02f);
        var ship = host.Get("Ship");
        var target = new Vector2(1, 1);
        int calls = 0;
        var distances = new List<float>();
        host.Tools().MoveToPosition(ship, target, () => calls++);
        // Each distance is taken before its frame runs, so the last one recorded belongs to the
        // position just before the snap. The limit of 500 ends the loop if the callback never
        // comes.
        while (calls == 0 && distances.Count < 500)
        {
            var p = ship.Transform.Position;
            distances.Add(Vector2.Distance(new Vector2(p.X, p.Y), target));
            // The offset to the target must keep the sign it started with, or be zero. From x = 10
            // towards 1 it starts at 9, so a position of 0.9 would count as overshot.
            Assert.True(Math.Sign(p.X - target.X) == Math.Sign(x - target.X) || p.X == target.X, "overshot in x");
            Assert.True(Math.Sign(p.Y - target.Y) == Math.Sign(y - target.Y) || p.Y == target.Y, "overshot in y");
            host.RunFrame();
        }
        Assert.Equal(1, calls);
        // The target has no depth, and the ship ends at Z 0 whatever Z it started from.
        Assert.Equal(new Vector3(1, 1, 0), ship.Transform.Position);
        for (int i = 1; i < distances.Count; i++) Assert.True(distances[i] < distances[i - 1]);
        // The last position before the snap is already within 0.1 (or, from close by, the snap was in the call).
        if (Vector2.Distance(new Vector2(x, y), target) <= 0.1f) Assert.Single(distances);
        else Assert.InRange(distances[^1], 0f, 0.1f);
    }

    [Fact]
    public void MoveAndScale_ends_flat_on_both_targets()
    {
        using var host = KitScene.Open(s =>
        {
            var o = s.CreateObject("Piece");
            o.Transform.Position = new Vector3(3, 4, 5);
            o.Transform.LocalScale = new Vector3(1, 1, 1);
        });
        var piece = host.Get("Piece");
        int calls = 0;
        host.Tools().MoveAndScale(piece, new Vector2(-1, 0.5f), new Vector2(2, 2.5f), () => calls++);
        // Z is flattened inside the call, before any frame has run; the scale's Z also ends at 0,
        // as checked below.
        Assert.Equal(0f, piece.Transform.Position.Z);
        Assert.True(host.RunUntil(() => calls > 0, 2000));
        Assert.Equal(new Vector3(-1, 0.5f, 0), piece.Transform.Position);
        Assert.Equal(new Vector3(2, 2.5f, 0), piece.Transform.LocalScale);
        // Further frames after the arrival show that the callback is not repeated.
        host.RunFrames(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Delay_waits_scaled_time_and_dies_with_the_tools_object()
    {
        using var host = KitScene.Open(frameTime: 0.05f);
        var tools = host.Tools();
        int calls = 0;
        tools.Delay(() => calls++, 0.5f);
        // The scale changes after the delay has started, and the running delay must follow it: at
        // half speed 0.5 s takes 1 s. After 0.9 s only 0.45 has counted, after 1.1 s it is 0.55.
        host.Time.TimeScale = 0.5f;
        host.RunSeconds(0.9);
        Assert.Equal(0, calls);
        host.RunSeconds(0.2);
        Assert.Equal(1, calls);

        tools.Delay(() => calls++, 0.1f);
        // Time still runs at half speed, so this delay would be due after 0.2 s. Switching its
        // object off stops it, and a full second brings no callback.
        tools.GameObject.SetActive(false);
        host.RunSeconds(1);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// One round as a game plays it for every piece: a delay whose callback moves, scales and blinks
    /// an object and fades a sprite, the move's callback starting the next delay. Callbacks are made
    /// once, as the games keep them.
    /// </summary>
    sealed class Rounds
    {
        readonly Tools tools;
        readonly GameObject box, sprite;
        /// <summary>
        /// Kept in fields because turning a method or a capturing lambda into a delegate at each
        /// use would allocate, and the tests below would count that against the toolkit.
        /// </summary>
        readonly Tools.Callback round, moved, blinked;
        public int Played, Moved, Blinked;

        public Rounds(Tools tools, GameObject box, GameObject sprite)
        {
            (this.tools, this.box, this.sprite) = (tools, box, sprite);
            round = Round;
            // The end of the move drives the chain: it starts the next delay until five rounds
            // have been played, then lets it stop.
            moved = () => { Moved++; if (Played < 5) tools.Delay(round, 0.1f); };
            blinked = () => Blinked++;
        }

        public void Start() => tools.Delay(round, 0.1f);

        void Round()
        {
            Played++;
            float x = Played;
            tools.Move(box, new Vector3(x, 0, 0), 0.1f, moved, "ease_all");
            tools.ScaleAbs(box, new Vector3(x, x, 1), 0.1f, null, "linear");
            tools.Blink(sprite, 0.1f, blinked);
            // The target alternates between opaque in odd rounds and transparent in even ones, so
            // after the fifth round the alpha is 1.
            tools.Fade(sprite, Played % 2, 0.1f, null, "ease_in");
        }
    }

    [Fact]
    public void Tweens_and_delays_started_round_after_round_reuse_their_runs_and_allocate_nothing()
    {
        using var host = KitScene.Open(s =>
        {
            s.CreateObject("Box");
            s.CreateObject("Sprite").AddComponent<SpriteRenderer>();
        });
        var rounds = new Rounds(host.Tools(), host.Get("Box"), host.Get("Sprite"));
        rounds.Start();
        // The first round is left out of the measurement, since it makes the runs that later
        // rounds take up again.
        Assert.True(host.RunUntil(() => rounds.Moved == 1, 60));
        host.RunFrames(10);

        // Two rounds at a time: the runtime's own work (its compiler's helper thread starting) may
        // land on this thread once, an allocation of every round shows in both measures.
        long Rounds(int until) => Allocated.During(() =>
        {
            // The extra ten frames bring the blink and the fade into the measure even if they end
            // after the move. The limit of 120 stops a broken chain from running on forever.
            for (int i = 0; i < 120 && rounds.Moved < until; i++) host.RunFrame();
            for (int i = 0; i < 10; i++) host.RunFrame();
        });
        long third = Rounds(3), fifth = Rounds(5);

        Assert.Equal((5, 5, 5), (rounds.Played, rounds.Moved, rounds.Blinked));
        Assert.Equal(new Vector3(5, 0, 0), host.Get("Box").Transform.Position);
        Assert.Equal(new Vector3(5, 5, 1), host.Get("Box").Transform.LocalScale);
        Assert.Equal(1f, host.Get("Sprite").GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal(0, Math.Min(third, fifth));
    }

    [Fact]
    public void Runs_made_ahead_are_the_ones_a_first_round_uses()
    {
        Tools? cold = null, ahead = null;
        using var host = KitScene.Open(s =>
        {
            s.CreateObject("Box");
            s.CreateObject("Sprite").AddComponent<SpriteRenderer>();
            // Two more toolkits besides the host's own: one gets no preparation and serves as the
            // control, the other has its runs made before its first round.
            cold = s.CreateObject("Cold").AddComponent<Tools>();
            ahead = s.CreateObject("Ahead").AddComponent<Tools>();
        });
        long FirstRound(Tools tools)
        {
            // Built outside the measured call, so the delegates it creates are not counted as the
            // toolkit's.
            var rounds = new Rounds(tools, host.Get("Box"), host.Get("Sprite"));
            long bytes = Allocated.During(() =>
            {
                rounds.Start();
                for (int i = 0; i < 60 && rounds.Moved < 1; i++) host.RunFrame();
            });
            Assert.Equal((1, 1), (rounds.Played, rounds.Moved));
            // The finished move has already started the next delay, so this toolkit's later rounds
            // may still be playing while another is measured; they must allocate nothing either.
            host.RunFrames(10);
            return bytes;
        }
        FirstRound(host.Tools());   // the code paths compiled
        // Without this control the zero below would prove little, as a first round might cost
        // nothing even unprepared.
        Assert.True(FirstRound(cold!) > 0, "a toolkit's first round makes its runs");
        ahead!.MakeRunsAhead(8, 2);
        Assert.Equal(0, FirstRound(ahead));
    }
}
