using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Asteroid;

/// <summary>
/// The summary at the end of a game: asteroids hit of those locked, points, mean attention and mean
/// progress. Return or a tap closes it with a tick, then raises <see cref="OnPressStartEvent"/>.
/// </summary>
public class Score : Component
{
    public const string ObjectName = "Score";
    public const string AsteroidsText = "Score_Asteroids_Text", PointsText = "Score_Points_Text",
        AIText = "Score_AI_Text", SlopeText = "Score_Slope_Text", AudioName = "Score_Audio", ContinueName = "Score_Continue";

    public GameEvent OnPressStartEvent = new();
    public UiText Score_Asteroids_Text = null!, Score_Points_Text = null!, Score_AI_Text = null!, Score_Slope_Text = null!;
    public AudioManager Audio = null!;
    // Between a press and the end of its tick: a second press would restart twice.
    bool closing;

    protected override void OnCreate()
    {
        Score_Asteroids_Text = Text(AsteroidsText);
        Score_Points_Text = Text(PointsText);
        Score_AI_Text = Text(AIText);
        Score_Slope_Text = Text(SlopeText);
        Audio = Need<AudioManager>(AudioName);
        GameObject.SetActive(false);
    }

    UiText Text(string name) => Need<UiText>(name);

    public bool IsShown => GameObject.ActiveSelf;

    public void Show(string asteroids, string points, string ai, string slope)
    {
        Score_Asteroids_Text.Text = asteroids;
        Score_Points_Text.Text = points;
        Score_AI_Text.Text = ai;
        Score_Slope_Text.Text = slope;
        closing = false;
        GameObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (closing) return;
        if (Input.GetKeyDown(Key.Return) || PointerHitsAnything()) PressEnter();
    }

    bool PointerHitsAnything()
    {
        if (!Input.GetPointerDown()) return false;
        var camera = Camera.Main(Host);
        if (camera == null) return false;
        var world = camera.CanvasToWorld(Input.PointerPosition);
        return Host.Physics.Raycast(world, System.Numerics.Vector2.Zero);
    }

    public void PressEnter()
    {
        closing = true;
        Audio.Play("FX_Tick3", Close);
    }

    void Close()
    {
        GameObject.SetActive(false);
        OnPressStartEvent.Invoke();
    }
}
