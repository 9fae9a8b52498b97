using System.Collections;
using System.Globalization;
using Lumora.Engine;

namespace Lumora;

/// <summary>
/// The recorded-file source: a recording streamed from its file (opened and checked on its own thread),
/// or lines put in the replay queue by hand; one line per step of the stream.
/// </summary>
public sealed class FileSource(SensorManager manager) : SensorSource(manager, "File")
{
    /// <summary>The recording the file source replays, streamed from its file; null when none is loaded.</summary>
    internal RecordingStream? Recording { get; private set; }

    public override void Start()
    {
        BeginReading();
        P.IsFile = true;
        Link.Health.Reset(Now);
        if (Routine != null) Manager.StopRoutine(Routine);
        if (Recording is { } recording) Routine = Manager.StartRoutine(RecordingRoutine(recording));
        else
        {
            // Lines put in the replay queue by hand; no file behind them.
            Link.Set(LinkState.Waiting, P.SavedLogFile.Count > 0 ? $"Replaying {P.SavedLogFile.Count} lines" : "No file loaded");
            Routine = Manager.StartRoutine(QueuedLinesRoutine("Replay finished; idle until stopped", left => $"Replaying, {left} left"));
        }
    }

    public override void Stop()
    {
        Manager.StopProtocol();
        P.IsFile = false;
        if (Routine != null) Manager.StopRoutine(Routine);
        CloseRecording();
        Link.Set(LinkState.Off, "Off");
    }

    /// <summary>Closes what was loaded and begins opening <paramref name="path"/>; the source starts once it has been checked.</summary>
    internal void Open(string path)
    {
        CloseRecording();
        var recording = RecordingStream.Start(path);
        Recording = recording;
        Link.Set(LinkState.Waiting, SensorManager.OpeningText + LogText.Outside(recording.Name, 80));
        Manager.StartRoutine(OpenRecordingRoutine(recording));
    }

    IEnumerator OpenRecordingRoutine(RecordingStream recording)
    {
        while (recording.Opening)
        {
            if (Recording != recording) yield break;
            yield return null;
        }
        if (Recording != recording) yield break;
        if (recording.OpenProblem is { } why)
        {
            Recording = null;
            Link.Set(LinkState.Problem, why);
            yield break;
        }
        Link.Set(LinkState.Receiving, "Replaying " + recording.Name);
        Start();
    }

    internal void CloseRecording()
    {
        var r = Recording;
        Recording = null;
        r?.Dispose();
    }

    /// <summary>
    /// One line of the recording per step, read ahead by its own thread; the status shows the lines
    /// played and the share of the file, twice a second.
    /// </summary>
    IEnumerator RecordingRoutine(RecordingStream recording)
    {
        var wait = new Cadence(Manager.Host.Time, SensorManager.StreamInterval);
        int step = 0;
        bool announcedEnd = false;
        // A desktop tool's log is fed as the tool sent it (its ratio), not as light readings of 0.
        bool? toolLog = null;
        while (true)
        {
            var p = P;
            if (!p.IsSensorStarted || Recording != recording) yield break;
            if (recording.TryTake(out var raw))
            {
                if (toolLog == null && raw.Contains(',') && !raw.StartsWith("DATETIME", StringComparison.Ordinal)) toolLog = RecordedLine.IsDesktopToolRow(raw);
                bool bioera = toolLog == true && raw.Contains(',');
                var line = bioera ? RecordedLine.ToolLine(raw) : RecordedLine.ToProtocolLine(raw, out bioera);
                long parsed = p.LinesParsed;
                if (bioera) p.SetBioeraProtocol(line);
                else p.SetProtocol(line);
                if (p.LinesParsed != parsed) Link.Health.Add(Now);
                if (step++ % 10 == 0) Link.Set(LinkState.Receiving, ReplayText(recording));
            }
            else if (recording.Ended && !announcedEnd)
            {
                announcedEnd = true;
                long n = recording.Taken;
                string lines = n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " line" : " lines");
                if (recording.Problem is { } why) Link.Set(LinkState.Problem, $"{recording.Name}: reading stopped after {lines}: {why}");
                else Link.Set(LinkState.Waiting, $"{recording.Name} replayed ({lines}); idle until stopped");
            }
            yield return wait.Next();
        }
    }

    static string ReplayText(RecordingStream r)
    {
        long n = r.Taken;
        return string.Format(CultureInfo.InvariantCulture, "Replaying {0}: {1} {2}, {3:0}%", r.Name, n, n == 1 ? "line" : "lines", Math.Floor(r.Progress * 100));
    }
}
