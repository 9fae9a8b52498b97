/*
 * Keeps an editable string with a caret and a selection anchor, and shows the stretch of it that
 * fits the text component. Pointer and per-frame key handlers change that state, and edits that
 * alter the string raise the change event after text and caret agree. Before layout, the field
 * measures the string, scrolls its window to the caret and hands the visible slice to the text
 * component. A child graphic then calls back into the field to paint the selection and caret,
 * using the same measured widths and window start as pointer hit testing.
 */
using System.Numerics;
using System.Text;

namespace Lumora.Engine.UI;

public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
    /// <summary>Digits, an optional leading minus and one decimal separator ('.' or ',').</summary>
    DecimalNumber,
}

/// <summary>
/// A one-line text field. A click focuses it and puts the caret under the pointer; typing, Backspace,
/// Delete, Home, End, Left and Right (with Shift to select, Ctrl for whole words), Ctrl+A and Ctrl+V
/// edit it; dragging selects. Return (or a press elsewhere) ends the edit and raises
/// <see cref="OnEndEdit"/>; Escape restores the text the edit started with. Every change raises
/// <see cref="OnValueChanged"/>. Text longer than the field scrolls so the caret stays in view.
/// </summary>
public class InputField : Selectable, IDragHandler, IUpdateSelectedHandler
{
    /// <summary>
    /// A held key acts at once, again after 0.45, and then every 0.035, on the clock that Now
    /// reads.
    /// </summary>
    const float RepeatDelay = 0.45f, RepeatInterval = 0.035f, BlinkPeriod = 1.0f;

    string text = "";
    /// <summary>
    /// Both are positions between characters, from 0 to text.Length. The selection lies between
    /// them, and equal values mean there is none: in "hello", anchor 1 and caret 3 select "el".
    /// </summary>
    int caret, anchor;
    bool focused;
    string originalText = "";
    /// <summary>
    /// Index of the first character on display. BeforeLayout settles it; IndexAt and DrawCaret
    /// subtract the width hidden before it.
    /// </summary>
    int drawStart;
    double lastChange;
    Key repeatKey;
    double repeatAt;
    GameObject? caretObject;
    // Width of text[0..i] for every i, for the current text and font.
    float[] prefix = new float[1];
    /// <summary>
    /// These four values are the cache key for prefix. The null text never equals the current one,
    /// so the first EnsurePrefix call with a text component measures.
    /// </summary>
    string? prefixText;
    Font? prefixFont;
    float prefixSize = -1, prefixSpacing;
    // What the text component shows (a window of the text).
    string? shownFor;
    int shownStart = -1, shownEnd = -1;

    public UiText? TextComponent { get; set; }
    public UiText? Placeholder { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public Color CaretColor { get; set; } = new(0.95f, 0.96f, 0.98f, 1f);
    public Color SelectionColor { get; set; } = new(0.4f, 0.62f, 1f, 0.4f);
    /// <summary>Caret width in reference pixels.</summary>
    public float CaretWidth { get; set; } = 2f;

    public bool IsFocused => focused;
    /// <summary>
    /// Setting the caret also moves the anchor, so it drops any selection.
    /// </summary>
    public int CaretPosition { get => caret; set { caret = Math.Clamp(value, 0, text.Length); anchor = caret; Touch(); } }
    public int SelectionAnchor => anchor;
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public string SelectedText => text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    public string Text
    {
        get => text;
        set
        {
            // Only the length limit applies to text set from code; the content type is checked in
            // Insert alone.
            var v = Limit(value ?? "");
            if (string.Equals(v, text, StringComparison.Ordinal)) return;
            text = v;
            // Clamping comes before the event, so handlers never see a caret past the end of the
            // new text.
            ClampCaret();
            OnValueChanged.Invoke(text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        text = Limit(value ?? "");
        ClampCaret();
    }

    string Limit(string s) => CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;

    void ClampCaret()
    {
        // Each end is clamped on its own, so part of a selection can survive: anchor 1 and caret 5
        // become 1 and 3 when the text shrinks to three characters.
        caret = Math.Clamp(caret, 0, text.Length);
        anchor = Math.Clamp(anchor, 0, text.Length);
    }

    double Now => Host.Time.UnscaledSinceStart;
    void Touch() => lastChange = Host.Time.UnscaledSinceStart;

    /// <summary>Starts editing (the host selects the field too).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable) return;
        // OnSelect calls this method too. If selecting runs it at once, the nested call does the
        // setup and this one stops at the focused check, so originalText is stored once per edit.
        if (Host.Ui.Selected != GameObject) Host.Ui.SetSelected(GameObject);
        if (focused) return;
        focused = true;
        originalText = text;
        caret = anchor = text.Length;
        Touch();
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before the event is raised, so a further call, such as the one from OnDeselect,
        // returns early and OnEndEdit fires once per edit.
        focused = false;
        anchor = caret;
        drawStart = 0;
        repeatKey = Key.None;
        OnEndEdit.Invoke(text);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        ActivateInputField();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable) return;
        ActivateInputField();
        // Runs after activation, which puts the caret and anchor at the end of the text. A
        // Shift-press on an unfocused field therefore selects from the pointer to the end.
        int at = IndexAt(e.Position);
        bool shift = e.Input.GetKey(Key.LeftShift) || e.Input.GetKey(Key.RightShift);
        caret = at;
        if (!shift) anchor = at;
        Touch();
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!focused) return;
        // The anchor stays where the press left it, so the selection grows or shrinks from there.
        caret = IndexAt(e.Position);
        Touch();
    }

