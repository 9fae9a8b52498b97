using Lumora.Engine;
using Lumora.Scenes;

namespace Listen;

/// <summary>The Listen session: one calm scene whose soundscape follows the score.</summary>
public sealed class ListenModule : GameModule
{
    public override string Name => "Listen";

    public override IEnumerable<(string Name, Action<Scene> Build)> Scenes => [(ListenScene.Name, ListenScene.Build)];

    /// <summary>The menu, a run started, ended early with Esc, and the menu again.</summary>
    public override IEnumerable<SceneScript> Scripts =>
    [
        new SceneScript("listen", ListenScene.Name) { PlayStep = "play" }
            .WaitFor("menu", d => Session(d).State == ListenSession.MenuState, 60)
            .Step("start", d => d.Tap(Key.Return), d => Session(d).State == ListenSession.RunState, 30)
            .Hold("play", 600)
            .Step("end", d => d.Tap(Key.Escape), d => Session(d).State == ListenSession.OverState, 30)
            .Step("menu again", d => d.Tap(Key.Return), d => Session(d).State == ListenSession.MenuState, 30),
    ];

    static ListenSession Session(ScriptDriver d) => d.Need<ListenSession>(ListenSession.ObjectName);
}
