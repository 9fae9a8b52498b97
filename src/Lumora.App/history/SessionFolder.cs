namespace Lumora.History;

/// <summary>The sample logs of a folder, summarised in parallel, newest first.</summary>
public static class SessionFolder
{
    /// <summary>
    /// The files a folder's history is made of: every ".csv" directly in it (sample logs and anything
    /// else with that ending, which is then listed as what it is). Newest name first, so the cards of
    /// the latest sessions are read first.
    /// </summary>
    public static string[] LogFiles(string folder)
    {
        var files = Directory.GetFiles(folder, "*.csv", SearchOption.TopDirectoryOnly);
        Array.Sort(files, (a, b) => string.CompareOrdinal(b, a));
        return files;
    }

    /// <summary>
    /// Summarises every file on all cores. <paramref name="done"/> is called (on a worker thread) with
    /// each summary as it is ready and the number finished so far. The result is newest first.
    /// </summary>
    public static SessionSummary[] Summarise(IReadOnlyList<string> files, double? multiplier = null,
        Action<SessionSummary, int>? done = null, CancellationToken cancel = default, int maxThreads = 0)
    {
        var results = new SessionSummary[files.Count];
        int finished = 0;
        var options = new ParallelOptions
        {
            CancellationToken = cancel,
            MaxDegreeOfParallelism = maxThreads > 0 ? maxThreads : Environment.ProcessorCount,
        };
        Parallel.For(0, files.Count, options, i =>
        {
            var s = SessionReader.Summarise(files[i], multiplier);
            results[i] = s;
            done?.Invoke(s, Interlocked.Increment(ref finished));
        });
        Sort(results);
        return results;
    }

    /// <summary>Sessions newest first, then the files without figures (by the time in their name or of the file).</summary>
    public static void Sort(SessionSummary[] sessions)
        => Array.Sort(sessions, (a, b) =>
        {
            if (a.HasFigures != b.HasFigures) return a.HasFigures ? -1 : 1;
            int c = b.Start.CompareTo(a.Start);
            return c != 0 ? c : string.CompareOrdinal(b.Path, a.Path);
        });
}
