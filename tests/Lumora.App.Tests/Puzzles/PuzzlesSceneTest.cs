using Global;
using Lumora.Engine;
using Lumora.Scenes;
using Puzzles;

namespace Lumora.App.Tests.PuzzlesGame;

/// <summary>The real puzzles scenes, headless, one fixed step (0.02 s) per frame.</summary>
public abstract class PuzzlesSceneTest : GameSceneTest
{
    protected GameManager Gm = null!;

    protected PuzzlesSceneTest() : base(scene: null)
    {
    }

    protected override string SceneState => Gm == null ? "" : $"(side {Gm.CurrentSide ?? "none"}, piece in play {Gm.countDown}, over {Gm.gameOver})";

    /// <summary>Opens a puzzles scene in a new host (the application's scenes and <paramref name="more"/>), its randomness seeded.</summary>
    protected void Open(string scene, Action<SceneRegistry>? more = null, string inputMode = "keyboard")
    {
        AppSettings.Current = new AppSettings { InputMode = inputMode };
        var registry = LumoraScenes.Create();
        more?.Invoke(registry);
        NewHost(registry);
        base.Open(scene);
        Gm = Host.Get<GameManager>(GameManager.ObjectName);
        Gm.random = new Random(7);
    }

    /// <summary>Return in the menu, then frames until the first piece is in play (fade, zoom and focus effects included).</summary>
    protected void StartFromMenu()
    {
        Press(Key.Return);
        WaitForPiece();
    }

    protected void WaitForPiece() => WaitFor("a piece comes into play", () => Gm.countDown, 1000);

    protected Piece PieceNamed(int number) => Host.Get<Piece>("Puzzle/Piece_" + number.ToString("00", System.Globalization.CultureInfo.InvariantCulture));

    protected bool Playing(string sound) => Host.Get<AudioManager>(ObjectNames.GameAudio).FindSound(sound)!.source!.IsPlaying;
}
