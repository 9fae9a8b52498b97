/*
 * Puts a run's numbers on screen, during play and after it, and passes the player's presses back
 * as events that LifeScene wires to the GameManager. LifeStats holds the live level, time and
 * progress; its ShowTitle lets LevelStartTitle look up the level, then copies that text. LifeScore
 * takes the results in Show and starts a routine that plots graphData, where values above 900 are
 * level tags and the rest are readings; TagArrow draws one such tag. Both screens hide by
 * switching their children, so their own updates go on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>In-game stats: level, time left, progress bar, route arrow, logo and the range alert.</summary>
public class LifeStats : Component
{
    public GameEvent OnLogoPress = new(), OnArrowPress = new();
    public LevelStartTitle? LevelStartTitle;
    public GameObject? Arrow;
    public GameObject? Bar;
    public Animator? ArtifactArrow;
    public GameObject? TimeHolder;
    public TextMesh? LevelText;
    public TextMesh? TimeText;
    bool shown;

    /// <summary>
    /// A part whose object has another name in the scene stays null, and the code that fills it
    /// skips it without a message.
    /// </summary>
    protected override void OnCreate()
    {
        LevelStartTitle = Transform.Find("LevelStartTitle")?.GameObject.GetComponent<LevelStartTitle>();
        Arrow = Transform.Find("Arrow")?.GameObject;
        Bar = Host.Find("ArrowBar");
        ArtifactArrow = Host.Find("ArtifactArrow")?.GetComponent<Animator>();
        TimeHolder = Transform.Find("Time")?.GameObject;
        LevelText = Host.Find("LevelText")?.GetComponent<TextMesh>();
        TimeText = TimeHolder?.Transform.Find("TimeText")?.GameObject.GetComponent<TextMesh>();
    }

    protected override void OnStart() => Hide();

    public bool IsShown => shown;

    void SetShown(bool value)
    {
        shown = value;
        // The stats' own input stays alive while hidden, so only its children are switched.
        foreach (var c in Transform.Children) c.GameObject.SetActive(value);
    }

    /// <summary>
    /// The direction becomes the arrow's vertical scale: 1 leaves it upright, -1 turns it upside
    /// down.
    /// </summary>
    public void Show(int direction)
    {
        TimeHolder?.SetActive(false);
        if (TimeText != null) TimeText.Text = "";
        if (LevelText != null) LevelText.Text = "";
        if (Arrow != null)
        {
            var s = Arrow.Transform.LocalScale;
            Arrow.Transform.LocalScale = new Vector3(s.X, direction, s.Z);
        }
        SetProgress(0);
        SetShown(true);
        // SetShown has just switched on each child, the time holder among them, so it is hidden
        // again until SetTime has a value to show.
        TimeHolder?.SetActive(false);
    }

    public void Hide() => SetShown(false);

    public void ShowTitle()
    {
        SetShown(true);
        // An empty text means no time has been set since Show cleared it, so the holder that
        // SetShown switched on goes off again.
        if (TimeHolder != null && TimeText != null && TimeText.Text == "") TimeHolder.SetActive(false);
        // The title must be shown first: its Show fills the level text that the next line copies.
        LevelStartTitle?.Show();
        if (LevelText != null && LevelStartTitle != null) LevelText.Text = LevelStartTitle.level;
    }

    public void ShowAlert() => ArtifactArrow?.SetTrigger("goAlert");

    /// <summary>Seconds as "s" under a minute, else "m:ss".</summary>
    public static string TimeText_(float time)
    {
        // Fractions are dropped: 59.9 gives "59", 60 gives "1:00", and 125 gives m = 2 and s = 5,
        // padded to "2:05".
        float m = MathF.Floor(time / 60f);
        float s = MathF.Floor(time % 60f);
        string ss = s.ToString(CultureInfo.InvariantCulture);
        if (m == 0) return ss;
        return m.ToString(CultureInfo.InvariantCulture) + ":" + (s <= 9 ? "0" + ss : ss);
    }

    public void SetTime(float time)
    {
        // A call that comes while the stats are hidden must not switch the time holder back on by
        // itself.
        if (!shown) return;
        if (TimeHolder != null && !TimeHolder.ActiveSelf) TimeHolder.SetActive(true);
        if (TimeText != null) TimeText.Text = TimeText_(time);
    }

    /// <summary>
    /// The fraction is used as the bar's vertical scale without a clamp, so the caller keeps it
    /// between 0 and 1.
    /// </summary>
    public void SetProgress(float fraction)
    {
        if (Bar == null) return;
        var s = Bar.Transform.LocalScale;
        Bar.Transform.LocalScale = new Vector3(s.X, fraction, 0);
    }

    /// <summary>
    /// Presses are reported while the stats are hidden too, so the listeners have to judge by the
    /// game's state whether one counts.
    /// </summary>
    protected override void OnUpdate()
    {
        if (Input.GetPointerDown())
        {
            switch (LifeInput.HitUnderPointer(Host)?.GameObject.Name)
            {
                case "Logo": OnLogoPress.Invoke(); break;
                case "Arrow": OnArrowPress.Invoke(); break;
            }
        }
        if (Input.GetKeyDown(Key.Escape)) OnLogoPress.Invoke();
        if (Input.GetKeyDown(Key.Space)) OnArrowPress.Invoke();
    }
}

/// <summary>The "LEVEL n" title that fades in and out at each level start.</summary>
public class LevelStartTitle : Component
{
    public Animator? animator;
    public TextMesh? Title;
    public GameManager? GameManager;
    public string level = "";

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        Title = GetComponent<TextMesh>();
        GameManager = Host.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
    }

    /// <summary>
    /// Reads the level at the moment of the call, taking 1 when there is no manager, and keeps it
    /// in level for LifeStats to copy.
    /// </summary>
    public void Show()
    {
        level = (GameManager?.gameLevel ?? 1).ToString(CultureInfo.InvariantCulture);
        if (Title != null) Title.Text = "LEVEL  " + level;
        animator?.SetTrigger("goFade");
    }
}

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
    /// Counts the readings that took a horizontal step of their own; the next one is drawn at
    /// segmentWidth times this.
    /// </summary>
    public int plotCount;
    public float totalSegments;
    public float segmentWidth;
    /// <summary>
    /// LifeScene.GraphScale divides by the same 4354, so the two have to change together.
    /// </summary>
    public float graphTotalWidth = 4354;
    public float graphPercentage = 7.6f;
    public AudioManager? Audio;
    bool shown;
    /// <summary>
    /// True from an accepted press until its sound has ended, so a second press cannot start the
    /// game twice.
    /// </summary>
    bool starting;

    protected override void OnCreate()
    {
        PointsText = Host.Find("PointsText")?.GetComponent<TextMesh>();
        EfficiencyText = Host.Find("EfficiencyText")?.GetComponent<TextMesh>();
        AIMinuteText = Host.Find("AIMinuteText")?.GetComponent<TextMesh>();
        PointsMinuteText = Host.Find("PointsMinuteText")?.GetComponent<TextMesh>();
        UpDownRangeText = Host.Find("UpDownRangeText")?.GetComponent<TextMesh>();
        Graph = Host.Find("Graph")?.GetComponent<LineRenderer>();
        GraphTags = Host.Find("GraphTags");
        ScoreEnter = Host.Find("ScoreEnter");
        Audio = Host.Find(ObjectNames.Tools)?.GetComponent<AudioManager>();
    }

    public bool IsShown => shown;

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives "2" and 3.5 gives "4".
    /// </summary>
    static string Whole(float v) => MathF.Round(v, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    /// <summary>Share of counted readings that scored; a run with none shows 0.</summary>
    public static string EfficiencyText_(float aiEvents, float events)
        => (events > 0 ? Whole(aiEvents / events * 100f) : "0") + " %";

    public void Show(float gpt, float AIept, float et, float AIepr, float gpr, float ar, List<float> gData)
    {
        GamePointsTotal = gpt; AIEventPointsTotal = AIept; EventsTotal = et;
        AIEventPointsRate = AIepr; GamePointsRate = gpr; advanceRange = ar;
        // This is the caller's own list, not a copy, so what the caller does to it during the
        // drawing shows up here.
        graphData = gData;
        if (PointsText != null) PointsText.Text = Whole(gpt);
        if (EfficiencyText != null) EfficiencyText.Text = EfficiencyText_(AIept, et);
        if (UpDownRangeText != null) UpDownRangeText.Text = Whole(ar) + " %";
        if (AIMinuteText != null) AIMinuteText.Text = Whole(AIepr);
        if (PointsMinuteText != null) PointsMinuteText.Text = Whole(gpr);
        SetShown(true);
        // Has to follow SetShown, which switches each child on; DrawGraph brings the button back
        // when the graph is done.
        ScoreEnter?.SetActive(false);
        starting = false;
        // Stops an earlier drawing first, or two routines would add points to the same line.
        StopRoutine(drawing);
        drawing = StartRoutine(DrawGraph());
    }

    Routine? drawing;

    void SetShown(bool value)
    {
        shown = value;
        foreach (var c in Transform.Children) c.GameObject.SetActive(value);
    }

    /// <summary>Hides the screen; a graph still being drawn stops with it.</summary>
    public void Hide()
    {
        StopRoutine(drawing);
        drawing = null;
        SetShown(false);
    }

    /// <summary>Horizontal steps of the graph: a tag costs two entries (itself and the jump), one at the end.</summary>
    public static float TotalSegments(IReadOnlyList<float> data)
    {
        // For 911, 5, 8, 912, 8, 3 the count goes from 6 to 4 to 2. The readings 5, 8 and 3 take
        // steps of their own at 0, 1 and 2 segments, so the last one lands exactly on the full
        // width.
        float n = data.Count;
        for (int i = 0; i < data.Count; i++)
            if (data[i] > 900) n -= i == data.Count - 1 ? 1 : 2;
        return n;
    }

    public void ClearGraph()
    {
        if (Graph != null) Graph.PositionCount = 0;
        plotCount = 0;
        totalSegments = TotalSegments(graphData);
        // With no segments the width is 0 instead of a division by zero, and a lone reading sits
        // at the left edge.
        segmentWidth = totalSegments > 0 ? graphTotalWidth / totalSegments : 0;
        // The children are copied to an array first, so destroying them cannot disturb the loop.
        if (GraphTags != null)
            foreach (var c in GraphTags.Transform.Children.ToArray()) Host.Destroy(c.GameObject);
    }

    IEnumerator DrawGraph()
    {
        ClearGraph();
        int i = 0;
        int n = graphData.Count;
        // Three seconds are shared out among the entries, so a long run is drawn faster per point,
        // not for longer.
        var step = new WaitForSeconds(n > 0 ? 3f / n : 0);
        while (i < graphData.Count)
        {
            yield return step;
            // The list is the manager's: a new game may have emptied it meanwhile.
            if (i >= graphData.Count) yield break;
            float v = graphData[i];
            // A reading takes one entry. A tag also draws the reading after it, hence the step of
            // 2, except at index 0, where that reading is left for the next round. A tag in last
            // place has nothing after it and is passed over.
            if (v <= 900) { AddPosition(i, true); i += 1; }
            else if (i < graphData.Count - 1) { AddLevelTag(i); i += i > 0 ? 2 : 1; }
            else i += 1;
        }
        yield return new WaitForSeconds(0.1f);
        ScoreEnter?.SetActive(true);
    }

    /// <summary>
    /// With ownStep false the point goes to the same x as the one before it, which draws the jump
    /// between two levels as a vertical line.
    /// </summary>
    public void AddPosition(int index, bool ownStep)
    {
        float x = segmentWidth * plotCount;
        if (ownStep) plotCount += 1;
        else if (plotCount > 0) x -= segmentWidth;
        if (Graph == null) return;
        Graph.PositionCount++;
        Graph.SetPosition(Graph.PositionCount - 1, new Vector3(x, graphData[index] * graphPercentage, 0));
    }

    public void AddLevelTag(int index)
    {
        // The tag stands at the last plotted reading, since plotCount already points one step
        // beyond it.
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
                // Taking 100 off the first tag turns 911 into 811, which Decode reads as the same
                // level and direction but without the bar.
                arrow.Init(plotCount == 0 ? tag - 100 : tag);
                // The colour is worked out from the stored tag, not from the one lowered by 100.
                arrow.SetColor(TagColor(graphData, index));
            }
        }
        // Needs an entry after the tag; DrawGraph calls this only when there is one.
        if (plotCount > 0) AddPosition(index + 1, false);
    }

    /// <summary>"red" when the level was left below its start (in the trained direction), else "blue".</summary>
    public static string TagColor(IReadOnlyList<float> data, int tagIndex)
    {
        float tag = data[tagIndex];
        float reading = 0;
        bool found = false;
        // Runs to the next tag or the end of the list, so reading ends up as the last one of this
        // level.
        for (int j = tagIndex + 1; j < data.Count; j++)
        {
            if (data[j] > 900) break;
            reading = data[j];
            found = true;
        }
        if (!found) return "blue";
        // The tens digit is the direction: 911 gives 1 (up), 904 gives 0 (down). For 911, 5, -3
        // the last reading is -3, below zero on the way up, so the tag is red.
        int u = (int)MathF.Floor((tag - 900) / 10f);
        return (u == 1 && reading < 0) || (u == 0 && reading > 0) ? "red" : "blue";
    }

    protected override void OnUpdate()
    {
        if (!shown || starting) return;
        // Return counts as soon as the screen shows; the pointer has to hit ScoreEnter, which
        // appears only after the graph.
        bool press = Input.GetKeyDown(Key.Return);
        if (!press && Input.GetPointerDown()) press = LifeInput.HitUnderPointer(Host)?.GameObject.Name == "ScoreEnter";
        if (!press) return;
        starting = true;
        // The event waits for the end of the tick sound, or comes at once when there is no audio.
        if (Audio != null) Audio.Play("FX_Tick3", () => { starting = false; OnPressStart.Invoke(); });
        else { starting = false; OnPressStart.Invoke(); }
    }
}

/// <summary>One level tag of the graph: level number, direction arrow, bar, and a colour for how the level ended.</summary>
public class TagArrow : Component
{
    public GameObject? bar, arrow;
    public SpriteRenderer? arrowColor1, arrowColor2;
    public TextMesh? label;
    public Color blue = Color.FromBytes(112, 110, 171, 200);
    public Color red = Color.FromBytes(173, 110, 127, 200);

    /// <summary>
    /// The parts are found by position, so the template must keep its order: bar, arrow with its
    /// two coloured sprites, label.
    /// </summary>
    protected override void OnCreate()
    {
        if (Transform.ChildCount > 0) bar = Transform.GetChild(0).GameObject;
        if (Transform.ChildCount > 1)
        {
            arrow = Transform.GetChild(1).GameObject;
            if (arrow.Transform.ChildCount > 0) arrowColor1 = arrow.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>();
            if (arrow.Transform.ChildCount > 1) arrowColor2 = arrow.Transform.GetChild(1).GameObject.GetComponent<SpriteRenderer>();
        }
        if (Transform.ChildCount > 2) label = Transform.GetChild(2).GameObject.GetComponent<TextMesh>();
    }

    /// <summary>Level, direction and whether the bar shows, read off a tag value.</summary>
    public static (int level, bool up, bool bar) Decode(float tagData)
    {
        // For 911, b = 9, d = 91, e = 91 % 90 = 1 and level = 911 % 910 = 1: level 1, up, with
        // bar. For 904, e = 0 and level = 904 % 900 = 4: down. The rounding finds the tens digit
        // only while the level is at most 4.
        float b = MathF.Round(tagData / 100f, MidpointRounding.ToEven);
        float d = MathF.Round(tagData / 10f, MidpointRounding.ToEven);
        float e = d % (10 * b);
        float level = tagData % (100 * b + 10 * e);
        return ((int)level, e != 0, b != 8);
    }

    public void Init(float tagData)
    {
        var (level, up, showBar) = Decode(tagData);
        bar?.SetActive(showBar);
        if (arrow != null) arrow.Transform.LocalScale = up ? Vector3.One : new Vector3(1, -1, 1);
        if (label != null) label.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetColor(string col)
    {
        var c = col == "red" ? red : blue;
        if (arrowColor1 != null) arrowColor1.Color = c;
        if (arrowColor2 != null) arrowColor2.Color = c;
    }
}
