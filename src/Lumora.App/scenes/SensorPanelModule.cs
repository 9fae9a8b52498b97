/*
 * Offers the sensor panel as a module with one scene, pairing its FlowScenes name with the builder
 * that fills it.
 */
using Lumora.Engine;

namespace Lumora.Scenes;

/// <summary>The first screen: the sensor panel.</summary>
public sealed class SensorPanelModule : GameModule
{
    public override string Name => "Sensor panel";

    public override IEnumerable<(string Name, Action<Scene> Build)> Scenes => [(FlowScenes.SensorPanel, SensorPanelScene.Build)];
}
