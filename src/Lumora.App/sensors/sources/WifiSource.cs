/*
 * Polls WifiControl from two independent loops run by the manager. Start launches the reading
 * loop, which passes each non-empty text to P.SetProtocol, while StartScan launches a loop that
 * waits for a sensor and reports it on the link. Finding one does not begin reading; that takes a
 * call to Start.
 */
using System.Collections;
using Lumora.Engine;

namespace Lumora;

/// <summary>A WiFi sensor, reached through the Android app's bridge; the scan looks for one on its own.</summary>
public sealed class WifiSource(SensorManager manager) : SensorSource(manager, "WiFi")
{
    /// <summary>The scan's routine, which does not depend on a running source.</summary>
    public Routine? ScanRoutine { get; private set; }

    public override void Start()
    {
        BeginReading();
        WifiControl.Start();
        P.IsWifi = true;
        Link.Health.Reset(Now);
        Link.Set(LinkState.Waiting, OperatingSystem.IsAndroid() ? "WiFi on; choose a site" : "WiFi sensors are reached through the Android app");
        Routine = Manager.StartRoutine(ReadRoutine());
    }

    public override void Stop()
    {
        Manager.StopProtocol();
        P.IsWifi = false;
        Manager.StopRoutine(Routine);
        Link.Set(LinkState.Off, "Off");
    }

    public void StartScan()
    {
        WifiControl.Init();
        P.IsWifiScan = true;
        ScanRoutine = Manager.StartRoutine(ScanUntilFound());
        Link.Set(LinkState.Waiting, OperatingSystem.IsAndroid() ? "Looking for a WiFi sensor" : "WiFi sensors are reached through the Android app");
    }

    IEnumerator ReadRoutine()
    {
        var wait = new WaitForSecondsRealtime(SensorManager.WifiInterval);
        while (true)
        {
            var p = P;
            // Checked before each read, so once the flag drops the loop ends at its next wake-up
            // without parsing more text.
            if (!p.IsSensorStarted) yield break;
            var text = WifiControl.Read();
            if (!string.IsNullOrEmpty(text))
            {
                // SetProtocol returns nothing, so the count tells whether the text held a usable
                // reading. It rises only for infrared above 0: "0|512|0|" is accepted with four
                // fields but leaves the health unchanged.
                long parsed = p.LinesParsed;
                p.SetProtocol(text);
                if (p.LinesParsed != parsed) Link.Health.Add(Now);
            }
            yield return wait;
        }
    }

    /// <summary>Checks the WiFi bridge until it reports a sensor.</summary>
    IEnumerator ScanUntilFound()
    {
        var wait = new WaitForSecondsRealtime(WifiControl.readTime);
        while (true)
        {
            if (WifiControl.IsFound())
            {
                // Cleared only here, when a sensor is found.
                P.IsWifiScan = false;
                Link.Set(LinkState.Waiting, "WiFi sensor found");
                yield break;
            }
            yield return wait;
        }
    }
}
