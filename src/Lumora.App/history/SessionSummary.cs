using System.Globalization;

namespace Lumora.History;

/// <summary>What a file in the data folder turned out to be.</summary>
public enum SessionStatus
{
    /// <summary>A sample log with at least one row.</summary>
    Read,
    /// <summary>No bytes, or the header and no row.</summary>
    Empty,
    /// <summary>The first line is not the sample log's header.</summary>
    NotASampleLog,
    /// <summary>The last row ends part-way (the program stopped while writing); the complete rows are read.</summary>
    CutOff,
    /// <summary>The file could not be opened or read.</summary>
    Unreadable,
}

/// <summary>Which kind of source wrote the log: the sensor's light readings or the desktop tool's ratios.</summary>
public enum SessionLayout { Sensor, DesktopTool }

/// <summary>The mission a session was played for, as the progress file knows it.</summary>
public sealed record SessionMission(int JourneyIndex, string Journey, string Mission, int Points);

/// <summary>The figures of one sample log, and what the file was when it was not a readable log.</summary>
public sealed class SessionSummary
{
    public required string Path { get; init; }
    public string FileName => System.IO.Path.GetFileName(Path);
    public SessionStatus Status { get; init; }
    /// <summary>Why the file could not be read (unreadable files only).</summary>
    public string? Problem { get; init; }

    /// <summary>Rows read (samples).</summary>
    public int Rows { get; init; }
    /// <summary>Rows in the middle of the log that did not read as 12 fields of numbers; skipped.</summary>
    public int BadRows { get; init; }
    /// <summary>Local wall-clock time of the first row (or, with no row, of the file name or the file).</summary>
    public DateTime Start { get; init; }
    public TimeSpan Duration { get; init; }
    public SessionLayout Layout { get; init; }
    /// <summary>Mean progress score over the scored samples (alerts left out).</summary>
    public double MeanScore { get; init; }
    /// <summary>Share of the scored samples with a score above 0, 0 to 1.</summary>
    public double ShareAboveZero { get; init; }
    /// <summary>Mean ratio of the last minute against the first, in percent.</summary>
    public double RatioGainPercent { get; init; }
    /// <summary>The score over the session in at most <see cref="SessionReader.SketchPoints"/> bucket means.</summary>
    public float[] ScoreSketch { get; init; } = [];
    /// <summary>The multiplier the score was computed with; null for the desktop tool's recorded score.</summary>
    public double? Multiplier { get; init; }
    public SessionMission? Mission { get; set; }
    /// <summary>The session index's entry of this log; null for a log the index does not know.</summary>
    public SessionEntry? Entry { get; set; }

    /// <summary>Played on the built-in simulation: demonstration data, not a trainee's session.</summary>
    public bool IsSimulation => Entry?.Source == SessionSources.Simulation;

    /// <summary>The time the session shows: a mission's own clock (what the mission end showed), else the span of its rows.</summary>
    public TimeSpan ShownDuration => Entry is { IsMission: true, DurationMs: >= 0 } e ? TimeSpan.FromMilliseconds(Math.Min(e.DurationMs, (long)TimeSpan.MaxValue.TotalMilliseconds)) : Duration;

    /// <summary>Whether the session has figures (read, or read up to where it was cut off).</summary>
    public bool HasFigures => Status is SessionStatus.Read or SessionStatus.CutOff && Rows > 0;

    /// <summary>What the file is, as shown to the user; empty for a good log.</summary>
    public string StatusText => Status switch
    {
        SessionStatus.Empty => "empty",
        SessionStatus.NotASampleLog => Problem == null ? "not a sample log" : "not a sample log: " + Problem,
        SessionStatus.CutOff => string.Create(CultureInfo.InvariantCulture, $"cut off after {Rows} rows"),
        SessionStatus.Unreadable => "unreadable: " + Problem,
        _ => BadRows > 0 ? string.Create(CultureInfo.InvariantCulture, $"{BadRows} unreadable rows skipped") : "",
    };

    public string LayoutText => Layout == SessionLayout.Sensor ? "sensor" : "desktop tool";

    /// <summary>What fed the rows: the index's source, else (a log from before the index) the rows' layout.</summary>
    public string SourceText => Entry is { Source.Length: > 0 } e ? e.Source : LayoutText;

    /// <summary>The game played, as the index has it; "" when not known.</summary>
    public string GameText => Entry?.Game ?? "";
}
