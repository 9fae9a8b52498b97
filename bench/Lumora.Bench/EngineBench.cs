/*
 * Builds one stress scene and times it in two ways. Run measures it headless, first without and
 * then with sprites, and after that in a window unless told not to, printing medians over the
 * runs. Registry describes the scene for both ways; Spinner, Pulser and Mover are the load placed
 * on its objects. Headless times its own loop around RunFrame, whereas in the window the runner
 * owns the loop, so a FrameMeter ticked by a component on the camera takes the readings.
 */
using static Lumora.Bench.BenchSupport;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.Raylib;

namespace Lumora.Bench;

/// <summary>
/// The engine under load: 2,000 objects with a frame call, 500 routines waiting on frames and
/// seconds, 200 more routines moving objects every fixed step. Headless it reports frames per second
/// and bytes allocated per steady-state frame; in the window (Xvfb when there is no display) the same
/// scene with a sprite on every object reports frames per second with vsync off.
/// </summary>
public static class EngineBench
{
    /// <summary>
    /// Routines and Movers are shares of Objects, not additions to it, so their sum must not exceed
    /// Objects if every routine is to get an object.
    /// </summary>
    const int Objects = 2000, Routines = 500, Movers = 200;

    public const string Usage = "  engine [--runs R] [--seconds S] [--window-frames N] [--no-window]\n" +
                                "                                    frames per second and bytes per frame of a stress scene headless,\n" +
                                "                                    and frames per second of it drawn with 2,000 sprites in the window";

    public static int Run(string[] args)
    {
        var a = new BenchArgs(args, Usage);
        int runs = a.Runs();
        double seconds = a.Number("--seconds", 2, least: 0.1);
        int windowFrames = a.Int("--window-frames", 600, least: 10);
        bool window = a.Window;
        if (a.Finish() is { } code) return code;
        Log.MuteConsole();
        Console.WriteLine($"Stress scene: {Objects:N0} objects with a frame call, {Routines} routines (frames and seconds), " +
                          $"{Movers} routines moving objects every fixed step; frame time 1/60 s.");

        foreach (bool sprites in new[] { false, true })
        {
            var fps = new List<double>();
            var bytes = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                var (f, b) = Headless(seconds, sprites);
                fps.Add(f);
                bytes.Add(b);
            }
            string what = sprites ? "headless, 2,000 sprites culled and batched (no GPU)" : "headless";
            Console.WriteLine($"{what}: {Median(fps):N0} frames/s ({1000 / Median(fps):0.000} ms a frame), " +
                              $"{Median(bytes):0.#} bytes allocated a frame (median of {runs}; frames/s {List(fps, "N0")})");
        }

