using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>
/// The signal check's card: a dot and the word (good, check the sensor, no signal), the reason in one
/// line and what to do. It asks the running manager for its rating every frame; the rating changes at
/// most once a second, and the texts only when it does.
/// </summary>
public sealed class SignalView : Component
{
    public const string CardName = "SignalCard";
    public UiImage? Dot;
    public UiText? Word, Reason, Advice;
    /// <summary>The rating shown now.</summary>
    public SignalRating? Shown { get; private set; }

    static readonly Theme T = Theme.Panel;

    /// <summary>The colour of a word: the accent when good, amber to check, the alarm when there is no signal.</summary>
    public static Color ColorOf(SignalRating r) => r.Word switch
    {
        SignalWords.Good => T.Accent,
        SignalWords.Check => T.Warm,
        _ => T.Alarm,
    };

    /// <summary>Builds the card as an item of a layout column (<paramref name="width"/> wide).</summary>
    public static SignalView Build(Transform column, float width, float height = 60)
    {
        var card = Ui.Card(column, CardName, height);
        card.CornerRadius = 12;
        var t = card.Transform;
        var view = card.GameObject.AddComponent<SignalView>();
        view.Dot = Ui.Box(t, "SignalDot", 16, 13, 14, 14, T.Alarm, 7);
        view.Word = Ui.Text(t, "SignalWord", "", 38, 6, 190, 26, T.Heading, T.Alarm);
        Ui.Text(t, "SignalCaption", "Signal check", 38, 32, 190, 20, T.Caption, T.Muted);
        float right = width - 212;
        view.Reason = Ui.Text(t, "SignalReason", "", 200, 6, right, 26, T.Small, T.Ink);
        view.Advice = Ui.Text(t, "SignalAdvice", "", 200, 32, right, 20, T.Small - 1, T.Warm);
        view.Reason.Ellipsis = view.Advice.Ellipsis = true;
        return view;
    }

    protected override void OnUpdate() => Show(SensorManager.CurrentSignal);

    public void Show(SignalRating r)
    {
        if (ReferenceEquals(r, Shown)) return;
        Shown = r;
        var color = ColorOf(r);
        if (Dot != null) Dot.Color = color;
        if (Word != null)
        {
            Word.Text = r.Word;
            Word.Color = color;
        }
        if (Reason != null) Reason.Text = r.Reason;
        if (Advice != null)
        {
            Advice.Text = r.IsGood ? "ready to train" : r.Advice;
            Advice.Color = r.IsGood ? T.Muted : T.Warm;
        }
    }
}
