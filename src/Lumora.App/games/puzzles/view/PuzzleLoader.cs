using Lumora.Engine;

namespace Puzzles;

/// <summary>Sits in each puzzle scene and brings the shared game in on top of it; the game reads the puzzle from this scene's name.</summary>
public class PuzzleLoader : Component
{
    public const string ObjectName = "PuzzleLoader";

    protected override void OnCreate() => Host.LoadScene(PuzzlesScene.Name, additive: true);
}
