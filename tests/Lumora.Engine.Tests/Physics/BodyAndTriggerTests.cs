/*
 * Tests 2D bodies and trigger contacts against results worked out by hand. OneBody builds a scene
 * with a single Rigidbody2D and a frame as long as a fixed step, so running n frames makes n
 * physics steps. Triggers adds a zone, a wall and a moving rock whose Probe components write
 * enters and exits into one shared list, so a test can check the order across objects as well as
 * the count. The last test measures allocation by stepping the physics directly.
 */
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.Tests.Core;

namespace Lumora.Engine.Tests.Physics;

[Collection(AloneCollection.Name)]
public class BodyAndTriggerTests
{
    /// <summary>
    /// Step serves both as the frame time and as the dt in the expected values, so it has to equal
    /// the engine's fixed step; the step count check in the first test would catch a difference.
    /// </summary>
    const float Step = 0.02f, G = -9.81f;

    /// <summary>
    /// setup runs while the scene is built, before any step; more can add further components once
    /// the body is there.
    /// </summary>
    static HeadlessHost OneBody(Action<Rigidbody2D> setup, Action<GameObject>? more = null)
        => TestScenes.Host(s =>
        {
            var go = s.CreateObject("Body");
            setup(go.AddComponent<Rigidbody2D>());
            more?.Invoke(go);
        }, Step);

    [Theory]
    // steps, gravity scale, drag
    [InlineData(1, 1f, 0f)]
    [InlineData(10, 1f, 0f)]
    [InlineData(50, 1f, 0f)]
    [InlineData(10, 2f, 0f)]
    [InlineData(25, 1f, 1.5f)]
    public void A_falling_body_follows_semi_implicit_euler(int n, float gravityScale, float drag)
    {
        using var host = OneBody(b => { b.GravityScale = gravityScale; b.Drag = drag; });
        var body = host.Get<Rigidbody2D>("Body");
        host.RunFrames(n);
        Assert.Equal(n, host.Time.FixedStepCount);
        // Each step: v = (v + g dt) r with r = 1 / (1 + dt drag), then y += v dt. Summed in closed form:
        // v_n = a (r + r² + … + rⁿ) with a = g dt, and y_n = dt (v_1 + … + v_n).
        double a = G * gravityScale * Step, r = 1 / (1 + Step * (double)drag);
        double v = 0, y = 0;
        // Without drag r is 1 and the closed form below would divide by 1 - r = 0, so plain sums
        // are used. For n = 10 and scale 1, a = -0.1962, v = -1.962 and y = -0.1962 x 0.02 x 55 =
        // -0.21582.
        if (drag == 0) { v = a * n; y = a * Step * n * (n + 1) / 2.0; }
        else
        {
            // The sum of a geometric series. For n = 25 and drag 1.5, r = 1 / 1.03, the series
            // comes to about 17.41 and v to about -3.416.
            v = a * r * (1 - Math.Pow(r, n)) / (1 - r);
            // Σ_k a r (1 - r^k) / (1 - r) for k = 1..n
            y = Step * a * r / (1 - r) * (n - r * (1 - Math.Pow(r, n)) / (1 - r));
        }
        // Compared to three decimals, because the body adds up floats step by step while the
        // expected value is one double formula.
        Assert.Equal(v, body.Velocity.Y, 3);
        Assert.Equal(y, body.Position.Y, 3);
        Assert.Equal(0f, body.Velocity.X);
    }

    sealed class Pusher : Component
    {
        public Vector2 Force;
        /// <summary>
        /// Adds the force anew in each fixed step, which is what makes it steady.
        /// </summary>
        protected internal override void OnFixedUpdate() => GetComponent<Rigidbody2D>()!.AddForce(Force);
    }

    [Fact]
    public void Forces_impulses_and_body_types_move_bodies_as_their_kind_says()
    {
        // A steady force of 4 on a mass of 2 without gravity: v = 0.04 n, x = 0.0004 n (n + 1) / 2 x 2.
        using (var host = OneBody(b => { b.GravityScale = 0; b.Mass = 2; }, go => go.AddComponent<Pusher>().Force = new Vector2(4, 0)))
        {
            host.RunFrames(10);
            var b = host.Get<Rigidbody2D>("Body");
            Assert.Equal(0.4f, b.Velocity.X, 5);
            // 55 is 1 + 2 + … + 10, the velocity growing by 0.04 a step: 0.02 x 0.04 x 55 = 0.044.
            Assert.Equal(Step * 0.04f * 55, b.Position.X, 5);
        }
        using (var host = OneBody(b => { b.GravityScale = 0; b.Mass = 2; b.AddForce(new Vector2(0, 3), ForceMode2D.Impulse); }))
        {
            // Impulse over mass, 3 / 2, read before any frame has run; ten steps of 0.02 s then
            // carry the body 0.3.
            Assert.Equal(1.5f, host.Get<Rigidbody2D>("Body").Velocity.Y); // at once
            host.RunFrames(10);
            Assert.Equal(0.3f, host.Get<Rigidbody2D>("Body").Position.Y, 5);
        }
        using (var host = OneBody(b => { b.BodyType = RigidbodyType2D.Kinematic; b.Velocity = new Vector2(3, -1); b.AddForce(new Vector2(100, 0)); }))
        {
            host.RunFrames(10); // no gravity, no forces: velocity only
            // 0.2 s at (3, -1) gives (0.6, -0.2); gravity or the force of 100 would show up as a
            // different position.
            Assert.Equal(new Vector2(0.6f, -0.2f), host.Get<Rigidbody2D>("Body").Position, new Vec2Tolerance(1e-5f));
        }
        using (var host = OneBody(b => { b.BodyType = RigidbodyType2D.Static; b.Velocity = new Vector2(3, 0); }))
        {
            host.RunFrames(10);
            // A static body stays where it is even with a velocity set.
            Assert.Equal(Vector2.Zero, host.Get<Rigidbody2D>("Body").Position);
        }
        using (var host = OneBody(b => { b.Simulated = false; b.Velocity = new Vector2(3, 0); }))
        {
            host.RunFrames(10);
            Assert.Equal(Vector2.Zero, host.Get<Rigidbody2D>("Body").Position);
        }
    }