        if (!window) return 0;
        if (!BenchSupport.TryAcquireDisplay("window: not measured", out var display)) return 1;
        using (display)
        {
            if (display.Owned) display.UseInThisProcess();
            var wfps = new List<double>();
            var wbytes = new List<double>();
            // At most three window runs are made, so the default of five runs gives five headless
            // and three in the window.
            int windowRuns = Math.Min(runs, 3);
            for (int r = 0; r < windowRuns; r++)
            {
                var (f, b) = Windowed(windowFrames);
                if (f <= 0) { Console.WriteLine("window: the window did not open (see the log above)."); return 1; }
                wfps.Add(f);
                wbytes.Add(b);
            }
            string where = display.Owned ? $"Xvfb {display.Name}" : $"display {display.Name}";
            Console.WriteLine($"window ({where}, 1280x720, vsync off), 2,000 sprites: {Median(wfps):N0} frames/s " +
                              $"({1000 / Median(wfps):0.00} ms a frame), {Median(wbytes):0.#} bytes allocated a frame " +
                              $"(median of {windowRuns}; frames/s {List(wfps, "N0")})");
        }
        return 0;
    }

    /// <summary>
    /// Measures one run on a new host. At least one block of 256 frames runs, and the result
    /// divides by the frames and ticks actually counted, so overshooting the requested time does
    /// not skew it.
    /// </summary>
    static (double Fps, double BytesPerFrame) Headless(double seconds, bool sprites)
    {
        var host = new EngineHost(Registry(sprites, null));
        host.LoadScene("Stress");
        const float dt = 1f / 60f;
        for (int i = 0; i < 600; i++) host.RunFrame(dt);   // starts, first allocations, JIT
        // Garbage from loading and warm-up is cleared now, so that collecting it does not fall
        // into the measured time.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        long ticks = (long)(seconds * Stopwatch.Frequency);
        long frames = 0;
        // Counts allocations of this thread only, the one that calls RunFrame; work on other
        // threads does not show in the figure.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        long t1;
        do
        {
            // The clock is read once per 256 frames, which keeps its own cost out of very short
            // frames.
            for (int i = 0; i < 256; i++) host.RunFrame(dt);
            frames += 256;
            t1 = Stopwatch.GetTimestamp();
        } while (t1 - t0 < ticks);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        host.Shutdown();
        return (frames * (double)Stopwatch.Frequency / (t1 - t0), bytes / (double)frames);
    }

    static (double Fps, double BytesPerFrame) Windowed(int measured)
    {
        const int warmup = 120;
        var meter = new FrameMeter(warmup, measured);
        var runner = new WindowRunner(Registry(true, meter), new WindowOptions { VSync = false, MaxFps = 0, SkipUnchangedFrames = false });
        // The meter's last reading comes on tick warmup + measured, and one more frame is run
        // beyond it: 120 + 600 + 1 = 721 by default. A nonzero exit code becomes -1, which Run
        // reports as a window that did not open.
        int code = runner.Run("Stress", warmup + measured + 1);
        return code == 0 ? (meter.FramesPerSecond, meter.BytesPerFrame) : (-1, 0);
    }

    /// <summary>
    /// Describes the scene without building it; the callback runs when the scene is loaded. A null
    /// meter leaves the camera without a FrameMeterComponent, as in the headless runs.
    /// </summary>
    static SceneRegistry Registry(bool sprites, FrameMeter? meter)
    {
        var reg = new SceneRegistry();
        reg.Add("Stress", scene =>
        {
            var camera = scene.CreateObject("Main Camera");
            camera.AddComponent<Camera>().OrthographicSize = 5;
            if (meter != null) camera.AddComponent<FrameMeterComponent>().Meter = meter;
            // One picture is shared by all objects, so the sprites can be drawn in batches.
            var dot = sprites ? Art.Circle(32, Color.White, 100f, "dot") : null;
            // The fixed seed puts the objects in the same places in every run, so runs are
            // comparable.
            var rng = new Random(7);
            for (int i = 0; i < Objects; i++)
            {
                var go = scene.CreateObject("Thing " + i);
                go.Transform.Position = new Vector3((float)(rng.NextDouble() * 17 - 8.5), (float)(rng.NextDouble() * 9.4 - 4.7), 0);
                go.AddComponent<Spinner>().Speed = 30 + i % 90;
                // Objects 0 to 499 get a Pulser, 500 to 699 a Mover, and the rest only spin.
                if (i < Routines) go.AddComponent<Pulser>().Phase = i;
                else if (i < Routines + Movers) go.AddComponent<Mover>().Phase = i;
                if (dot != null)
                {
                    var sr = go.AddComponent<SpriteRenderer>();
                    sr.Sprite = dot;
                    sr.Color = new Color(0.4f + i % 7 * 0.08f, 0.5f + i % 5 * 0.1f, 0.9f, 0.85f);
                    sr.SortingOrder = i % 10;
                }
            }
        });
        return reg;
    }

    sealed class Spinner : Component
    {
        public float Speed;
        float angle;

        protected internal override void OnUpdate()
        {
            // Scaled by frame time, so a Speed of 60 adds 1 to the angle in a frame of 1/60 s.
            angle += Speed * Time.DeltaTime;
            Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        }
    }

    /// <summary>A routine that waits a frame, then a short time, over and over.</summary>
    sealed class Pulser : Component
    {
        public int Phase;
        public float Value;
        /// <summary>
        /// One wait object is reused for every pause, so the routine itself does not allocate a new
        /// one each time.
        /// </summary>
        readonly WaitForSeconds pause = new(0.05f);

        protected internal override void OnStart() => StartRoutine(Pulse());

        IEnumerator Pulse()
        {
            while (true)
            {
                Value += 1;
                yield return null;
                // Pauses on one pass in four. With Phase 1, Value 1 and 2 give 2 and 3 and go
                // straight on, and Value 3 gives 4 and pauses. Phase shifts the turn, so the
                // routines do not all pause together.
                if ((Phase + (int)Value) % 4 == 0) yield return pause;
            }
        }
    }

    /// <summary>A routine that moves its object on a circle once per fixed step.</summary>
    sealed class Mover : Component
    {
        public int Phase;

        protected internal override void OnStart() => StartRoutine(Move());

        IEnumerator Move()
        {
            // The starting position is kept as the centre and each step is set from it, so the
            // object stays on a circle of radius 0.5 and does not wander. A step of 0.05 radians
            // closes the circle in about 126 steps.
            var centre = Transform.Position;
            float a = Phase;
            while (true)
            {
                a += 0.05f;
                Transform.Position = centre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 0.5f;
                yield return WaitForFixedStep.Instance;
            }
        }
    }

    sealed class FrameMeter(int warmup, int measured)
    {
        long frame, start, end, bytesStart, bytesEnd;

        /// <summary>
        /// Gives 0 until both time stamps are taken, so a window that closes too early is treated
        /// as a failed run rather than dividing by a meaningless span.
        /// </summary>
        public double FramesPerSecond => end > start ? measured * (double)Stopwatch.Frequency / (end - start) : 0;
        public double BytesPerFrame => (bytesEnd - bytesStart) / (double)measured;

        public void Tick()
        {
            frame++;
            // Readings are taken on just two ticks, here and measured ticks later. With 120 and
            // 600 these are ticks 120 and 720, exactly 600 frame intervals apart.
            if (frame == warmup)
            {
                start = Stopwatch.GetTimestamp();
                bytesStart = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (frame == warmup + measured)
            {
                end = Stopwatch.GetTimestamp();
                bytesEnd = GC.GetAllocatedBytesForCurrentThread();
            }
        }
    }

    sealed class FrameMeterComponent : Component
    {
        public FrameMeter? Meter;
        protected internal override void OnUpdate() => Meter?.Tick();
    }
}
