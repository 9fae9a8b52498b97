using System.Numerics;
using Global;
using Lumora.Engine;

namespace Puzzles;

/// <summary>
/// One tile of the puzzle picture. It shows its cover until it is played; then it flips open onto
/// its part of the picture in full colour, or blinks and shows that part grey and dimmed. Which part
/// of a picture it shows is the renderer's "_Frame", its number.
/// </summary>
public class Piece : Component
{
    public const int Covered = 9, Solved = 1, Failed = 0;
    public const float FlipTime = 0.4f, BlinkTime = 0.3f;

    public Texture2D? cover;
    public Texture2D? puzzle_1, puzzle_2, puzzle_3, puzzle_4;
    public int ID;
    public float time;
    public float lastTime;
    public float maxTime = PuzzleRules.DefaultPieceTime;
    public float AI;
    public float AISum;
    public int status;
    public Texture2D? puzzle;
    public SpriteRenderer? renderer;
    public Vector3 originalScale;
    public AudioManager Audio = null!;
    public Tools Tools = null!;
    // Made once rather than at every flip or blink.
    readonly Tools.Callback flipAction, blinkAction;

    public Piece()
    {
        flipAction = FlipAction;
        blinkAction = BlinkAction;
    }

    protected override void OnCreate()
    {
        renderer = GetComponent<SpriteRenderer>();
        originalScale = Transform.LocalScale;
        puzzle = puzzle_2;
        Audio = Need<AudioManager>(ObjectNames.GameAudio);
        Tools = Need<Tools>(ObjectNames.Tools);
    }

    protected override void OnStart()
    {
        NameSetup();
        Reset();
        puzzle = puzzle_1;
    }

    public void Solve(string status)
    {
        switch (status)
        {
            case PuzzleRules.Success: Flip(); break;
            case PuzzleRules.Fail: Blink(); break;
        }
    }

    public void Flip()
    {
        status = Solved;
        Audio.Play(PuzzleNames.FlipOk);
        Tools.Flip_Horizontal(GameObject, FlipTime, flipAction);
    }

    /// <summary>Halfway through the flip, edge-on: the picture takes the cover's place.</summary>
    public void FlipAction()
    {
        SetImage(puzzle);
        SetColor(true);
    }

    public void Blink()
    {
        status = Failed;
        Audio.Play(PuzzleNames.FlipNok);
        Tools.Blink(GameObject, BlinkTime, blinkAction);
    }

    public void BlinkAction()
    {
        SetImage(puzzle);
        SetColor(false);
    }

    public void InstantSolve()
    {
        SetImage(puzzle);
        SetColor(true);
    }

    public void SetImage(Texture2D? texture)
    {
        if (texture != null) renderer?.SetTexture(Renderer.MainTexture, texture);
    }

    /// <summary>Full colour, or grey at half brightness.</summary>
    public void SetColor(bool state)
    {
        renderer?.SetFloat(Renderer.Saturation, state ? 1f : 0f);
        renderer?.SetFloat(Renderer.Brightness, state ? 1f : 0.5f);
    }

    public void SetPuzzle(int value)
    {
        switch (value)
        {
            case 1: puzzle = puzzle_1; break;
            case 2: puzzle = puzzle_2; break;
            case 3: puzzle = puzzle_3; break;
            case 4: puzzle = puzzle_4; break;
        }
    }

    public void Reset()
    {
        status = Covered;
        time = lastTime = maxTime;
        SetImage(cover);
        Transform.LocalScale = originalScale;
    }

    public void NameSetup()
    {
        ID = PuzzleRules.PieceId(Name);
        renderer?.SetFloat(Renderer.Frame, ID);
    }
}
