using Lumora.Engine;
using Lumora.Scenes;
using PlaneGame;

namespace Lumora.App.Tests.Plane;

/// <summary>The real "Plane" scene, headless, one fixed step per frame (50 frames a second).</summary>
public abstract class PlaneSceneTest : AppTest, IDisposable
{
    protected readonly HeadlessHost Host;
    protected const float Frame = 0.02f;

    protected PlaneSceneTest(bool keyboard = true)
    {
        AppSettings.Current = new AppSettings { InputMode = keyboard ? "keyboard" : "sensor" };
        Host = new HeadlessHost(LumoraScenes.Create(), frameTime: Frame, dataPath: Folder);
        Host.Load(PlaneScene.Name);
        Host.RunFrame();
    }

    protected GameManager Gm => Host.Get<GameManager>("GameManager");
    protected PlaneGame.Plane Flight => Host.Get<PlaneGame.Plane>("Plane");
    protected float X(string path) => Host.Get("Universe/BG/" + path).Transform.Position.X;
    protected float PlaneY => Flight.Transform.Position.Y;
    protected string Shown(string name) => Host.Get<Lumora.Engine.UI.UiText>(name).Text;
    protected string TimeText => Shown("TimeText");
    protected string ScoreText => Shown("ScoreText");

    protected void Press(Key key)
    {
        Host.Tap(key);
        Host.RunFrame();
    }

    protected void Seconds(double s) => Host.RunFrames((int)Math.Round(s / Frame));

    /// <summary>Return in the menu, Space, and frames until the plane is under control.</summary>
    protected void FlyToControl()
    {
        Press(Key.Return);
        Assert.True(Gm.started);
        Press(Key.Space);
        Assert.True(Host.RunUntil(() => Flight.playMode == PlayModes.Control, 600), $"still {Flight.playMode}");
    }

    /// <summary>One descent (or climb) key and the half second its step takes.</summary>
    protected void Step(Key key)
    {
        Press(key);
        Assert.True(Host.RunUntil(() => Flight.playMode != PlayModes.Control || Flight.currentPosition.Y == Flight.toPosition.Y, 60));
    }

    public new void Dispose()
    {
        Host.Dispose();
        AppSettings.ResetForTests();
        base.Dispose();
    }
}
