using Lumora;
using Lumora.Engine;

/// <summary>The main menu: only navigates, to the sensor panel, the journeys and the ranking.</summary>
public class MenuMain : Component
{
    protected override void OnCreate() => MenuPause.StandAloneStart();

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) GoToScene(FlowScenes.SensorPanel);
    }

    public void GoToScene(string scene) => FlowScenes.Load(Host, scene);
}
