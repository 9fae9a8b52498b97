using System.Collections;
using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;

namespace DamGame;

/// <summary>The Dam's three endings and their animated sequences.</summary>
public partial class GameManager
{
    // ------------------------------------------------------------------ endings

    void EndGame()
    {
        // A second ending (a test key during a sequence) replaces the first instead of running beside it.
        StopAllRoutines();
        // The run is over: the score it ends on is the result, and the mission clock stops now rather
        // than on the way out (at the end of the step when the step's rules brought the end).
        if (!inStep) GameRun.End();
        runGame = false;
        gameState = ScoreState;
        audio.Stop(SunnyTheme);
        audio.Stop(RainyTheme);
        scorePanel.SetActive(false);
        gameInfo.SetActive(false);
        menuPanel.SetActive(false);
    }

    public void EndGameCompleted()
    {
        EndGame();
        audio.Play("End_Good");
        SetWeather(Sun);
        StartRoutine(Victory());
    }

    public void EndGameFlooded()
    {
        EndGame();
        audio.Play("End_Bad");
        SetWeather(RainWeather);
        StartRoutine(Defeat());
    }

    public void EndGameTimeUp()
    {
        EndGame();
        audio.Play("End_Time");
        StartRoutine(TimeUp());
    }

    IEnumerator Victory()
    {
        StartRoutine(ScreenFade(completed1, 1, 8));
        yield return StartRoutine(Move(finalScreens, Vector3.Zero, new Vector3(3.53f, -0.86f, 0), Vector3.One, new Vector3(1.38f, 1.38f, 1), 0.28f));
        StartRoutine(ScreenFade(completed2, 1, 10));
        var mask = rainbowMask.Transform.LocalScale;
        yield return StartRoutine(Move(rainbowMask, new Vector3(-14, -10, 0), new Vector3(0, -10, 0), mask, mask, 0.36f));
        yield return new WaitForSeconds(0.2f);
        yield return StartRoutine(ShowScore(CompletedText));
    }

    IEnumerator Defeat()
    {
        StartRoutine(ScreenFade(flooded1, 1, 8));
        yield return StartRoutine(Move(finalScreens, Vector3.Zero, new Vector3(4, -1.4f, 0), Vector3.One, new Vector3(1.5f, 1.5f, 1), 0.135f));
        yield return new WaitForSeconds(0.2f);
        StartRoutine(ScreenFade(flooded2, 1, 1.5f));
        yield return new WaitForSeconds(1.2f);
        yield return StartRoutine(ShowScore(FloodedText));
    }

    IEnumerator TimeUp()
    {
        finalScreens.Transform.LocalPosition = Vector3.Zero;
        finalScreens.Transform.LocalScale = Vector3.One;
        StartRoutine(ScreenFade(timeOver, 1, 8));
        yield return new WaitForSeconds(0.2f);
        StartRoutine(ShowScore(TimeOverText));
        // The clock has run out: everything stands still until the menu or the way out (every scene
        // load starts at time scale 1, and the mission clock stopped when the ending began).
        Time.TimeScale = 0;
    }

    /// <summary>Eases a local position (and scale) from start to end along half a cosine; ends in the frame it arrives.</summary>
    IEnumerator Move(GameObject target, Vector3 from, Vector3 to, Vector3 fromScale, Vector3 toScale, float speed)
    {
        var t = target.Transform;
        double t0 = Time.SinceStart;
        while (true)
        {
            float f = Math.Clamp(1f - MathF.Cos((float)(Time.SinceStart - t0) * speed * MathF.PI), 0f, 1f);
            if (f >= 1f)
            {
                t.LocalPosition = to;
                t.LocalScale = toScale;
                yield break;
            }
            t.LocalPosition = Vector3.Lerp(from, to, f);
            t.LocalScale = Vector3.Lerp(fromScale, toScale, f);
            yield return null;
        }
    }

    /// <summary>Fades a sprite's alpha toward the destination at <paramref name="speed"/> per second of frame time.</summary>
    IEnumerator ScreenFade(SpriteRenderer sprite, float destination, float speed)
    {
        float alpha = sprite.Color.A;
        float direction = alpha < destination ? 1 : -1;
        while (alpha != destination)
        {
            alpha = Math.Clamp(alpha + Time.DeltaTime * direction * speed, 0f, 1f);
            sprite.Color = sprite.Color.WithAlpha(alpha);
            if (alpha == destination) yield break;
            yield return null;
        }
    }

    IEnumerator ShowScore(string message)
    {
        spTownText.Text = message;
        spScoreText.Text = DamRules.Number(gameScore);
        scorePanel.SetActive(true);
        yield return null;
    }
}
