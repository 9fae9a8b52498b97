using System.Numerics;
using DamGame;
using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.App.Tests.Dam;

/// <summary>The real "Dam" scene, headless, one fixed step per frame.</summary>
public abstract class DamSceneTest : AppTest, IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly GameManager Gm;

    protected DamSceneTest(string inputMode = "keyboard")
    {
        AppSettings.Current = new AppSettings { InputMode = inputMode };
        Host = new HeadlessHost(LumoraScenes.Create(), frameTime: 0.02f, dataPath: Folder);
        Host.Load(DamScene.Name);
        Host.RunFrame();
        Gm = Host.Get<GameManager>("GameManager");
        Gm.random = new Random(5);
    }

    protected AudioManager Audio => Host.Get<AudioManager>("GameAudio");
    protected bool Playing(string sound) => Audio.FindSound(sound)!.source!.IsPlaying;
    /// <summary>What a text shows, also while its panel is hidden.</summary>
    protected string Text(string name) => Host.Engine.FindComponents<TextMesh>(includeInactive: true).Single(t => t.Name == name).Text;
    protected bool Shown(string name) => Host.Find(name) != null;

    /// <summary>A key tap and the frame after it, in which the key comes up again.</summary>
    protected void Press(Key key)
    {
        Host.Tap(key);
        Host.RunFrames(2);
    }

    protected void StartGame()
    {
        Press(Key.Return);
        Assert.Equal(GameManager.GameState, Gm.gameState);
    }

    /// <summary>Houses standing per layer, as the slots themselves say.</summary>
    protected int[] Standing()
    {
        var n = new int[DamRules.Layers + 1];
        for (int layer = 1; layer <= DamRules.Layers; layer++)
            for (int slot = 1; slot <= DamRules.SlotsPerLayer; slot++)
                if (Host.Get<Building>(GameManager.HouseName(layer, slot)).active) n[layer]++;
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

    public new void Dispose()
    {
        Host.Dispose();
        AppSettings.ResetForTests();
        base.Dispose();
    }
}
