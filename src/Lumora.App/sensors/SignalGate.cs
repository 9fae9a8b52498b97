using System.Numerics;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Lumora.FlowUi;

namespace Lumora;

/// <summary>
/// Before a mission's countdown: a signal check that is not good is said over the mission screen
/// with the choice to fix it first (the sensor panel, where the check is shown) or start anyway.
/// With no source on the games play on the keys, so nothing is asked then. What was said and
/// chosen goes into the mission's session record when its log opens.
/// </summary>
public sealed class SignalGate : Component
{
    public const string ObjectName = "SignalGate";
    public const string FixLabel = "Fix it first", StartLabel = "Start anyway";
    /// <summary>The record's choice when the check was not good and the trainee started anyway.</summary>
    public const string StartedAnyway = "start anyway";

    public UiText? Title, Reason, Advice;
    Action? start;

    /// <summary>The check said at the last mission start, and the choice made ("" when none was asked).</summary>
    static SignalRating? said;
    static string choice = "";

    /// <summary>
    /// Called by the mission screen as a mission is chosen: true when the check is not good and the
    /// choice is now asked (<paramref name="start"/> runs if the trainee starts anyway); false when
    /// the countdown may begin at once.
    /// </summary>
    public static bool Holds(Component screen, Action start)
    {
        var running = AppProtocol.Instance?.IsSensorStarted == true;
        var rating = SensorManager.FreshSignal;
        said = rating;
        choice = "";
        if (!running || rating.IsGood) return false;
        var gate = screen.Host.FindComponent<SignalGate>() ?? Build(screen);
        gate.Open(rating, start);
        return true;
    }

    /// <summary>Whether the choice is on screen (the mission screen's keys wait meanwhile).</summary>
    public static bool IsOpen(EngineHost host) => host.FindComponent<SignalGate>() is { } g && g.GameObject.ActiveSelf;

    /// <summary>Writes what was said before the countdown and the choice into the session that just opened.</summary>
    public static void Record(SessionEntry? entry)
    {
        if (entry == null) return;
        entry.Signal = said?.ToString() ?? "";
        entry.SignalChoice = choice;
        // Said for this start only: a later start that asks nothing records nothing.
        said = null;
        choice = "";
    }

    internal static void ResetForTests()
    {
        said = null;
        choice = "";
    }

    void Open(SignalRating rating, Action onStart)
    {
        start = onStart;
        Set(Title, "Signal: " + rating.Word);
        if (Title != null) Title.Color = SignalView.ColorOf(rating);
        Set(Reason, rating.Reason);
        Set(Advice, "To fix it: " + rating.Advice + ".");
        GameObject.SetActive(true);
    }

    /// <summary>Goes to the sensor panel, where the check shows and the sensor can be seen to.</summary>
    public void FixFirst()
    {
        GameObject.SetActive(false);
        FlowScenes.Load(Host, FlowScenes.SensorPanel);
    }

    public void StartAnyway()
    {
        GameObject.SetActive(false);
        choice = StartedAnyway;
        start?.Invoke();
    }

    /// <summary>F or Esc: fix it first; Return or S: start anyway.</summary>
    protected override void OnUpdate()
    {
        var input = Input;
        if (!input.AnyKeyDown) return;
        if (input.GetKeyDown(Key.F) || input.GetKeyDown(Key.Escape)) FixFirst();
        else if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.S)) StartAnyway();
    }

    /// <summary>The choice: a dimmed screen with a card in its middle, built on the screen's canvas the first time it is needed.</summary>
    static SignalGate Build(Component screen)
    {
        var canvas = (screen as MenuMission)?.rectComponent?.Transform.Parent ?? screen.Host.FindComponent<Canvas>()?.Transform ?? throw new InvalidOperationException("the mission screen has no canvas");
        var dim = Fill(canvas, ObjectName);
        dim.AddComponent<UiImage>().Color = Dim;
        var gate = dim.AddComponent<SignalGate>();
        var card = Box(dim.Transform, "GateCard", Middle, Vector2.Zero, new Vector2(600, 300), Card, 18);
        var t = card.Transform;
        gate.Title = Text(t, "GateTitle", "", Edge.Top, new Vector2(0, -48), new Vector2(540, 40), 28, Warm, Alignment.MiddleCenter);
        gate.Reason = Text(t, "GateReason", "", Edge.Top, new Vector2(0, -100), new Vector2(540, 30), T.Body, Ink, Alignment.MiddleCenter);
        gate.Reason.Ellipsis = true;
        gate.Advice = Text(t, "GateAdvice", "", Edge.Top, new Vector2(0, -138), new Vector2(540, 30), T.Body, Muted, Alignment.MiddleCenter);
        gate.Advice.Ellipsis = true;
        Button(t, "FixFirst", FixLabel, Edge.Bottom, new Vector2(-140, 60), new Vector2(240, 56), gate.FixFirst, AccentDeep, T.Heading);
        Button(t, "StartAnyway", StartLabel, Edge.Bottom, new Vector2(140, 60), new Vector2(240, 56), gate.StartAnyway, Calm, T.Heading);
        Text(t, "GateKeys", "F fix it first  ·  Return start anyway", Edge.Bottom, new Vector2(0, 18), new Vector2(540, 22), T.Caption, Faint, Alignment.MiddleCenter);
        screen.Host.Ui.UpdateLayout();
        return gate;
    }
}
