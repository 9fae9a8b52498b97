using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.App.Tests.Modules.Lanterns;

/// <summary>
/// The smallest game there is, kept in its own folder as every game is: one lantern lit for every
/// whole second of play, three seconds long. It claims the second mission of the second journey and
/// brings one sound, so a test can add a game by registering it and nothing else.
/// </summary>
public sealed class LanternsModule : GameModule
{
    public const string Scene = "Lanterns";
    public const string LitSound = "FX_LanternLit";

    public override string Name => "Lanterns";

    public override IEnumerable<(string Name, Action<Scene> Build)> Scenes => [(Scene, Build)];

    public override IEnumerable<BankSound> Sounds =>
        [BankSound.Effect(LitSound, () => new SynthRecipe(SoundBank.SampleRate).Add(new Tone { Frequency = 660, Duration = 0.1f, Envelope = Envelope.Hit(0.1f) }))];

    public override IEnumerable<MissionSlot> Missions => [new MissionSlot(1, 1, Scene) { Title = "lanterns" }];

    public override IEnumerable<SceneScript> Scripts =>
    [
        new SceneScript("lanterns", Scene)
            .WaitFor("first lantern", d => d.Component<LanternsGame>()?.Lit >= 1, 120)
            .WaitFor("all lit", d => d.Component<LanternsGame>()?.Lit == LanternsGame.Lanterns, 300),
    ];

    static void Build(Scene s)
    {
        s.CreateObject("Main Camera").AddComponent<Camera>();
        s.CreateObject(ObjectNames.GameManager).AddComponent<LanternsGame>();
    }
}

/// <summary>Lights a lantern each whole second of the run; with the last one lit the game is left.</summary>
public sealed class LanternsGame : Component
{
    public const int Lanterns = 3;
    double played;

    public int Lit => Math.Min(Lanterns, (int)played);

    protected override void OnStart() => GameRun.ShowScore(LanternsModule.Scene, () => Lit);

    protected override void OnUpdate()
    {
        if (GameRun.Ended) return;
        played += Time.DeltaTime;
        if (Lit == Lanterns) GameRun.Leave(Host);
    }
}
