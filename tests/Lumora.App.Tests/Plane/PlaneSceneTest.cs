using Global;
using Lumora.Engine;
using Lumora.Scenes;
using PlaneGame;

namespace Lumora.App.Tests.Plane;

/// <summary>The real "Plane" scene, headless, one fixed step per frame (50 frames a second).</summary>
public abstract class PlaneSceneTest : GameSceneTest
{
    protected PlaneSceneTest(bool keyboard = true) : base(PlaneScene.Name, keyboard ? "keyboard" : "sensor")
    {
    }

    protected override string SceneState => $"(plane {Flight.playMode}, started {Gm.started})";

    protected GameManager Gm => Host.Get<GameManager>(ObjectNames.GameManager);
    protected PlaneGame.Plane Flight => Host.Get<PlaneGame.Plane>(PlaneNames.Plane);
    protected float X(string path) => Host.Get(PlaneNames.LandscapePath + "/" + path).Transform.Position.X;
    /// <summary>The paths below the landscape, as <see cref="X"/> takes them, of a sea stripe and of a cloud in its layer.</summary>
    protected static string Stripe(int band, int i) => PlaneNames.In(PlaneNames.Stripes, PlaneNames.Stripe(band, i));
    protected static string Cloud(string layer, int number) => PlaneNames.In(layer, PlaneNames.Cloud(number));
    protected float PlaneY => Flight.Transform.Position.Y;
    protected string Shown(string name) => Host.Get<Lumora.Engine.UI.UiText>(name).Text;
    protected string TimeText => Shown(ObjectNames.StatsTimeText);
    protected string ScoreText => Shown(ObjectNames.StatsScoreText);

    /// <summary>Return in the menu, Space, and frames until the plane is under control.</summary>
    protected void FlyToControl()
    {
        Tap(Key.Return);
        Assert.True(Gm.started);
        Tap(Key.Space);
        WaitFor("the plane is under control", () => Flight.playMode == PlayModes.Control);
    }

    /// <summary>One descent (or climb) key and the half second its step takes.</summary>
    protected void HeightStep(Key key)
    {
        Tap(key);
        WaitFor($"the height step of {key} is taken", () => Flight.playMode != PlayModes.Control || Flight.currentPosition.Y == Flight.toPosition.Y, 60);
    }
}