    [Fact]
    public void Placing_the_object_directly_and_move_position_are_respected()
    {
        using var host = OneBody(b => { b.GravityScale = 0; b.Velocity = new Vector2(1, 0); b.AngularVelocity = 90; b.AngularDrag = 0; });
        var body = host.Get<Rigidbody2D>("Body");
        // 50 steps are one second, so position and rotation equal the velocities: 1 unit and 90
        // degrees.
        host.RunFrames(50);
        Assert.Equal(1f, body.Position.X, 4);
        Assert.Equal(90f, body.Rotation, 2);

        body.Transform.Position = new Vector3(-5, 2, 3); // code moves the object: the body goes on from there
        host.RunFrame();
        // One step adds 1 x 0.02 to the new x, and z stays at 3 because the body moves only in the
        // plane.
        Assert.Equal(new Vector3(-5 + Step, 2, 3), body.Transform.Position, new Vec3Tolerance(1e-5f));

        body.MovePosition(new Vector2(7, 7));
        Assert.NotEqual(7f, body.Position.X); // at the next step, not now
        host.RunFrame();
        Assert.Equal(new Vector2(7, 7), body.Position);
        // The jump made by MovePosition does not turn into velocity; the body keeps the one it
        // had.
        Assert.Equal(new Vector2(1, 0), body.Velocity);

        // The angular velocity of 90 was set earlier, so without the freeze five steps would turn
        // the body by 9 degrees.
        body.FreezeRotation = true;
        float r = body.Rotation;
        host.RunFrames(5);
        Assert.Equal(r, body.Rotation, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
    }

    // ---------------------------------------------------------------- triggers

    sealed class Probe : Component
    {
        /// <summary>
        /// Replaced by the shared list in Triggers, so that entries of different objects stand in
        /// the order they happened.
        /// </summary>
        public List<string> Log = new();
        /// <summary>
        /// Written as listener, sign, other: "Zone+Rock" is the zone hearing that the rock came in.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider2D other) => Log.Add($"{GameObject.Name}+{other.GameObject.Name}");
        protected internal override void OnTriggerExit(Collider2D other) => Log.Add($"{GameObject.Name}-{other.GameObject.Name}");
    }

    // "Zone" is a trigger without a body; "Wall" a solid collider without a body over it; "Rock" a
    // circle on a dynamic body; every object logs into one journal.
    static (HeadlessHost Host, List<string> Log) Triggers(Vector3 rockAt, Vector2 rockVelocity)
    {
        var log = new List<string>();
        var host = TestScenes.Host(s =>
        {
            var zone = s.CreateObject("Zone");
            zone.AddComponent<BoxCollider2D>().IsTrigger = true;
            zone.GetComponent<BoxCollider2D>()!.Size = new Vector2(2, 2);
            zone.AddComponent<Probe>().Log = log;
            var wall = s.CreateObject("Wall");
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
            wall.AddComponent<Probe>().Log = log;
            var rock = s.CreateObject("Rock", rockAt);
            rock.AddComponent<CircleCollider2D>().Radius = 0.5f;
            var body = rock.AddComponent<Rigidbody2D>();
            body.GravityScale = 0;
            body.Velocity = rockVelocity;
            rock.AddComponent<Probe>().Log = log;
        }, Step);
        return (host, log);
    }

    [Fact]
    public void A_body_passing_a_trigger_reports_enter_and_exit_once_to_both_objects()
    {
        // The zone reaches 1 from the centre and the rock has radius 0.5, so they touch between x
        // = -1.5 and x = 1.5.
        var (host, log) = Triggers(new Vector3(-3, 0, 0), new Vector2(5, 0)); // 0.1 a step
        using var _h = host;
        host.RunFrames(10); // x = -2: not yet touching
        Assert.Empty(log);
        host.RunFrames(20); // x = 0: inside
        Assert.Equal(["Zone+Rock", "Rock+Zone"], log);
        host.RunFrames(30); // x = 3: gone past
        Assert.Equal(["Zone+Rock", "Rock+Zone", "Zone-Rock", "Rock-Zone"], log);
        // The solid wall, met by the same rock, reports nothing: contacts need a trigger.
        Assert.DoesNotContain(log, l => l.Contains("Wall"));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    [InlineData("destroy")]
    public void Removing_a_collider_in_contact_ends_the_contact_at_once(string how)
    {
        var (host, log) = Triggers(Vector3.Zero, Vector2.Zero);
        using var _h = host;
        // Contacts are found in a step, so even objects that overlap from the start need one frame
        // before the enter is reported.
        host.RunFrame();
        Assert.Equal(["Zone+Rock", "Rock+Zone"], log);
        log.Clear();
        var rock = host.Get("Rock");
        switch (how)
        {
            case "deactivate": rock.SetActive(false); break;
            case "disable collider": rock.GetComponent<CircleCollider2D>()!.Enabled = false; break;
            default: host.Engine.Destroy(rock); break;
        }
        // No frame has run since the removal: the exits are sent inside the call that removed the
        // collider, and the destroyed or inactive rock still hears its own.
        Assert.Equal(["Zone-Rock", "Rock-Zone"], log);
        Assert.Equal(0, host.Engine.Physics.ContactCount);
        host.RunFrames(3);
        Assert.Equal(2, log.Count); // nothing more while it is away
        // A destroyed rock cannot come back, so the return of the contact is checked for the other
        // two ways only.
        if (how == "destroy") return;
        if (how == "deactivate") rock.SetActive(true);
        else rock.GetComponent<CircleCollider2D>()!.Enabled = true;
        host.RunFrame();
        Assert.Equal(["Zone-Rock", "Rock-Zone", "Zone+Rock", "Rock+Zone"], log);
    }

    sealed class Explode : Component
    {
        public List<string> Log = new();
        protected internal override void OnTriggerEnter(Collider2D other)
        {
            Log.Add("explode " + other.GameObject.Name);
            // Runs in the middle of the contact's own enter reports, so the contact ends before
            // the rock's turn has come.
            other.GameObject.SetActive(false);
        }
    }

    [Fact]
    public void A_side_that_removes_the_other_on_enter_leaves_it_unaware_of_the_contact()
    {
        var (host, log) = Triggers(Vector3.Zero, Vector2.Zero);
        using var _h = host;
        // Added after the zone's Probe, which therefore logs its enter before the explosion does.
        host.Get("Zone").AddComponent<Explode>().Log = log;
        host.RunFrame();
        // The zone heard the enter (and its own reaction ended it); the rock, gone first, heard neither.
        Assert.Equal(["Zone+Rock", "explode Rock", "Zone-Rock"], log);
    }

    [Fact]
    public void Ignored_layer_pairs_and_bodiless_pairs_make_no_contacts()
    {
        var (host, log) = Triggers(Vector3.Zero, Vector2.Zero);
        using var _h = host;
        host.Get("Rock").Layer = 4;
        // The zone keeps the default layer, 0, so this pair of layers covers zone and rock.
        host.Engine.Physics.IgnoreLayerCollision(0, 4);
        host.RunFrames(2);
        Assert.Empty(log);
        // The layers may meet again, so from here only the unsimulated body keeps the contact
        // away.
        host.Engine.Physics.IgnoreLayerCollision(0, 4, false);
        host.Get<Rigidbody2D>("Rock").Simulated = false; // a body that is not simulated is no body
        host.RunFrames(2);
        Assert.Empty(log);
        host.Get<Rigidbody2D>("Rock").Simulated = true;
        host.RunFrame();
        // One enter for each side, which also shows that the two empty results before came from
        // the settings and not from the positions.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Steady_steps_and_queries_allocate_nothing()
    {
        long Play()
        {
            // The rock drifts inside the zone: bodies move and shapes are rebuilt every step, the contact stays.
            var (host, _) = Triggers(Vector3.Zero, new Vector2(0.01f, 0));
            using var _h = host;
            var physics = host.Engine.Physics;
            var hits = new List<RaycastHit2D>(8);
            var found = new List<Collider2D>(8);
            // The same calls as in the measured loop, made beforehand so that buffers have their
            // size; the two lists are passed in and used again for the same reason.
            for (int i = 0; i < 5; i++) { physics.Step(Step); physics.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, hits); physics.OverlapPointAll(Vector2.Zero, found); }
            long bytes = Allocated.During(() =>
            {
                for (int i = 0; i < 100; i++)
                {
                    // Steps the physics without a frame, so nothing else is in the count. At 0.01
                    // a second the rock moves about 0.02 units in 105 steps and never leaves the
                    // zone.
                    physics.Step(Step);
                    physics.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, hits);
                    physics.OverlapPointAll(Vector2.Zero, found);
                    physics.OverlapPoint(Vector2.Zero);
                }
            });
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors whose distance is at most eps, the limit included.
/// </summary>
readonly struct Vec2Tolerance(float eps) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
    /// <summary>
    /// Two vectors within eps count as equal and must then share a hash code, which only a constant
    /// can promise.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}

readonly struct Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
    public int GetHashCode(Vector3 v) => 0;
}
