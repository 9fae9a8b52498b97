using System.Collections;
using System.Numerics;
using Global;
using Lumora.Engine;

namespace Puzzles;

/// <summary>
/// The end panel: it slides in from where it waits and fills its three bars (left, center, right
/// side) one after the other, a full bar taking 1.25 s, and writes each side's points under it.
/// </summary>
public class ScoreControl : Component
{
    public static readonly string[] BarNames = ["Bar_Left", "Bar_Center", "Bar_Right"];
    /// <summary>Each bar's fill and its points text.</summary>
    public const string BarName = "Bar", ValueName = "Value";

    public Vector2 hidePosition;
    public Vector2 showPosition;
    public List<float> points = new();
    public List<GameObject> scoreBars = new();
    public float maxPoint = 900f;
    public AudioManager Audio = null!;
    public GameManager GameManager = null!;
    public Tools Tools = null!;

    /// <summary>True from <see cref="Show"/> on.</summary>
    public bool IsShown { get; private set; }
    /// <summary>True once every bar is full and written.</summary>
    public bool BarsDone { get; private set; }

    protected override void OnCreate()
    {
        var p = Transform.Position;
        hidePosition = new Vector2(p.X, p.Y);
        scoreBars.Clear();
        foreach (var name in BarNames)
        {
            scoreBars.Add(Need(name));
        }
        Audio = Need<AudioManager>(ObjectNames.GameAudio);
        GameManager = Need<GameManager>(ObjectNames.GameManager);
        Tools = Need<Tools>(ObjectNames.Tools);
    }

    public void Show(float left, float center, float right)
    {
        points = [left, center, right];
        ResetBars();
        IsShown = true;
        BarsDone = false;
        Audio.Play(PuzzleNames.Victory);
        Tools.MoveToPosition(GameObject, showPosition, () => StartRoutine(PointsRoutine()));
    }

    public void ResetBars()
    {
        foreach (var bar in scoreBars)
        {
            BarChild(bar).Transform.LocalScale = new Vector3(0f, 1f, 0f);
            ValueText(bar).Text = "";
        }
    }

    IEnumerator PointsRoutine()
    {
        for (int k = 0; k < points.Count && k < scoreBars.Count; k++)
        {
            float p = points[k];
            var bar = BarChild(scoreBars[k]).Transform;
            yield return new WaitForSeconds(0.2f);
            float m = 0f;
            while (m < p)
            {
                m = MathF.Min(m + Time.DeltaTime * maxPoint * 0.8f, p);
                // A side that beat the full mark fills its bar, not the panel beyond it; the number tells the rest.
                bar.LocalScale = new Vector3(MathF.Min(m / maxPoint, 1f), 1f, 0f);
                yield return null;
            }
            ValueText(scoreBars[k]).Text = KitFormat.Number(p);
        }
        BarsDone = true;
        yield return new WaitForSeconds(4f);
    }

    static GameObject BarChild(GameObject bar)
        => bar.Transform.Need(BarName).GameObject;

    static TextMesh ValueText(GameObject bar)
        => bar.Transform.Need<TextMesh>(ValueName);
}
