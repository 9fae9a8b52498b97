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
    /// The logs a command line names: a folder's (as <see cref="LogFiles"/> lists them) or the one file.
    /// Returns false when there are none, having told <paramref name="output"/> why in the words of
    /// <paramref name="command"/> ("nothing to <paramref name="verb"/>: ..."); <paramref name="folder"/> is
    /// the folder itself or the file's.
    /// </summary>
    public static bool TryNamed(string input, string command, string verb, TextWriter output, out string[] files, out string folder)
    {
        string full = Path.GetFullPath(input);
        files = [];
        folder = full;
        if (Directory.Exists(full))
        {
            try { files = LogFiles(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                output.WriteLine(command + ": cannot list " + input + ": " + e.Message);
                return false;
            }
            if (files.Length > 0) return true;
            output.WriteLine(command + ": nothing to " + verb + ": " + input + " holds no sample logs (*.csv)");
            return false;
        }
        if (File.Exists(full))
        {
            folder = Path.GetDirectoryName(full) ?? ".";
            files = [full];
            return true;
        }
        output.WriteLine(command + ": no such file or folder: " + input);
        return false;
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
