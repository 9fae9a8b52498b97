using System.Globalization;
using System.Text;
using Lumora.Engine;

namespace Lumora.History;

/// <summary>
/// Writes an EDF+ file: 16-bit samples in data records of one second, and an "EDF Annotations"
/// signal that keeps each record's start time and the session's events. A recording without gaps is
/// written continuous ("EDF+C"); one with gaps discontinuous ("EDF+D"), each record stamped with
/// its own start, so samples keep their times and a gap stays a gap. Samples are placed 20 a second
/// from the start of each unbroken stretch; a stretch's last record is filled up with its last value.
/// </summary>
public sealed class EdfFile
{
    /// <summary>Samples per second, and so per one-second record, of every data signal.</summary>
    public const int Rate = 20;

    public sealed record Signal(string Label, string Unit, double[] Values);

    /// <summary>A stretch of samples without a gap: its start in seconds from the recording's start, and its first sample's index.</summary>
    public readonly record struct Stretch(double Onset, int First, int Count);

    public sealed record Annotation(double Onset, double Duration, string Text);

    public required string Patient { get; init; }
    public required DateTime Start { get; init; }
    public required IReadOnlyList<Signal> Signals { get; init; }
    public required IReadOnlyList<Stretch> Stretches { get; init; }
    public IReadOnlyList<Annotation> Annotations { get; init; } = [];

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Physical minimum and maximum as written in the header (8 characters, rounded outwards), which the samples are scaled by.</summary>
    public static (double Min, double Max, string MinText, string MaxText) Range(double[] values)
    {
        double lo = double.PositiveInfinity, hi = double.NegativeInfinity;
        foreach (double v in values)
        {
            if (!double.IsFinite(v)) continue;
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        if (lo > hi) (lo, hi) = (-1, 1);
        if (hi - lo < 1e-6) (lo, hi) = (lo - 1, hi + 1);
        string minText = Fit(lo, Math.Floor), maxText = Fit(hi, Math.Ceiling);
        return (double.Parse(minText, Inv), double.Parse(maxText, Inv), minText, maxText);
    }

    /// <summary>A number in at most 8 characters, rounded the given way at the finest precision that fits.</summary>
    static string Fit(double v, Func<double, double> round)
    {
        v = Math.Clamp(v, -9_999_999, 99_999_999);
        for (int decimals = 6; decimals > 0; decimals--)
        {
            double scale = Math.Pow(10, decimals);
            string s = (round(v * scale) / scale).ToString("F" + decimals.ToString(Inv), Inv).TrimEnd('0').TrimEnd('.');
            if (s.Length <= 8) return s == "-0" ? "0" : s;
        }
        return round(v).ToString("F0", Inv);
    }

    /// <summary>Writes the file whole to <paramref name="path"/> (through a temporary file, so a failure leaves none half written).</summary>
    public void Save(string path) => WholeFile.Write(path, Write, flushToDisk: true);

    public void Write(Stream stream)
    {
        bool continuous = Stretches.Count <= 1;
        var records = new List<(double Onset, int Stretch, int Record)>();
        for (int s = 0; s < Stretches.Count; s++)
        {
            int count = (Stretches[s].Count + Rate - 1) / Rate;
            for (int r = 0; r < count; r++) records.Add((Stretches[s].Onset + r, s, r));
        }
        if (records.Count == 0) records.Add((0, -1, 0));

        // Each event goes into the record it falls in (the last one for events after the data).
        var tals = new List<byte[]>[records.Count];
        for (int i = 0; i < records.Count; i++) tals[i] = [Tal(records[i].Onset, null, "")];
        foreach (var a in Annotations)
        {
            int at = records.Count - 1;
            for (int i = 0; i < records.Count; i++)
                if (a.Onset < records[i].Onset + 1) { at = Math.Max(0, i); break; }
            tals[at].Add(Tal(a.Onset, a.Duration, a.Text));
        }
        int annotationBytes = tals.Max(list => list.Sum(t => t.Length));
        int annotationSamples = (annotationBytes + 1) / 2 + 1;

        int signals = Signals.Count + 1;
        var header = new StringBuilder();
        void Field(string text, int width) => header.Append(Ascii(text, width));
        Field("0", 8);
        Field("X X X " + Ascii(Patient, 80).Trim().Replace(' ', '_'), 80);
        Field("Startdate " + Start.ToString("dd-", Inv) + Start.ToString("MMM", Inv).ToUpperInvariant() + Start.ToString("-yyyy", Inv) + " X X Lumora", 80);
        Field(Start.ToString("dd.MM.yy", Inv), 8);
        Field(Start.ToString("HH.mm.ss", Inv), 8);
        Field((256 * (signals + 1)).ToString(Inv), 8);
        Field(continuous ? "EDF+C" : "EDF+D", 44);
        Field(records.Count.ToString(Inv), 8);
        Field("1", 8);
        Field(signals.ToString(Inv), 4);

        var ranges = Signals.Select(s => Range(s.Values)).ToArray();
        foreach (var s in Signals) Field(s.Label, 16);
        Field("EDF Annotations", 16);
        for (int i = 0; i < signals; i++) Field("", 80);
        foreach (var s in Signals) Field(s.Unit, 8);
        Field("", 8);
        foreach (var r in ranges) Field(r.MinText, 8);
        Field("-1", 8);
        foreach (var r in ranges) Field(r.MaxText, 8);
        Field("1", 8);
        for (int i = 0; i < signals; i++) Field("-32768", 8);
        for (int i = 0; i < signals; i++) Field("32767", 8);
        for (int i = 0; i < signals; i++) Field("", 80);
        foreach (var _ in Signals) Field(Rate.ToString(Inv), 8);
        Field(annotationSamples.ToString(Inv), 8);
        for (int i = 0; i < signals; i++) Field("", 32);
        var headerBytes = Encoding.ASCII.GetBytes(header.ToString());
        stream.Write(headerBytes);

        var buffer = new byte[(Signals.Count * Rate + annotationSamples) * 2];
        for (int i = 0; i < records.Count; i++)
        {
            Array.Clear(buffer);
            int at = 0;
            var (_, stretch, record) = records[i];
            for (int k = 0; k < Signals.Count; k++)
            {
                var values = Signals[k].Values;
                var (min, max, _, _) = ranges[k];
                for (int j = 0; j < Rate; j++)
                {
                    double v = double.NaN;
                    if (stretch >= 0)
                    {
                        var st = Stretches[stretch];
                        int n = Math.Min(record * Rate + j, st.Count - 1);
                        v = values[st.First + n];
                    }
                    short d = Digital(v, min, max);
                    buffer[at++] = (byte)d;
                    buffer[at++] = (byte)(d >> 8);
                }
            }
            foreach (var t in tals[i])
            {
                t.CopyTo(buffer, at);
                at += t.Length;
            }
            stream.Write(buffer);
        }
    }

    /// <summary>A value as a 16-bit sample of the range; a value that is not a number is written as the lowest sample.</summary>
    public static short Digital(double v, double min, double max)
    {
        if (!double.IsFinite(v)) return short.MinValue;
        double d = (v - min) / (max - min) * 65535.0 - 32768.0;
        return (short)Math.Clamp(Math.Round(d), short.MinValue, short.MaxValue);
    }

    static byte[] Tal(double onset, double? duration, string text)
    {
        var s = new StringBuilder();
        s.Append(onset >= 0 ? "+" : "-").Append(Math.Abs(onset).ToString("0.###", Inv));
        if (duration is double d && d > 0) s.Append('\u0015').Append(d.ToString("0.###", Inv));
        s.Append('\u0014');
        // The record's own time stamp has an empty text after its first separator.
        s.Append(text.Replace('\u0014', ' ').Replace('\u0015', ' ').Replace('\0', ' '));
        s.Append('\u0014').Append('\0');
        return Encoding.UTF8.GetBytes(s.ToString());
    }

    /// <summary>Printable ASCII only, cut or padded with spaces to <paramref name="width"/>, as the header's fields must be.</summary>
    static string Ascii(string text, int width)
    {
        var s = new StringBuilder(width);
        foreach (char c in text)
        {
            if (s.Length == width) break;
            s.Append(c is >= ' ' and <= '~' ? c : '_');
        }
        return s.ToString().PadRight(width);
    }
}
