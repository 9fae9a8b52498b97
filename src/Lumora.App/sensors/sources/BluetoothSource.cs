/*
 * Polls the Bluetooth bridge from a manager routine: Start opens the session and launches the
 * loop, which hands each text to the shared protocol parser until Stop or a cleared
 * IsSensorStarted ends it.
 */
using System.Collections;
using Lumora.Engine;

namespace Lumora;

/// <summary>A Bluetooth LE sensor, reached through the Android app's bridge.</summary>
public sealed class BluetoothSource(SensorManager manager) : SensorSource(manager, "Bluetooth LE")
{
    public override void Start()
    {
        // Comes before the routine starts because it sets IsSensorStarted, without which
        // ReadRoutine ends at its first check.
        BeginReading();
        BleControl.Start();
        P.IsBL = true;
        Link.Health.Reset(Now);
        Link.Set(LinkState.Waiting, OperatingSystem.IsAndroid() ? "Bluetooth LE on; choose a site" : "Bluetooth LE sensors are reached through the Android app");
        Routine = Manager.StartRoutine(ReadRoutine());
    }

    public override void Stop()
    {
        Manager.StopProtocol();
        P.IsBL = false;
        Manager.StopRoutine(Routine);
        BleControl.Stop();
        Link.Set(LinkState.Off, "Off");
    }

    IEnumerator ReadRoutine()
    {
        var wait = new Cadence(Manager.Host.Time, BleControl.readTime);
        while (true)
        {
            var p = P;
            if (!p.IsSensorStarted) yield break;
            var text = BleControl.Read();
            if (text != null)
            {
                // Health gets an entry only when the parser's count moved, so text without a
                // reading does not count.
                long parsed = p.LinesParsed;
                p.SetProtocol(text);
                if (p.LinesParsed != parsed) Link.Health.Add(Now);
            }
            yield return wait.Next();
        }
    }
}
