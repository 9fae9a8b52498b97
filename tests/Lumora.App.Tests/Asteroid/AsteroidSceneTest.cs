using Asteroid;
using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.App.Tests.AsteroidGame;

/// <summary>The real "AsteroidBelt" scene, headless, one fixed step per frame, its randomness seeded.</summary>
public abstract class AsteroidSceneTest : AppTest, IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly GameManager Gm;

    protected AsteroidSceneTest(string inputMode = "keyboard", int seed = 1)
    {
        AppSettings.Current = new AppSettings { InputMode = inputMode };
        Host = new HeadlessHost(LumoraScenes.Create(), frameTime: 0.02f, dataPath: Folder);
        Host.Load(AsteroidScene.Name);
        Host.RunFrame();
        Gm = Host.Get<GameManager>(GameManager.ObjectName);
        Gm.random = new Random(seed);
    }

    protected Kamera Kamera => Gm.Kamera!;
    protected Mira Mira => Host.Engine.FindComponents<Mira>(includeInactive: true).Single();

    /// <summary>A key tap and the frame after it, in which the key comes up again.</summary>
    protected void Press(Key key)
    {
        Host.Tap(key);
        Host.RunFrames(2);
    }

    /// <summary>Sets the menu's rows (challenge 1..3, time option index) and starts; returns when the first asteroid is dropped.</summary>
    protected void StartGame(int challenge = 1, int timeOption = 1)
    {
        var options = Gm.GameMenu!.options;
        options[0].optionIndex = challenge - 1;
        options[1].optionIndex = timeOption;
        Press(Key.Return);
        Assert.True(Host.RunUntil(() => Gm.gameState == GameManager.StateSeek, 600), "the first asteroid did not drop");
    }

    protected AudioSource Sound(string name) => Host.Get<AudioManager>("GameAudio").FindSound(name)!.source!;

    protected float Energy => Host.Engine.FindComponents<Mira>(includeInactive: true).Single().energy!.Transform.LocalScale.Y;

    protected void RunUntil(Func<bool> condition, int maxFrames, string what)
        => Assert.True(Host.RunUntil(condition, maxFrames), $"{what} (state \"{Gm.gameState}\", {Gm.gameTime} s left)");

    public new void Dispose()
    {
        Host.Dispose();
        AppSettings.ResetForTests();
        base.Dispose();
    }
}
