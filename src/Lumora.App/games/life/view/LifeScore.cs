/*
 * Shows the figures of a run and draws its graph step by step in about three seconds. Show stores
 * the values, fills the texts and starts the DrawGraph routine, stopping an earlier one first. The
 * routine walks graphData, in which a value up to 900 is a point and a larger one marks a level
 * tag, and passes each to AddPosition or AddLevelTag. Both place things by plotCount and
 * segmentWidth, which ClearGraph must have set from the current list. The start button appears
 * once the drawing is done.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>The score screen: five results and the run's graph drawn point by point with level tags.</summary>
public class LifeScore : Component
{
    public Template? TagTemplate;
    public GameEvent OnPressStart = new();
    public TextMesh? PointsText, EfficiencyText, AIMinuteText, PointsMinuteText, UpDownRangeText;
    public LineRenderer? Graph;
    public GameObject? GraphTags;
    public GameObject? ScoreEnter;
    public float GamePointsTotal, AIEventPointsTotal, EventsTotal, AIEventPointsRate, GamePointsRate, advanceRange;
    public List<float> graphData = new();
    /// <summary>
    /// Steps taken along the x axis, not points on the line: the extra point drawn at a tag does
    /// not count.
    /// </summary>
    public int plotCount;
    public float totalSegments;
    public float segmentWidth;
    public float graphTotalWidth = 4354;
    public float graphPercentage = 7.6f;
    public AudioManager? Audio;
    bool shown;
    /// <summary>
    /// True from an accepted press until the sound's callback runs, so a second press cannot start
    /// twice.
    /// </summary>
    bool starting;

    protected override void OnCreate()
    {
        PointsText = Host.Need<TextMesh>(LifeNames.PointsText);
        EfficiencyText = Host.Need<TextMesh>(LifeNames.EfficiencyText);
        AIMinuteText = Host.Need<TextMesh>(LifeNames.AIMinuteText);
        PointsMinuteText = Host.Need<TextMesh>(LifeNames.PointsMinuteText);
        UpDownRangeText = Host.Need<TextMesh>(LifeNames.UpDownRangeText);
        Graph = Host.Need<LineRenderer>(LifeNames.Graph);
        GraphTags = Host.Need(LifeNames.GraphTags);
        ScoreEnter = Host.Need(LifeNames.ScoreEnter);
        Audio = Host.Need<AudioManager>(ObjectNames.Tools);
    }

    public bool IsShown => shown;

    public void Show(float gpt, float AIept, float et, float AIepr, float gpr, float ar, List<float> gData)
    {
        GamePointsTotal = gpt; AIEventPointsTotal = AIept; EventsTotal = et;
        AIEventPointsRate = AIepr; GamePointsRate = gpr; advanceRange = ar;
        // Keeps the caller's list itself, not a copy, and the routine reads it over several
        // seconds.
        graphData = gData;
        if (PointsText != null) PointsText.Text = LifeRules.Whole(gpt);
        if (EfficiencyText != null) EfficiencyText.Text = LifeRules.EfficiencyText(AIept, et);
        if (UpDownRangeText != null) UpDownRangeText.Text = LifeRules.Whole(ar) + " %";
        if (AIMinuteText != null) AIMinuteText.Text = LifeRules.Whole(AIepr);
        if (PointsMinuteText != null) PointsMinuteText.Text = LifeRules.Whole(gpr);
        SetShown(true);
        // Has to follow SetShown, which switches on each direct child and would bring the button
        // back if it is one of them.
        ScoreEnter?.SetActive(false);
        starting = false;
        StopRoutine(drawing);
        drawing = StartRoutine(DrawGraph());
    }

    Routine? drawing;

    void SetShown(bool value)
    {
        shown = value;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(value);
    }

    /// <summary>Hides the screen; a graph still being drawn stops with it.</summary>
    public void Hide()
    {
        StopRoutine(drawing);
        drawing = null;
        SetShown(false);
    }

    public void ClearGraph()
    {
        if (Graph != null) Graph.PositionCount = 0;
        plotCount = 0;
        totalSegments = LifeRules.TotalSegments(graphData);
        // The full width is shared out evenly: 100 segments give 43.54 each. With no segments the
        // width is 0, which avoids a division by zero.
        segmentWidth = totalSegments > 0 ? graphTotalWidth / totalSegments : 0;
        // The children are copied to an array first, because destroying them while walking the
        // live collection could upset the loop.
        if (GraphTags != null)
            foreach (var c in GraphTags.Transform.Children.ToArray()) Host.Destroy(c.GameObject);
    }

    IEnumerator DrawGraph()
    {
        ClearGraph();
        int i = 0;
        int n = graphData.Count;
        // Sixty entries wait 0.05 s each. A tag past the start uses up two entries in one wait, so
        // such a graph finishes a little sooner.
        var step = new WaitForSeconds(n > 0 ? 3f / n : 0);
        while (i < graphData.Count)
        {
            yield return step;
            // The list is the manager's: a new game may have emptied it meanwhile.
            if (i >= graphData.Count) yield break;
            // Take 1001, 20, 30, 1002, 40 with segment width w. The first tag stands at 0 and
            // moves on by one, so 20 is drawn at 0 and 30 at w. The second tag stands at w and
            // draws 40 there itself, a vertical jump, so the index skips two. A tag in last place
            // has no value after it and is passed over.
            float v = graphData[i];
            if (v <= 900) { AddPosition(i, true); i += 1; }
            else if (i < graphData.Count - 1) { AddLevelTag(i); i += i > 0 ? 2 : 1; }
            else i += 1;
        }
        yield return new WaitForSeconds(0.1f);
        ScoreEnter?.SetActive(true);
    }

    public void AddPosition(int index, bool ownStep)
    {
        // An own step draws at the next x and moves on; otherwise the point shares the x of the
        // one before it. The count advances even without a Graph, so tags keep their places.
        float x = segmentWidth * plotCount;
        if (ownStep) plotCount += 1;
        else if (plotCount > 0) x -= segmentWidth;
        if (Graph == null) return;
        // The line must grow before its new last slot can be written.
        Graph.PositionCount++;
        Graph.SetPosition(Graph.PositionCount - 1, new Vector3(x, graphData[index] * graphPercentage, 0));
    }

    public void AddLevelTag(int index)
    {
        // Lines the tag up with the last point drawn. The caller makes sure that index + 1 exists,
        // since that value may be drawn below.
        float x = plotCount == 0 ? 0 : segmentWidth * (plotCount - 1);
        float tag = graphData[index];
        if (TagTemplate != null && GraphTags != null)
        {
            var go = Host.Instantiate(TagTemplate, GraphTags.Transform);
            go.Transform.LocalPosition = new Vector3(x, 0, 0);
            go.Transform.LocalRotation = Quaternion.Identity;
            var arrow = go.GetComponent<TagArrow>();
            if (arrow != null)
            {
                // A tag placed before any point is passed with 100 taken off, so 1001 arrives as
                // 901.
                arrow.Init(plotCount == 0 ? tag - 100 : tag);
                arrow.SetColor(LifeRules.TagColor(graphData, index));
            }
        }
        if (plotCount > 0) AddPosition(index + 1, false);
    }

    protected override void OnUpdate()
    {
        // Return counts as soon as the screen is shown; a click counts only on the start button.
        if (!shown || starting) return;
        bool press = Input.GetKeyDown(Key.Return);
        if (!press && Input.GetPointerDown()) press = LifeInput.HitUnderPointer(Host)?.GameObject.Name == LifeNames.ScoreEnter;
        if (!press) return;
        starting = true;
        if (Audio != null) Audio.Play("FX_Tick3", () => { starting = false; OnPressStart.Invoke(); });
        else { starting = false; OnPressStart.Invoke(); }
    }
}
