using Global;
using Lumora.Engine;
using Lumora.Scenes;
using Puzzles;

namespace Lumora.App.Tests.PuzzlesGame;

/// <summary>The real puzzles scenes, headless, one fixed step (0.02 s) per frame.</summary>
public abstract class PuzzlesSceneTest : AppTest, IDisposable
{
    protected HeadlessHost Host = null!;
    protected GameManager Gm = null!;

    protected void Open(string scene, Action<SceneRegistry>? more = null, string inputMode = "keyboard")
    {
        AppSettings.Current = new AppSettings { InputMode = inputMode };
        var registry = LumoraScenes.Create();
        more?.Invoke(registry);
        Host = new HeadlessHost(registry, frameTime: 0.02f, dataPath: Folder);
        Host.Load(scene);
        Host.RunFrame();
        Gm = Host.Get<GameManager>(GameManager.ObjectName);
        Gm.random = new Random(7);
    }

    /// <summary>A key tap and the frame after it, in which the key comes up again.</summary>
    protected void Press(Key key)
    {
        Host.Tap(key);
        Host.RunFrames(2);
    }

    /// <summary>Return in the menu, then frames until the first piece is in play (fade, zoom and focus effects included).</summary>
    protected void StartFromMenu()
    {
        Press(Key.Return);
        WaitForPiece();
    }

    protected void WaitForPiece() => Assert.True(Host.RunUntil(() => Gm.countDown, 1000), "no piece came into play");

    protected Piece PieceNamed(int number) => Host.Get<Piece>("Puzzle/Piece_" + number.ToString("00", System.Globalization.CultureInfo.InvariantCulture));

    protected bool Playing(string sound) => Host.Get<AudioManager>("GameAudio").FindSound(sound)!.source!.IsPlaying;

    public new void Dispose()
    {
        Host?.Dispose();
        AppSettings.ResetForTests();
        base.Dispose();
    }
}
