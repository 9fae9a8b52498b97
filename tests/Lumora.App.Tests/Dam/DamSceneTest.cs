using System.Numerics;
using DamGame;
using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.App.Tests.Dam;

/// <summary>The real "Dam" scene, headless, one fixed step per frame.</summary>
public abstract class DamSceneTest : GameSceneTest
{
    protected readonly GameManager Gm;

    protected DamSceneTest(string inputMode = "keyboard") : base(DamScene.Name, inputMode)
    {
        Gm = Host.Get<GameManager>(ObjectNames.GameManager);
        Gm.random = new Random(5);
    }

    protected override string SceneState => $"(state \"{Gm.gameState}\", score {Gm.gameScore}, {Gm.gameTime} s)";

    protected AudioManager Audio => Host.Get<AudioManager>(ObjectNames.GameAudio);
    protected bool Playing(string sound) => Audio.FindSound(sound)!.source!.IsPlaying;
    /// <summary>What a text shows, also while its panel is hidden.</summary>
    protected string Text(string name) => Host.Engine.FindComponents<TextMesh>(includeInactive: true).Single(t => t.Name == name).Text;
    protected bool Shown(string name) => Host.Find(name) != null;

    protected void StartGame()
    {
        Press(Key.Return);
        Assert.Equal(GameManager.GameState, Gm.gameState);
    }

    /// <summary>Holds the build key (Right): the build bar fills while it is down.</summary>
    protected void HoldBuild() => Host.Input.Press(Key.Right);
    protected void ReleaseBuild() => Host.Input.Release(Key.Right);

    /// <summary>Holds the water key (Left): the water bar fills the dam while it is down.</summary>
    protected void HoldWater() => Host.Input.Press(Key.Left);
    protected void ReleaseWater() => Host.Input.Release(Key.Left);

    /// <summary>A full dam and the town a step from the top: the next fixed step floods the town.</summary>
    protected void FloodTown()
    {
        Gm.damWaterLevel = 1f;
        Gm.townWaterLevel = 0.9995f;
    }

    /// <summary>Frames until an ending's sequence has brought up the score panel.</summary>
    protected void WaitForScorePanel(int maxFrames = 400) => WaitFor("the score panel shows", () => Shown(DamNames.ScorePanel), maxFrames);

    /// <summary>Houses standing per layer, as the slots themselves say.</summary>
    protected int[] Standing()
    {
        var n = new int[DamRules.Layers + 1];
        for (int layer = 1; layer <= DamRules.Layers; layer++)
            for (int slot = 1; slot <= DamRules.SlotsPerLayer; slot++)
                if (Host.Get<Building>(DamNames.House(layer, slot)).active) n[layer]++;
        return n[1..];
    }

    /// <summary>Builds houses straight away on one layer (the target may move on).</summary>
    protected void Build(int layer, int count)
    {
        for (int i = 0; i < count; i++) Gm.CreateHouse(layer);
    }

    /// <summary>A tap on a world point, through the scene's camera.</summary>
    protected void Touch(string objectName)
    {
        var p = Host.Get(objectName).Transform.Position;
        Host.Click(Camera.Main(Host.Engine)!.WorldToCanvas(new Vector3(p.X, p.Y, 0)));
        Host.RunFrames(2);
    }
}
