using System.Globalization;
using Lumora.Engine;

namespace Lumora;

public partial class AppProtocol
{
    internal const string DatetimePattern = "yyyy/MM/dd hh:mm:ss.fff";
    const string SecondsPattern = "yyyy/MM/dd hh:mm:ss";
    // Device fields 0-8 are read; one more slot takes the rest of a longer line.
    const int DeviceSlots = 10;
    const int BioeraSlots = 6;

    // Reused filter windows: every line at full rate would otherwise allocate three arrays.
    double[] windowRed = [];
    double[] windowIr = [];
    double[] windowRatio = [];

    /// <summary>
    /// Parses one line in the device layout: red and infrared readings in fields 1-2, falling back to
    /// 4-5 and then 7-8 while either is 0. Publishes a sample once the window holds more than
    /// <see cref="_taskSlope"/> ratios. Never throws on bad text; unreadable fields are logged.
    /// </summary>
    public void SetProtocol(string msg)
    {
        msg ??= "";
        if (!detached && Log.IsEnabled(LogLevel.Information)) Log.Detail("GetProtocol " + LogText.Outside(msg));
        if (!detached && SensorManager.instance is { IsDestroyed: false } heard) heard.Hear(msg, tool: false);

        ReadOnlySpan<char> line = msg;
        Span<Range> fields = stackalloc Range[DeviceSlots];
        if (!AcceptLine(line, fields, out int located)) return;

        double red = 0, infrared = 0;
        ReadPair(line, fields, located, 1, ref red, ref infrared);
        if (red == 0 || infrared == 0)
        {
            ReadPair(line, fields, located, 4, ref red, ref infrared);
            if (red == 0 || infrared == 0)
                ReadPair(line, fields, located, 7, ref red, ref infrared);
        }

        double rawRatio = 0;
        if (infrared > 0)
        {
            LinesParsed++;
            rawRatio = red * 200 / infrared;
            queueRatio.Enqueue(rawRatio);
            queueRed.Enqueue(red);
            queueIr.Enqueue(infrared);
        }

        if (queueRatio.Count <= _taskSlope) return;

        queueRatio.Dequeue();
        queueRed.Dequeue();
        queueIr.Dequeue();
        double[] R = CopyWindow(queueRed, ref windowRed);
        double[] I = CopyWindow(queueIr, ref windowIr);
        double[] Q = CopyWindow(queueRatio, ref windowRatio);
        int n = Q.Length;

        Butterworth3(R, I, Q, 0.05, 0.25);

        RatioFiltButRED = R[n - 3];
        RatioFiltButIR = I[n - 3];
        RatioFiltButRatio = Q[n - 3];

        double m = WindowSlope(Q);

        Ratio = RatioFiltButRED * 200 / RatioFiltButIR;

        InputIndex = dataCounts;
        PublishScore(getPoints(Ratio));
        LogProgress();

        lastRatio = Ratio;

        Publish(new SensorDataStruct.DataStruct
        {
            datetime = DatetimeText(RawTimestamp),
            timestamp = RawTimestamp,
            jstimestamp = JavascriptTimestamp(Clock.LocalNow),
            timediff = timeDiff,
            red = red,
            infrared = infrared,
            ratio = rawRatio,
            baseline = Ratio,
            aipoints = 0,
            slope = slope,
            scores = 0,
            mavg = m,
            lowpass = RatioFiltButRatio,
        });

        if (!detached) LoggerManager.Instance?.UpdateLoggerFile();
        MakePoints(0);
    }

    /// <summary>
    /// Parses one line in the Bioera layout: ratio, build trigger, water trigger and town pavement in
    /// fields 1-4. The score moves on every accepted line; a sample is published once the window holds
    /// more than <see cref="_taskSlope"/> ratios. A field that does not read ends the line.
    /// </summary>
    public void SetBioeraProtocol(string msg)
    {
        msg ??= "";
        if (!detached && Log.IsEnabled(LogLevel.Information)) Log.Detail(LogText.Outside(msg));
        if (!detached && SensorManager.instance is { IsDestroyed: false } heard) heard.Hear(msg, tool: true);

        ReadOnlySpan<char> line = msg;
        Span<Range> fields = stackalloc Range[BioeraSlots];
        if (!AcceptLine(line, fields, out int located)) return;

        if (!ReadField(line, fields, located, 1, out double value)) return;
        Ratio = value;
        if (!ReadField(line, fields, located, 2, out value)) return;
        BuildTrigger = value;
        if (!ReadField(line, fields, located, 3, out value)) return;
        WaterTrigger = value;
        if (!ReadSingleField(line, fields, located, 4, out float pavement)) return;
        TownPavement = pavement;
        LinesParsed++;

        queueFilter.Enqueue(Ratio);
        PublishScore(getPoints(Ratio));

        if (queueFilter.Count <= _taskSlope) return;

        queueFilter.Dequeue();
        double[] Q = CopyWindow(queueFilter, ref windowRatio);
        int n = Q.Length;
        Butterworth(Q, 0.05, 0.25);
        RatioFiltButRatio = Q[n - 3];
        double m = WindowSlope(Q);
        InputIndex = dataCounts;
        LogProgress();

        Publish(new SensorDataStruct.DataStruct
        {
            datetime = DatetimeText(RawTimestamp),
            timestamp = RawTimestamp,
            jstimestamp = JavascriptTimestamp(Clock.LocalNow),
            timediff = timeDiff,
            red = 0,
            infrared = 0,
            ratio = Ratio,
            baseline = RatioFiltButRatio,
            aipoints = 0,
            slope = slope,
            scores = InputProgress,
            mavg = m,
            lowpass = Ratio,
        });

        if (!detached) LoggerManager.Instance?.UpdateLoggerFile();
        lastRatio = RatioFiltButRatio;
        MakePoints(0);
    }

