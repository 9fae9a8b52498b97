using System.Collections.Concurrent;
using System.IO.Ports;
using System.Text;
using Lumora.Engine;

namespace Lumora;

/// <summary>
/// The desktop serial port of the sensor headset. A background reader collects bytes into complete
/// lines and queues them; the USB reading routine takes them between frames, so a silent or noisy
/// sensor never holds up a frame. A port that disappears (device unplugged) is reported through
/// <see cref="Lost"/> and <see cref="LostReason"/>; nothing here throws at the caller after opening.
/// </summary>
public sealed class SerialDevice : IDisposable
{
    public const int BaudRate = 115200;
    /// <summary>Read and write time-out of the port, in milliseconds.</summary>
    public const int TimeoutMs = 20_000;
    /// <summary>A line longer than this is noise, not a sample; it is dropped.</summary>
    public const int MaxLineLength = 4096;
    /// <summary>Lines kept while nobody takes them (no site chosen yet); the oldest go first.</summary>
    public const int MaxQueuedLines = 1024;

    readonly SerialPort port;
    readonly ConcurrentQueue<string> lines = new();
    readonly Thread reader;
    volatile bool closing;
    volatile bool lost;
    volatile string? lostReason;
    int queued;
    long received;

    public string PortName { get; }
    /// <summary>The port is gone (unplugged) or failed; the source should end.</summary>
    public bool Lost => lost;
    public string? LostReason => lostReason;
    public bool IsOpen => !lost && !closing && port.IsOpen;
    /// <summary>Complete lines received since opening.</summary>
    public long ReceivedLines => Interlocked.Read(ref received);

    SerialDevice(string name, SerialPort port)
    {
        PortName = name;
        this.port = port;
        reader = new Thread(ReadLoop) { IsBackground = true, Name = "Serial reader " + name };
    }

    /// <summary>Opens the port (115200 baud, 20 s time-outs) and starts the reader. Throws when it cannot be opened.</summary>
    public static SerialDevice Open(string name)
    {
        var port = new SerialPort(name, BaudRate);
        if (!port.IsOpen)
        {
            port.ReadTimeout = TimeoutMs;
            port.WriteTimeout = TimeoutMs;
            try { port.Open(); }
            catch { port.Dispose(); throw; }
        }
        var device = new SerialDevice(name, port);
        device.reader.Start();
        return device;
    }

    /// <summary>
    /// Whether a port's device is there: a link (a pseudo-terminal's, or a udev name) counts only when
    /// what it points to exists. On Windows ports are names, not files, and are taken as present.
    /// </summary>
    public static bool PortExists(string name)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            var info = new FileInfo(name);
            if (info.LinkTarget == null) return info.Exists || Directory.Exists(name);
            return info.ResolveLinkTarget(returnFinalTarget: true) is { Exists: true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The names of the serial ports present, as the system lists them.</summary>
    public static string[] PortNames()
    {
        try { return SerialPort.GetPortNames().Distinct().Order(StringComparer.Ordinal).ToArray(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException or InvalidOperationException)
        {
            Log.Warning("Serial ports cannot be listed: " + e.Message);
            return [];
        }
    }

    /// <summary>The oldest complete line not yet taken.</summary>
    public bool TryTake(out string line)
    {
        if (lines.TryDequeue(out line!))
        {
            Interlocked.Decrement(ref queued);
            return true;
        }
        return false;
    }

    /// <summary>Forgets the lines received so far (they came before the sensor was told what to send).</summary>
    public void DiscardPending()
    {
        while (TryTake(out _)) { }
    }

    /// <summary>Writes a text to the device; false (and the port counted as lost) when that fails.</summary>
    public bool Write(string text)
    {
        if (!IsOpen) return false;
        try
        {
            port.Write(text);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or TimeoutException or UnauthorizedAccessException or ObjectDisposedException)
        {
            MarkLost(e.Message);
            return false;
        }
    }

    void ReadLoop()
    {
        try { ReadLines(); }
        catch (Exception e)
        {
            // Nothing may escape a background thread: it would end the whole program.
            if (!closing) MarkLost(e.Message);
        }
    }

    void ReadLines()
    {
        var buffer = new byte[1024];
        var line = new StringBuilder();
        bool overlong = false;
        while (!closing)
        {
            int n;
            try
            {
                n = port.BaseStream.Read(buffer, 0, buffer.Length);
            }
            catch (TimeoutException e)
            {
                // A silent sensor: note it and keep listening.
                if (!closing) Log.Warning(e.Message);
                if (!PortExists(PortName)) { MarkLost("the port is gone"); return; }
                continue;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException or UnauthorizedAccessException)
            {
                if (!closing) MarkLost(e.Message);
                return;
            }
            if (n <= 0)
            {
                if (!closing) MarkLost("the port closed");
                return;
            }
            for (int i = 0; i < n; i++)
            {
                char c = (char)buffer[i];
                if (c == '\n')
                {
                    if (!overlong) Enqueue(line.ToString().TrimEnd('\r'));
                    line.Clear();
                    overlong = false;
                }
                else if (!overlong)
                {
                    if (line.Length >= MaxLineLength)
                    {
                        Log.Warning($"Serial port {PortName}: a line longer than {MaxLineLength} characters was dropped.");
                        line.Clear();
                        overlong = true;
                    }
                    else line.Append(c);
                }
            }
        }
    }

    void Enqueue(string line)
    {
        lines.Enqueue(line);
        Interlocked.Increment(ref received);
        if (Interlocked.Increment(ref queued) > MaxQueuedLines && lines.TryDequeue(out _))
            Interlocked.Decrement(ref queued);
    }

    void MarkLost(string reason)
    {
        if (lost) return;
        lostReason = reason;
        lost = true;
        Log.Warning($"Serial port {PortName} lost: {reason}");
    }

    /// <summary>Closes the port; the reader ends with it.</summary>
    public void Close()
    {
        if (closing) return;
        closing = true;
        try { port.Close(); }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Warning($"Serial port {PortName} did not close cleanly: {e.Message}");
        }
    }

    /// <summary>Waits (bounded) for the reader to end; for tests.</summary>
    internal bool WaitForReaderEnd(TimeSpan timeout) => reader.Join(timeout);

    public void Dispose() => Close();
}
