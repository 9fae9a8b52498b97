namespace Lumora.App.Tests.Sensors;

public sealed class StreamFeedTests
{
    sealed class Lines : IQueuedLines
    {
        public readonly Queue<string> Waiting = new();
        public long ReceivedLines { get; set; }
        public int Backlog => Waiting.Count;
        public bool TryTake(out string line) => Waiting.TryDequeue(out line!);
        public void Send(params string[] lines)
        {
            foreach (var l in lines) Waiting.Enqueue(l);
            ReceivedLines += lines.Length;
        }
    }

    /// <summary>"*N": the lines "1" to "N".</summary>
    static string[] Numbered(string batch)
        => Enumerable.Range(1, int.Parse(batch[1..], System.Globalization.CultureInfo.InvariantCulture)).Select(k => k.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Each step is 0.05 s; <paramref name="arrivals"/> has one entry per step ("" when nothing came,
    /// "a b" for two lines in that step, "*N" for N numbered lines); the result lists what every step fed.
    /// </summary>
    [Theory]
    // a live stream with one late line: the last is held over the gap, each line fed once
    [InlineData("a|b||c|d", "a|b|b|c|d")]
    // a link that goes silent: three steps of hold (0.15 s), then nothing
    [InlineData("a|b|||||||", "a|b|b|b|b||||||")]
    // a link that is silent from the start feeds nothing
    [InlineData("||||", "||||")]
    // a link that runs ahead: every line, the backlog fed down to four in the step it passes them,
    // and no hold once the backlog is gone (its last line came 0.25 s before)
    [InlineData("a b|c d|e f|g h|i j|k", "a|b|c|d|e f|g|h|i|j|k||")]
    // a batch: all but four at once, then one a step, and no hold after it (its lines came long ago)
    [InlineData("*10|||||||||", "1 2 3 4 5 6|7|8|9|10|||||")]
    public void Each_line_is_fed_once_and_the_last_is_held_for_at_most_three_steps(string arrivals, string expected)
    {
        var link = new Lines();
        var feed = new StreamFeed();
        var steps = arrivals.Split('|');
        var result = new List<string>();
        for (int i = 0; i < expected.Split('|').Length; i++)
        {
            var arrival = i < steps.Length ? steps[i] : "";
            if (arrival.StartsWith('*')) link.Send(Numbered(arrival));
            else if (arrival.Length > 0) link.Send(arrival.Split(' '));
            var fed = new List<string>();
            feed.Step(i * 0.05, link, fed.Add);
            result.Add(string.Join(' ', fed));
        }
        Assert.Equal(expected, string.Join('|', result));
    }

    /// <summary>
    /// Polled every frame (60 a second) as the program polls it: <paramref name="arrivals"/> lists
    /// "line@ms" (a line sent at that millisecond; "*N@ms" for N numbered lines), the result lists
    /// "lines@frame" for every poll that fed something, over <paramref name="frames"/> frames.
    /// </summary>
    [Theory]
    // a line every 47 ms: each fed in the frame it came, the step after it holds nothing; once silent,
    // the last line is held on the steps' grid while it came at most 0.15 s before
    [InlineData("a@10 b@57 c@104 d@151", 30, "a@1 b@4 c@7 d@10 d@15 d@18")]
    // a late line: fed as it comes, in place of the coming step's hold, so a step gets one row
    [InlineData("a@0 b@50 c@170", 24, "a@0 b@3 b@6 b@9 c@11 c@15 c@18")]
    // two lines between two steps: the first at once, the second at the step
    [InlineData("a@10 b@30", 20, "a@1 b@3 b@6 b@9")]
    // a batch: all but four at once, then one a step, and no hold after it (its lines came long ago)
    [InlineData("*10@0", 30, "1 2 3 4 5 6@0 7@3 8@6 9@9 10@12")]
    public void Polled_every_frame_a_line_is_fed_when_it_comes_and_a_step_gets_one_row(string arrivals, int frames, string expected)
    {
        var link = new Lines();
        var feed = new StreamFeed();
        var due = arrivals.Split(' ').Select(a => a.Split('@')).Select(a => (Line: a[0], Ms: int.Parse(a[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        var result = new List<string>();
        for (int k = 0; k < frames; k++)
        {
            // Frame k is at k/60 s: a line sent at t ms has come by then when t * 60 <= k * 1000.
            foreach (var (line, ms) in due.Where(d => d.Ms * 60 <= k * 1000 && d.Ms * 60 > (k - 1) * 1000))
                link.Send(line.StartsWith('*') ? Numbered(line) : [line]);
            var fed = new List<string>();
            feed.Poll(k / 60.0, link, fed.Add);
            if (fed.Count > 0) result.Add(string.Join(' ', fed) + "@" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, string.Join(' ', result));
    }
}