    /// <summary>
    /// Splits a line into <paramref name="fields"/> and takes it when it has more than 3 fields: the
    /// arrival time and the gap since the previous line are noted and the line is counted.
    /// </summary>
    bool AcceptLine(ReadOnlySpan<char> line, Span<Range> fields, out int located)
    {
        located = line.Split(fields, '|');
        IsCalculate = line.Count('|') + 1 > 3;
        if (!IsCalculate) return false;

        RawTimestamp = Clock.LocalNow;
        timeDiff = RawTimestamp - start;
        dataCounts += 1;
        start = Clock.LocalNow;
        return true;
    }

    // Lines arrive many times a second: the text up to the seconds is made once per second, the
    // milliseconds ("fff", always three digits) are appended.
    string? secondText;
    long secondTicks = -1;
    DateTimeKind secondKind;

    /// <summary>
    /// <paramref name="time"/> written "yyyy/MM/dd hh:mm:ss.fff" with the invariant culture: the log is
    /// read back by the replay, so its separators and its (Gregorian) year must not follow the desktop's
    /// culture (a Thai desktop would write the year 2569).
    /// </summary>
    internal string DatetimeText(DateTime time)
    {
        long ticks = time.Ticks - time.Ticks % TimeSpan.TicksPerSecond;
        if (ticks != secondTicks || time.Kind != secondKind || secondText == null)
        {
            secondText = new DateTime(ticks, time.Kind).ToString(SecondsPattern, CultureInfo.InvariantCulture);
            secondTicks = ticks;
            secondKind = time.Kind;
        }
        return string.Create(secondText.Length + 4, (secondText, time.Millisecond), static (span, state) =>
        {
            state.secondText.CopyTo(span);
            int at = state.secondText.Length;
            span[at] = '.';
            span[at + 1] = (char)('0' + state.Millisecond / 100);
            span[at + 2] = (char)('0' + state.Millisecond / 10 % 10);
            span[at + 3] = (char)('0' + state.Millisecond % 10);
        });
    }

    /// <summary>Sets <see cref="slope"/> from the filtered window and returns the window's mean.</summary>
    double WindowSlope(double[] Q)
    {
        int len = Math.Min(_taskSlope, Q.Length);
        ReadOnlySpan<double> window = Q.AsSpan(0, len);
        double m = Mean(window);
        double c = 0;
        for (int i = 0; i < len; i++) c += i;
        c = len == 0 ? 0 : c / len;
        double numerator = 0, denominator = 0;
        for (int i = 0; i < len; i++)
        {
            numerator += (i - c) * (window[i] - m);
            denominator += (i - c) * (i - c);
        }
        slope = denominator == 0 || double.IsNaN(denominator) ? 0 : numerator / denominator;
        return m;
    }

    void Publish(SensorDataStruct.DataStruct record)
    {
        SensorQueueData.Enqueue(record);
        SensorQueueLog.Enqueue(record);
        if (!detached && Log.IsEnabled(LogLevel.Information)) Log.Detail("SensorQueueData Count " + SensorQueueData.Count.ToString(CultureInfo.InvariantCulture));
    }

    void LogProgress()
    {
        if (detached || !Log.IsEnabled(LogLevel.Information)) return;
        Log.Detail("InputProgress");
        Log.Detail(InputProgress.ToString(CultureInfo.InvariantCulture));
    }

    static double[] CopyWindow(Queue<double> queue, ref double[] buffer)
    {
        if (buffer.Length != queue.Count) buffer = new double[queue.Count];
        queue.CopyTo(buffer, 0);
        return buffer;
    }

    /// <summary>One reading attempt of a pair: red, then infrared; stops at the first field that fails.</summary>
    static void ReadPair(ReadOnlySpan<char> line, ReadOnlySpan<Range> fields, int located, int first, ref double red, ref double infrared)
    {
        if (!ReadField(line, fields, located, first, out double value, "SetProtocol")) return;
        red = value;
        if (!ReadField(line, fields, located, first + 1, out value, "SetProtocol")) return;
        infrared = value;
    }

    static bool ReadField(ReadOnlySpan<char> line, ReadOnlySpan<Range> fields, int located, int index, out double value, string parser = "SetBioeraProtocol")
    {
        value = 0;
        return FieldAt(line, fields, located, index, parser, out var text)
            && Parsed(NumberText.TryParse(text, out value), text, index, parser);
    }

    static bool ReadSingleField(ReadOnlySpan<char> line, ReadOnlySpan<Range> fields, int located, int index, out float value)
    {
        const string parser = "SetBioeraProtocol";
        value = 0;
        return FieldAt(line, fields, located, index, parser, out var text)
            && Parsed(NumberText.TryParse(text, out value), text, index, parser);
    }

    // The fields wanted all lie before the last slot, which may hold the rest of a long line.
    static bool FieldAt(ReadOnlySpan<char> line, ReadOnlySpan<Range> fields, int located, int index, string parser, out ReadOnlySpan<char> text)
    {
        text = default;
        if (index < located)
        {
            text = line[fields[index]];
            return true;
        }
        if (Log.IsEnabled(LogLevel.Information)) Log.Detail(string.Create(CultureInfo.InvariantCulture, $"{parser}: field {index} is missing"));
        return false;
    }

    static bool Parsed(bool ok, ReadOnlySpan<char> text, int index, string parser)
    {
        if (!ok && Log.IsEnabled(LogLevel.Information)) Log.Detail(string.Create(CultureInfo.InvariantCulture, $"{parser}: field {index} is not a number: {NumberText.Preview(text)}"));
        return ok;
    }
}
