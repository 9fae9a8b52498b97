/*
 * Lays out the Listen screen in code: camera and backdrop, the session object, a header, then two
 * columns in a flow. The session is created before the controls because the buttons call its
 * methods and the changing texts are stored in its fields. Those texts start empty, so what they
 * say is not decided here. The number of option rows comes from ListenSession and most of their
 * captions from ListenOptions, so the three have to agree.
 */
using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Global.Ui;

namespace Listen;

/// <summary>
/// Builds "Listen": on the left what whoever watches wants to see (the score, the time left, the
/// rewards heard, the signal check), on the right the choices and the start; one under the other in
/// a tall window.
/// </summary>
public static class ListenScene
{
    /// <summary>
    /// ListenModule registers the scene and starts its script under this same name.
    /// </summary>
    public const string Name = "Listen";
    const float Margin = 40, ColumnW = 580, RowH = 56;
    static readonly Theme T = Theme.Panel;
    static readonly Color Deep = Color.Hex("#0d1822"), Deeper = Color.Hex("#081017");

    public static void Build(Scene scene)
    {
        scene.Host.Screen.FitsWindow = true;
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Background = Deep;
        var c = Canvas(scene, "Canvas");
        var bg = Image(c, "Background", Art.LinearGradient(8, 256, Deep, Deeper, name: "listen-backdrop"), Color.White);
        bg.RectTransform.Stretch();
        // The backdrop covers the whole canvas, so it is kept out of pointer hits.
        bg.RaycastTarget = false;

        // The module's script finds the session by this object name, so both must use the
        // constant.
        var go = scene.CreateObject(ListenSession.ObjectName);
        var session = go.AddComponent<ListenSession>();
        session.Player = go.AddComponent<SoundscapePlayer>();

        Text(c, "Brand", "LUMORA", Margin, 26, 300, 22, T.Small + 1, T.Accent);
        Text(c, "Title", "Listen", Margin, 46, 600, 40, T.Title);
        Text(c, "Subtitle", "Feedback to follow with your eyes closed: the sound follows your score.", Margin, 86, 900, 24, T.Small + 1, T.Muted);
        // The zero position is only a start: AtEdge then ties the button to the top right corner,
        // 40 in and 34 down, so it follows the window's width.
        AtEdge(Button(c, "BackButton", "Back", 0, 0, 110, 44, session.Leave, T.Calm, T.Body).GetComponent<RectTransform>()!,
            Edge.TopRight, new Vector2(-Margin, -34), new Vector2(110, 44));

        // Starts at 118, just under the subtitle, which ends at 86 + 24 = 110.
        var body = Flow(c, "Body", 118, Margin, rowSpacing: Margin);
        var now = Column(body, "Now", ColumnW);
        var card = Ui.Card(now, "ScoreCard", 300).Transform;
        Text(card, "ScoreCaption", "Progress score", 24, 18, 300, 24, T.Small, T.Muted);
        // The texts in this card are 580 - 48 = 532 wide, which leaves 24 on each side. The last
        // one ends at 246 + 40 = 286, inside the card's height of 300.
        session.ScoreText = Text(card, "Score", "", 24, 44, ColumnW - 48, 120, 96, T.Ink, Alignment.MiddleCenter);
        session.TimerText = Text(card, ListenSession.TimerName, "", 24, 170, ColumnW - 48, 40, 30, T.Accent, Alignment.MiddleCenter);
        session.RewardsText = Text(card, "Rewards", "", 24, 212, ColumnW - 48, 28, T.Body, T.Muted, Alignment.MiddleCenter);
        session.StatusText = Text(card, "Status", "", 24, 246, ColumnW - 48, 40, T.Small, T.Faint, Alignment.MiddleCenter, wrap: true);
        SignalView.Build(now, ColumnW);

        var settings = Column(body, "Settings", ColumnW, 10);
        for (int row = 0; row < ListenSession.RowCount; row++)
        {
            // Each arrow's handler needs its own copy: a for loop has one variable for all its
            // rounds, so without this every arrow would pass RowCount to ChangeRow after the loop.
            int r = row;
            var item = Ui.Card(settings, "Option_" + row, RowH);
            item.CornerRadius = 12;
            session.RowCards[row] = item;
            // The games row gets its caption here and does not look in RowNames, which has five
            // entries; any other row needs an index from 0 to 4.
            string caption = row == ListenSession.GamesRow ? "Also under every game" : ListenOptions.RowNames[row];
            Text(item.Transform, "Name", caption, 20, 0, 260, RowH, T.Body, T.Ink);
            // The arrows and the value keep to the card's right edge, however wide the column is.
            var less = Button(item.Transform, "Less", "<", 0, 0, 36, 36, () => session.ChangeRow(r, -1), T.Calm, T.Body);
            // Measured from the card's right edge, the right arrow covers 12 to 48, the value 58
            // to 218 and the left arrow 224 to 260. A change to one width means moving the pieces
            // to its left.
            AtEdge(less.GetComponent<RectTransform>()!, Edge.Right, new Vector2(-224, 0), new Vector2(36, 36));
            session.RowValues[row] = Text(item.Transform, "Value", "", 0, 0, 160, RowH, T.Body, T.Accent, Alignment.MiddleCenter);
            AtEdge(session.RowValues[row]!.RectTransform, Edge.Right, new Vector2(-58, 0), new Vector2(160, RowH));
            var more = Button(item.Transform, "More", ">", 0, 0, 36, 36, () => session.ChangeRow(r, 1), T.Calm, T.Body);
            AtEdge(more.GetComponent<RectTransform>()!, Edge.Right, new Vector2(-12, 0), new Vector2(36, 36));
        }
        var start = Ui.Button(settings, "StartButton", "Start listening", 60, session.Begin, T.AccentDeep, 24);
        // The session gets the button's label, so the caption can change without building the
        // button again.
        session.StartLabel = start.GetComponent<UiTextHolder>()!.Label;
        var keys = Item(settings, "KeysRow", height: 24);
        var hint = Text(keys, "Keys", "Up/Down choose  ·  Left/Right change  ·  Return start  ·  Esc end  ·  Backspace back", T.Caption, T.Faint, Alignment.MiddleCenter);
        hint.RectTransform.Stretch();
    }
}
