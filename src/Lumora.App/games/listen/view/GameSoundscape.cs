using Lumora;
using Lumora.Engine;

namespace Listen;

/// <summary>
/// The switch "Also under every game": while it is on, every game's run plays the soundscape chosen on
/// the Listen screen under its own sounds, following the same score; the run's end stops it. It lives
/// on an object kept across scene loads, made once at start-up.
/// </summary>
public sealed class GameSoundscape : Component
{
    public const string ObjectName = "GameSoundscape";
    SoundscapePlayer? player;
    bool playing;

    /// <summary>Makes the kept object in <paramref name="host"/> unless it is there.</summary>
    public static void Attach(EngineHost host)
    {
        if (host.FindComponent<GameSoundscape>() != null) return;
        var go = new GameObject(ObjectName, host.KeptScene);
        go.AddComponent<GameSoundscape>();
    }

    protected override void OnCreate()
    {
        Host.DontDestroyOnLoad(GameObject);
        player = GameObject.AddComponent<SoundscapePlayer>();
    }

    /// <summary>Whether a game's run is on now (the Listen session plays its own).</summary>
    public static bool GameRuns
        => GameRun.Kind != GameRun.RunKind.None && !GameRun.Ended && GameRun.Scene != ListenScene.Name && AppProtocol.Instance?.IsGameStarted == true;

    protected override void OnUpdate()
    {
        bool want = AppSettings.Current.SoundscapeInGames && GameRuns;
        if (want == playing || player == null) return;
        playing = want;
        if (want)
        {
            var o = ListenOptions.FromSettings(AppSettings.Current);
            player.Play(o.Kind, o.Volume, o.Threshold, o.Spacing);
        }
        else player.FadeOut();
    }

    public bool Playing => playing;
}
