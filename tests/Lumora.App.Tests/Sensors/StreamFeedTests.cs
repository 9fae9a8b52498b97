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
            if (arrival.StartsWith('*')) link.Send(Enumerable.Range(1, int.Parse(arrival[1..], System.Globalization.CultureInfo.InvariantCulture)).Select(k => k.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray());
            else if (arrival.Length > 0) link.Send(arrival.Split(' '));
            var fed = new List<string>();
            feed.Step(i * 0.05, link, fed.Add);
            result.Add(string.Join(' ', fed));
        }
        Assert.Equal(expected, string.Join('|', result));
    }
}