    // ---------------------------------------------------------------- keyboard

    void IUpdateSelectedHandler.OnUpdateSelected(PointerEventData e)
    {
        if (!focused) return;
        // A field made non-interactable during an edit keeps the text typed so far and still
        // raises OnEndEdit.
        if (!IsInteractable) { DeactivateInputField(); return; }
        var input = e.Input;
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);

        if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter))
        {
            DeactivateInputField();
            Host.Ui.SetSelected(null);
            return;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            // Goes through the property, so listeners get OnValueChanged if the text differs, and
            // then OnEndEdit with the restored text.
            Text = originalText;
            caret = anchor = text.Length;
            DeactivateInputField();
            Host.Ui.SetSelected(null);
            return;
        }
        if (ctrl && input.GetKeyDown(Key.A)) { anchor = 0; caret = text.Length; Touch(); }
        if (ctrl && input.GetKeyDown(Key.V) && !string.IsNullOrEmpty(input.Clipboard)) Insert(input.Clipboard);

        Repeatable(input, Key.Backspace, ctrl, shift);
        Repeatable(input, Key.Delete, ctrl, shift);
        Repeatable(input, Key.Left, ctrl, shift);
        Repeatable(input, Key.Right, ctrl, shift);
        if (input.GetKeyDown(Key.Home)) MoveTo(0, shift);
        if (input.GetKeyDown(Key.End)) MoveTo(text.Length, shift);

        var typed = input.Typed;
        // With Ctrl held, typed characters are ignored, so a shortcut such as Ctrl+A cannot also
        // insert its letter.
        if (!ctrl)
        {
            for (int i = 0; i < typed.Count; i++)
            {
                char c = typed[i];
                if (char.IsControl(c)) continue;
                InsertChar(c);
            }
        }
    }

    /// <summary>Acts on a key when pressed, and again at a steady rate while it is held.</summary>
    void Repeatable(Input input, Key k, bool ctrl, bool shift)
    {
        if (input.GetKeyDown(k))
        {
            repeatKey = k;
            repeatAt = Now + RepeatDelay;
            Act(k, ctrl, shift);
            return;
        }
        // One key repeats at a time: pressing another repeatable key takes over repeatKey, and the
        // earlier one stops even while held.
        if (repeatKey != k) return;
        if (!input.GetKey(k)) { repeatKey = Key.None; return; }
        // Loops to catch up after a long frame. If Now is 0.1 past repeatAt, the key acts three
        // times (at 0, 0.035 and 0.07) and the next repeat stays on schedule.
        while (Now >= repeatAt)
        {
            Act(k, ctrl, shift);
            repeatAt += RepeatInterval;
        }
    }

    void Act(Key k, bool ctrl, bool shift)
    {
        switch (k)
        {
            case Key.Backspace:
                if (caret != anchor) DeleteSelection();
                else if (caret > 0) Remove(ctrl ? WordStart(caret) : caret - 1, caret);
                break;
            case Key.Delete:
                if (caret != anchor) DeleteSelection();
                else if (caret < text.Length) Remove(caret, ctrl ? WordEnd(caret) : caret + 1);
                break;
            case Key.Left:
                // Without Shift, an arrow key only collapses the selection to its near edge; it
                // does not also step, even with Ctrl.
                if (caret != anchor && !shift) MoveTo(SelectionStart, false);
                else MoveTo(ctrl ? WordStart(caret) : caret - 1, shift);
                break;
            case Key.Right:
                if (caret != anchor && !shift) MoveTo(SelectionEnd, false);
                else MoveTo(ctrl ? WordEnd(caret) : caret + 1, shift);
                break;
        }
    }

    void MoveTo(int index, bool extend)
    {
        // The clamp lets Act pass caret - 1 or caret + 1 without checking the ends of the text.
        caret = Math.Clamp(index, 0, text.Length);
        if (!extend) anchor = caret;
        Touch();
    }

    int WordStart(int from)
    {
        // Skips whitespace first, then the word before it: in "one two  ", starting from 9 gives 7
        // and then 4.
        int i = from;
        while (i > 0 && char.IsWhiteSpace(text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(text[i - 1])) i--;
        return i;
    }

    int WordEnd(int from)
    {
        // Mirrors WordStart: in "one two", starting from 3 skips the space to 4 and stops at 7,
        // the end of the word.
        int i = from;
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
        return i;
    }

    void Remove(int from, int to)
    {
        // An empty range changes nothing and raises no event.
        if (to <= from) return;
        text = text.Remove(from, to - from);
        caret = anchor = from;
        Touch();
        OnValueChanged.Invoke(text);
    }

    void DeleteSelection() => Remove(SelectionStart, SelectionEnd);

    /// <summary>Inserts text at the caret (over the selection), keeping only what the content type and limit allow.</summary>
    public void Insert(string s)
    {
        if (string.IsNullOrEmpty(s)) return;
        int selStart = SelectionStart, selEnd = SelectionEnd;
        var sb = new StringBuilder(text.Length + s.Length);
        sb.Append(text, 0, selStart);
        int at = selStart;
        // The selected part is left out of both head and rest, so the limit and the content check
        // see the text as if it were already deleted.
        string rest = text[selEnd..];
        foreach (var c in s)
        {
            if (char.IsControl(c)) continue;
            // Counts the text after the caret as well. With a limit of 5 and "el" selected in
            // "hello", inserting "abc" takes "a" and "b", then stops at "hablo".
            if (CharacterLimit > 0 && sb.Length + rest.Length >= CharacterLimit) break;
            // A refused character is skipped and the rest still tried, so pasting "1a2" into an
            // integer field inserts "12".
            if (!Accepts(c, at, sb, rest)) continue;
            sb.Append(c);
            at++;
        }
        // Nothing allowed in: the text and the selection stay as they were.
        if (at == selStart) return;
        sb.Append(rest);
        text = sb.ToString();
        caret = anchor = at;
        Touch();
        OnValueChanged.Invoke(text);
    }

    void InsertChar(char c) => Insert(c.ToString());

    /// <summary>Whether a character may go at <paramref name="at"/>, with <paramref name="head"/> before it and <paramref name="tail"/> after it.</summary>
    bool Accepts(char c, int at, StringBuilder head, string tail)
    {
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
            case InputContentType.DecimalNumber:
                bool tailStartsWithMinus = tail.Length > 0 && tail[0] == '-';
                // A minus fits only at the very start, and only if none follows: "5" can become
                // "-5", but "-5" takes no second one.
                if (c == '-') return at == 0 && !tailStartsWithMinus && !Contains(head, '-');
                // Nothing goes in front of a leading minus.
                if (at == 0 && tailStartsWithMinus) return false;
                if (c >= '0' && c <= '9') return true;
                // Either separator blocks both, on both sides of the caret, so "1.5" accepts
                // neither '.' nor ','.
                if (ContentType == InputContentType.DecimalNumber && (c == '.' || c == ','))
                    return !Contains(head, '.') && !Contains(head, ',') && !tail.Contains('.') && !tail.Contains(',');
                return false;
            default:
                return !char.IsControl(c);
        }
    }

    static bool Contains(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++) if (sb[i] == c) return true;
        return false;
    }

    // ---------------------------------------------------------------- display

    UiText? Shown => TextComponent;

    void EnsurePrefix()
    {
        var t = Shown;
        if (t == null) return;
        var font = t.EffectiveFont;
        if (string.Equals(prefixText, text, StringComparison.Ordinal) && prefixFont == font && prefixSize == t.FontSize && prefixSpacing == t.CharacterSpacing) return;
        // The array only grows, so entries beyond text.Length may be left from a longer text and
        // must not be read.
        if (prefix.Length < text.Length + 1) prefix = new float[text.Length + 1];
        var backend = Host.Platform.Renderer;
        prefix[0] = 0;
        for (int i = 1; i <= text.Length; i++)
            prefix[i] = backend.MeasureText(font, text[..i], t.FontSize, t.CharacterSpacing).X;
        prefixText = text; prefixFont = font; prefixSize = t.FontSize; prefixSpacing = t.CharacterSpacing;
    }

    float VisibleWidth => Shown?.RectTransform.Rect.Width ?? 0;

    internal override void BeforeLayout()
    {
        // The caret object is made on first use and again if it was destroyed. It stretches over
        // the field and goes first among the siblings.
        if (caretObject == null || caretObject.IsDestroyed)
        {
            caretObject = new GameObject(PartNames.InputCaret, Transform);
            caretObject.AddComponent<RectTransform>().Stretch();
            caretObject.AddComponent<InputCaret>().Owner = this;
            caretObject.Transform.SetAsFirstSibling();
        }
        if (Placeholder != null) Placeholder.Visible = text.Length == 0;
        var t = Shown;
        if (t == null) return;
        t.Wrap = false;
        EnsurePrefix();
        // Must precede the window code below, which uses caret as an index into prefix.
        ClampCaret();
        float w = VisibleWidth;
        int len = text.Length;
        if (!focused || w <= 0 || prefix[len] <= w) drawStart = 0;
        else
        {
            // Scrolls only as far as needed. With characters 10 wide, a width of 35 and the caret
            // at the end of eight, the start moves from 0 to 5; after two are deleted there, it
            // drops back to 3.
            if (caret < drawStart) drawStart = caret;
            while (drawStart < caret && prefix[caret] - prefix[drawStart] > w) drawStart++;
            // Use the room at the end after deleting there.
            while (drawStart > 0 && prefix[len] - prefix[drawStart - 1] <= w) drawStart--;
        }
        // The window ends at the last character that fits whole. With no usable width, the whole
        // text is passed on.
        int drawEnd = drawStart;
        if (w <= 0) drawEnd = len;
        else while (drawEnd < len && prefix[drawEnd + 1] - prefix[drawStart] <= w) drawEnd++;
        // Writes to the text component only when the string instance or the window changed. Edits
        // build a new string, so comparing references is enough to notice them.
        if (!ReferenceEquals(shownFor, text) || shownStart != drawStart || shownEnd != drawEnd)
        {
            t.Text = drawStart == 0 && drawEnd == len ? text : text.Substring(drawStart, drawEnd - drawStart);
            shownFor = text; shownStart = drawStart; shownEnd = drawEnd;
        }
    }

    /// <summary>The caret index nearest to a canvas point.</summary>
    int IndexAt(Vector2 canvasPoint)
    {
        var t = Shown;
        if (t == null) return text.Length;
        EnsurePrefix();
        if (!t.RectTransform.TryCanvasToLocal(canvasPoint, out var local)) return caret;
        // Converts the pointer to a distance from the start of the whole text by adding the width
        // scrolled out of view.
        float x = local.X - t.LineOrigin(0).X + prefix[Math.Min(drawStart, text.Length)];
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i <= text.Length; i++)
        {
            float d = MathF.Abs(prefix[i] - x);
            // The strict comparison gives ties to the lower index: with edges at 0, 10 and 20, x =
            // 15 yields 1.
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    internal void DrawCaret(UiDrawContext ctx)
    {
        var t = Shown;
        if (!focused || t == null || !t.IsActiveAndEnabled) return;
        // The text can change after BeforeLayout ran, so the widths are refreshed before they are
        // indexed.
        EnsurePrefix();
        ctx.Matrix = t.RectTransform.LocalToCanvas;
        var origin = t.LineOrigin(0);
        float h = t.RenderedFontSize * t.LineSpacing;
        float start = prefix[Math.Min(drawStart, text.Length)];
        var clip = t.RectTransform.Rect;
        // Clamping to the text's rectangle makes a selection that runs into scrolled-off text end
        // at the visible edge.
        float X(int i) => Math.Clamp(origin.X + prefix[i] - start, clip.XMin, clip.XMax);
        if (caret != anchor)
        {
            float x0 = X(SelectionStart), x1 = X(SelectionEnd);
            ctx.AddRect(new Rect(x0, origin.Y - h, x1 - x0, h), SelectionColor);
            ctx.Submit(null);
        }
        // The caret shows in the first half of each period. Touch restarts the period, so it stays
        // lit while the user types or moves.
        bool on = (Now - lastChange) % BlinkPeriod < BlinkPeriod / 2;
        if (on)
        {
            float x = X(caret);
            ctx.AddRect(new Rect(x - CaretWidth / 2, origin.Y - h, CaretWidth, h), CaretColor);
            ctx.Submit(null);
        }
    }
}

/// <summary>Draws an input field's selection and caret, behind its text.</summary>
internal sealed class InputCaret : Graphic
{
    public InputField? Owner;

    /// <summary>
    /// Keeps this graphic, which covers the whole field, from taking pointer hits meant for the
    /// field.
    /// </summary>
    public InputCaret() => RaycastTarget = false;

    protected override void OnDraw(UiDrawContext ctx) => Owner?.DrawCaret(ctx);
}
