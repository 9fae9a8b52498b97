namespace Lumora.Engine;

public sealed partial class EngineHost
{
    bool inFrame;
    bool disposed;

    /// <summary>True while a frame runs: loads and destroys asked for now wait for its end.</summary>
    public bool InFrame => inFrame;

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds: input, owed fixed steps, frame
    /// calls, routines, late calls, animators, audio, drawing, then destroys and the pending load.
    /// </summary>
    public void RunFrame(float unscaledDelta)
    {
        if (disposed) throw new ObjectDisposedException(nameof(EngineHost));
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        inFrame = true;
        try
        {
            var t = Time;
            t.UnscaledDeltaTime = unscaledDelta;
            float capped = MathF.Min(unscaledDelta, t.MaximumDeltaTime);
            t.FrameDelta = capped * t.TimeScale;
            t.SinceStart += t.FrameDelta;
            t.UnscaledSinceStart += unscaledDelta;
            t.FrameCount++;

            Input.BeginFrame(Platform.Input);
            FlushStarts();
            Ui.ProcessInput();

            // Fixed steps: as many as the scaled time owes; none while the time scale is 0.
            fixedAccumulator += t.FrameDelta;
            float step = t.FixedDeltaTime;
            if (step > 0)
            {
                while (fixedAccumulator >= step - 1e-7)
                {
                    fixedAccumulator -= step;
                    t.InFixedStep = true;
                    try
                    {
                        t.FixedTime += step;
                        t.FixedStepCount++;
                        FlushStarts();
                        fixedUpdates.ForEach(this, static c => c.OnFixedUpdate());
                        Physics.Step(step);
                        Routines.ResumeFixed();
                    }
                    finally { t.InFixedStep = false; }
                }
            }

            FlushStarts();
            updates.ForEach(this, static c => c.OnUpdate());
            Routines.ResumeFrame();
            Invokes.Run();
            lateUpdates.ForEach(this, static c => c.OnLateUpdate());
            Animation.Advance(t.FrameDelta);
            Audio.Update(unscaledDelta);
            Render.Draw();
        }
        finally
        {
            ApplyDestroys();
            updates.Compact(); fixedUpdates.Compact(); lateUpdates.Compact();
            Routines.Compact();
            inFrame = false;
            ApplyPendingLoads();
        }
    }

    /// <summary>Stops every scene's components (OnDisable, OnDestroy), as when the program ends.</summary>
    public void Shutdown()
    {
        if (disposed) return;
        foreach (var s in AllScenes.ToArray())
            foreach (var root in s.roots.ToArray()) DestroyNow(root);
        Audio.Shutdown();
        disposed = true;
    }
}

/// <summary>Components that get one kind of frame call, in start order; removal waits for compaction.</summary>
internal sealed class FrameList
{
    Component[] items = new Component[64];
    int count;

    public int Count => count;

    public void Add(Component c)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = c;
    }

    public void ForEach(EngineHost host, Action<Component> call)
    {
        // Components added during the pass run from the next pass on.
        int n = count;
        var arr = items;
        for (int i = 0; i < n; i++)
        {
            var c = arr[i];
            if (c.Destroyed || !c.Enabled || !c.EnabledCalled) continue;
            host.Safe(c, call);
        }
    }

    public void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c.Destroyed) { c.InFrameLists = false; continue; }
            items[w++] = c;
        }
        Array.Clear(items, w, count - w);
        count = w;
    }
}
