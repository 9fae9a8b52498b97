using Asteroid;
using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.App.Tests.AsteroidGame;

/// <summary>The real "AsteroidBelt" scene, headless, one fixed step per frame, its randomness seeded.</summary>
public abstract class AsteroidSceneTest : GameSceneTest
{
    protected readonly GameManager Gm;

    protected AsteroidSceneTest(string inputMode = "keyboard", int seed = 1) : base(AsteroidScene.Name, inputMode)
    {
        Gm = Host.Get<GameManager>(GameManager.ObjectName);
        Gm.random = new Random(seed);
    }

    protected override string SceneState => $"(state \"{Gm.gameState}\", {Gm.gameTime} s left)";

    protected Kamera Kamera => Gm.Kamera!;
    protected Mira Mira => Host.Engine.FindComponents<Mira>(includeInactive: true).Single();

    /// <summary>Sets the menu's rows (challenge 1..3, time option index) and starts; returns when the first asteroid is dropped.</summary>
    protected void StartGame(int challenge = 1, int timeOption = 1)
    {
        var options = Gm.GameMenu!.options;
        options[0].optionIndex = challenge - 1;
        options[1].optionIndex = timeOption;
        Press(Key.Return);
        WaitFor("the first asteroid drops", () => Gm.gameState == GameManager.StateSeek);
    }

    protected AudioSource Sound(string name) => Host.Get<AudioManager>(ObjectNames.GameAudio).FindSound(name)!.source!;

    protected float Energy => Host.Engine.FindComponents<Mira>(includeInactive: true).Single().energy!.Transform.LocalScale.Y;

}
