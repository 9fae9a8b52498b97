using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace DamGame;

/// <summary>The Dam game: one scene, its pictures painted in the background, and the collapse sound its houses bring.</summary>
public sealed class DamModule : GameModule
{
    /// <summary>The sound of a house going under: a creak, a crumbling rumble and a heavy splash.</summary>
    public const string HouseFallSound = "FX_HouseFall";

    public override string Name => "Dam";

    public override IEnumerable<(string Name, Action<Scene> Build)> Scenes => [(DamScene.Name, DamScene.Build)];

    public override void Preload() => DamScene.Preload();

    public override IEnumerable<ModuleSound> Sounds => [new ModuleSound(HouseFallSound, false, HouseFall)];

    /// <summary>Menu, start on Return, water and building held on the keys, the completed ending on I, Return back to the menu.</summary>
    public override IEnumerable<SceneScript> Scripts =>
    [
        new SceneScript("dam", DamScene.Name) { PlayStep = "play" }
            .WaitFor("menu", d => Manager(d)?.gameState == GameManager.MenuState, 120)
            .Step("start", d => d.Tap(Key.Return), d => Manager(d)!.runGame, 120)
            .Hold("play", 900, d => { d.Press(Key.Right); d.Press(Key.Left); })
            .Step("end", d => { d.Release(Key.Right); d.Release(Key.Left); d.Tap(Key.I); },
                d => d.Find("ScorePanel") != null, 600)
            .Step("back to menu", d => d.Tap(Key.Return), d => Manager(d)!.gameState == GameManager.MenuState && d.Find("MenuPanel") != null, 120),
    ];

    static GameManager? Manager(ScriptDriver d) => d.Get<GameManager>(ObjectNames.GameManager);

    static AudioClip HouseFall() => new SynthRecipe(Global.SoundBank.SampleRate)
        .Add(new Tone { Wave = Waveform.Saw, Frequency = 320, EndFrequency = 210, Duration = 0.12f, LowPass = 1400, Envelope = new(0.01f, 0.06f, 0.5f, 0.05f), Volume = 0.35f })
        .Add(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 900, LowPassEnd = 300, Duration = 0.45f, Envelope = new(0.02f, 0.2f, 0.5f, 0.2f), Volume = 0.7f }, 0.08)
        .Add(new Tone { Wave = Waveform.Sine, Frequency = 110, EndFrequency = 55, Duration = 0.35f, Envelope = Envelope.Hit(0.35f), Volume = 0.6f }, 0.1)
        .Add(new Tone { Wave = Waveform.Noise, Frequency = 0, HighPass = 700, LowPass = 5000, Duration = 0.3f, Envelope = Envelope.Hit(0.3f, 0.01f), Volume = 0.45f }, 0.32)
        .Normalize(0.6f)
        .ToClip(HouseFallSound);
}
