using System.Numerics;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;
using Lumora.Scenes;

namespace Lumora.App.Tests.Modules;

/// <summary>What a game scene shows before its art is painted, and in a window taller than wide.</summary>
public sealed class ScreenShapeTests : AppTest, IDisposable
{
    readonly HeadlessHost host;

    public ScreenShapeTests()
    {
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
        host = new HeadlessHost(LumoraScenes.Create(), frameTime: 0.02f, dataPath: Folder);
        // As the program has it: the window keeps the shape its user gives it.
        host.Engine.Screen.RequestsTurnCanvas = false;
    }

    [Fact]
    public void A_game_whose_art_is_still_painting_shows_a_loading_screen_then_itself()
    {
        LoadingScreen.InUse = true;
        GameModules.ForgetPreloadsForTests();
        var shown = new List<string>();
        LoadingScreen.GameShown = shown.Add;
        try
        {
            // As the mission screen starts it: the run first, its game's scene loading after.
            GameRun.StartMission(host.Engine, "Plane");
            host.Load("Plane");
            // Read as it is built: art an earlier test painted is found again at once, and the screen
            // may then hand over within its first frame.
            var screen = host.Engine.FindComponent<LoadingScreen>();
            Assert.NotNull(screen);
            var texts = host.Engine.FindComponents<UiText>(includeInactive: true).ToDictionary(t => t.Name, t => t.Text);
            Assert.Equal("Loading Plane", texts["Title"]);
            Assert.StartsWith("Painting the art: ", texts["Caption"]);
            host.RunFrame();
            // The art paints on a worker: frames go on (in real time) until it is done.
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while (host.Engine.FindComponent<LoadingScreen>() != null && wall.Elapsed.TotalSeconds < 60)
            {
                host.RunFrame();
                Thread.Sleep(5);
            }
            Assert.True(host.Engine.FindComponent<LoadingScreen>() == null, "the loading screen never handed over");
            // The mission's clock waited while the art painted.
            Assert.True(GameRun.Milliseconds <= 40, $"{GameRun.Milliseconds} ms counted behind the loading screen");
            host.RunFrames(2);
            Assert.Equal("Plane", host.Engine.ActiveSceneName);
            Assert.NotNull(host.Find(GameBridge.ObjectName));
            Assert.Equal(["Plane"], shown);
            // Painted once, the scene opens straight away.
            host.Load("Plane");
            host.RunFrame();
            Assert.Null(host.Engine.FindComponent<LoadingScreen>());
        }
        finally
        {
            LoadingScreen.InUse = false;
            LoadingScreen.GameShown = null;
        }
    }

    public static TheoryData<string> Games => new() { "Zoom", "Plane", "AsteroidBelt", "Puzzles", "Dam", "Life" };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_game_in_a_tall_window_waits_under_a_readable_notice_to_turn_it(string scene)
    {
        host.Load(scene);
        host.RunFrames(5);
        Assert.Null(host.Find(TurnWindow.ObjectName));
        host.Window.Size = new Vector2(720, 1280);
        host.RunFrames(2);
        var turn = host.Engine.FindComponent<TurnWindow>()!;
        Assert.True(turn.Shown);
        Assert.Equal(0f, host.Time.TimeScale);
        // The notice fills the window at full size, over every other canvas, and none of its text is under 12 px.
        Assert.Equal((720, 1280, 1f), (host.Engine.Screen.Width, host.Engine.Screen.Height, host.Engine.Screen.Letterbox.Scale));
        var plate = host.Get<RectTransform>(TurnWindow.ObjectName);
        Assert.Equal(new Vector2(720, 1280), plate.CanvasRect.Size);
        Assert.Equal(1f, plate.GetComponent<UiImage>()!.Color.A);
        var canvases = host.Engine.FindComponents<Canvas>().Where(c => c.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(TurnWindow.SortOrder, canvases.Max(c => c.SortOrder));
        var texts = plate.GameObject.GetComponentsInChildren<UiText>().ToList();
        Assert.Contains(texts, t => t.Text == TurnWindow.Title);
        Assert.All(texts, t => Assert.True(t.FontSize * host.Engine.Screen.Letterbox.Scale >= 12, $"\"{t.Text}\" is {t.FontSize} px"));

        // Wide again: the game plays on as it was.
        host.Window.Size = new Vector2(1280, 720);
        host.RunFrames(2);
        Assert.False(turn.Shown);
        Assert.Equal((1280, 1f), (host.Engine.Screen.Width, host.Time.TimeScale));
        Assert.Null(host.Find(TurnWindow.ObjectName));
    }

    [Theory]
    [InlineData("Plane", true, "Dam")]
    [InlineData("Life", false, "Zoom")]
    public void A_trainee_can_play_in_the_tall_window_letterboxed_and_later_games_do_not_ask_again(string scene, bool click, string next)
    {
        host.Window.Size = new Vector2(720, 1280);
        host.Load(scene);
        host.RunFrames(3);
        var turn = host.Engine.FindComponent<TurnWindow>()!;
        Assert.True(turn.Shown);
        if (click) host.ClickOn(TurnWindow.ObjectName + "/Card/PlayHere");
        else
        {
            host.Tap(Key.Return);
            host.RunFrames(2);
        }

        // The game plays on in its wide canvas, fitted to the window's width: 720 / 1280 across a
        // strip 405 high in the middle of the 1280.
        Assert.False(turn.Shown);
        Assert.Equal((1280, 720, 1f), (host.Engine.Screen.Width, host.Engine.Screen.Height, host.Time.TimeScale));
        Assert.Equal((0.5625f, new Vector2(0, 437.5f)), host.Engine.Screen.Letterbox);
        double before = host.Time.SinceStart;
        host.RunFrames(10);
        Assert.True(host.Time.SinceStart > before, "the game's time stood still");

        host.Load(next);
        host.RunFrames(3);
        Assert.False(host.Engine.FindComponent<TurnWindow>()!.Shown);
    }

    public new void Dispose()
    {
        host.Dispose();
        AppSettings.ResetForTests();
        base.Dispose();
    }
}
