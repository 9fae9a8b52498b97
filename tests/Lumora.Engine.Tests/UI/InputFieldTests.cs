/*
 * Drives a text input field through simulated mouse, keyboard and clipboard, and checks its text,
 * caret, focus, events and visible window. Field builds a canvas with a single field, a click
 * gives it focus, and Run plays a list of script steps, passing modifier combinations on to Chord.
 * Frames have to run after input is queued, because the tests read the field only once the engine
 * has processed it. The click positions depend on the field's place on the canvas and on a
 * character width of 12.1 px.
 */
using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class InputFieldTests
{
    // The field covers canvas x 100..400, y 100..140; its text area starts at x 112 (22 px type: 12.1 px a character).
    static (HeadlessHost Host, InputField Field) Field(string text, InputContentType type = InputContentType.Standard, int limit = 0)
    {
        InputField field = null!;
        var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            field = UiFactory.InputField(canvas.Transform, "Field", text, "Type here", type).At(100, 100, 300, 40);
            // A limit of 0 means no limit: the cases with 0 type and paste freely.
            field.CharacterLimit = limit;
        });
        return (host, field);
    }

    /// <summary>Runs a small script: "type:..." types, "paste:..." pastes with Ctrl+V, "^K" is Ctrl+K, "+K" is Shift+K, "K" a key.</summary>
    static void Run(HeadlessHost host, params string[] steps)
    {
        // Steps are matched by prefix first, then by their first character, and anything else must
        // be a key name. An empty step would throw on step[0], and a misspelt key makes Enum.Parse
        // throw, so a faulty script fails loudly.
        foreach (var step in steps)
        {
            // The whole string is queued at once and handled in a single frame, so it is the field
            // that has to take the characters one after another.
            if (step.StartsWith("type:")) { host.Input.Type(step[5..]); host.RunFrame(); continue; }
            if (step.StartsWith("paste:"))
            {
                // The clipboard must be filled before the chord, since the field reads it when the
                // paste key arrives.
                host.Input.Clipboard = step[6..];
                Chord(host, Key.LeftControl, Key.V);
                continue;
            }
            if (step[0] == '^') { Chord(host, Key.LeftControl, Enum.Parse<Key>(step[1..])); continue; }
            if (step[0] == '+') { Chord(host, Key.LeftShift, Enum.Parse<Key>(step[1..])); continue; }
            host.Input.Tap(Enum.Parse<Key>(step));
            host.RunFrames(2);
        }
    }

    static void Chord(HeadlessHost host, Key modifier, Key key)
    {
        // The modifier goes down before the key and stays down over both frames, so the tap is
        // seen as a combination. Its release is queued without a frame of its own and takes effect
        // in the next one that runs.
        host.Input.Press(modifier);
        host.Input.Tap(key);
        host.RunFrames(2);
        host.Input.Release(modifier);
    }

    /// <summary>
    /// Examples: "hello" and "world" join to ten characters and are cut to "hellowor" at limit 8.
    /// From "-1.5,2a" the comma is refused as a second separator and the "a" as no digit, leaving
    /// "-1.52". In "hello world" Ctrl+Left puts the caret at 6, and typing "big " moves it to 10. A
    /// refused "x" must not delete the selected "42", which the following "7" then replaces.
    /// </summary>
    public static TheoryData<string, InputContentType, int, string, string[], string, int> Edits => new()
    {
        // name, content type, limit, text before, script (after a click at the field's right end), text after, caret after
        { "typing appends", InputContentType.Standard, 0, "", ["type:abc"], "abc", 3 },
        { "backspace after moving left", InputContentType.Standard, 0, "abc", ["Left", "Left", "Backspace"], "bc", 0 },
        { "backspace at the start does nothing", InputContentType.Standard, 0, "abc", ["Home", "Backspace"], "abc", 0 },
        { "delete at the end does nothing", InputContentType.Standard, 0, "abc", ["Delete"], "abc", 3 },
        { "delete after home", InputContentType.Standard, 0, "abc", ["Home", "Delete"], "bc", 0 },
        { "typing replaces a shift selection", InputContentType.Standard, 0, "abcd", ["+Left", "+Left", "type:X"], "abX", 3 },
        { "select all then type", InputContentType.Standard, 0, "abc", ["^A", "type:z"], "z", 1 },
        { "backspace removes a selection made with home", InputContentType.Standard, 0, "abc", ["+Home", "Backspace"], "", 0 },
        { "paste at the caret", InputContentType.Standard, 0, "ab", ["Home", "paste:xy"], "xyab", 2 },
        { "paste drops line breaks and stops at the limit", InputContentType.Standard, 8, "", ["paste:hello\nworld"], "hellowor", 8 },
        { "typing stops at the limit", InputContentType.Standard, 3, "", ["type:abcdef"], "abc", 3 },
        { "ctrl+backspace removes a word", InputContentType.Standard, 0, "hello world", ["^Backspace"], "hello ", 6 },
        { "ctrl+left jumps a word", InputContentType.Standard, 0, "hello world", ["^Left", "type:big "], "hello big world", 10 },
        { "decimal keeps digits, a leading minus and one separator", InputContentType.DecimalNumber, 0, "", ["type:-1.5,2a"], "-1.52", 5 },
        { "decimal takes a comma as the separator", InputContentType.DecimalNumber, 0, "", ["type:0,5"], "0,5", 3 },
        { "a minus only goes first", InputContentType.DecimalNumber, 0, "12", ["type:-", "Home", "type:-"], "-12", 1 },
        { "nothing goes before a leading minus", InputContentType.DecimalNumber, 0, "-5", ["Home", "type:3"], "-5", 0 },
        { "integer refuses a separator", InputContentType.IntegerNumber, 0, "", ["type:12.5"], "125", 3 },
        { "a refused character keeps the selection", InputContentType.IntegerNumber, 0, "42", ["^A", "type:x", "type:7"], "7", 1 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Editing_keys_change_text_and_caret(string name, InputContentType type, int limit, string before, string[] script, string after, int caret)
    {
        var (host, field) = Field(before, type, limit);
        using var _ = host;
        // Far to the right of the texts used here, so the caret lands after the last character:
        // even "hello world" ends near x 245.
        host.ClickAt(395, 120);
        Assert.True(field.IsFocused, name);
        Run(host, script);
        Assert.Equal(after, field.Text);
        Assert.Equal(caret, field.CaretPosition);
    }

    [Fact]
    public void Focus_comes_with_a_click_and_goes_with_return_or_a_click_elsewhere()
    {
        var (host, field) = Field("abcdef");
        using var _ = host;
        // The listeners collect the whole text handed to them, in order, across all the edits
        // below.
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);

        // Nothing has been clicked yet, so the typed characters must not reach the field.
        host.Input.Type("zz");
        host.RunFrame();
        Assert.Equal("abcdef", field.Text);

        // The click puts the caret at the nearest character boundary: x 141 is 2.4 characters in.
        host.ClickAt(141, 120);
        Assert.True(field.IsFocused);
        Assert.True(host.Engine.Ui.IsEditingText);
        // (141 - 112) / 12.1 is 2.4, which rounds to boundary 2, between "b" and "c".
        Assert.Equal(2, field.CaretPosition);
        // Two separate steps run in separate frames and raise one change event each.
        Run(host, "type:X", "type:Y");
        Assert.Equal(["abXcdef", "abXYcdef"], changes);

        Run(host, "Return");
        Assert.False(field.IsFocused);
        // Return ends the edit and reports the final text once, not once per change.
        Assert.Equal(["abXYcdef"], ends);
        Run(host, "type:q");
        Assert.Equal("abXYcdef", field.Text);

        host.ClickAt(395, 120);
        Run(host, "type:!");
        // A spot on the canvas outside the field: it ends the edit, reports it, and leaves nothing
        // selected.
        host.ClickAt(800, 500);
        Assert.False(field.IsFocused);
        Assert.Null(host.Engine.Ui.Selected);
        Assert.Equal(["abXYcdef", "abXYcdef!"], ends);

        // Escape gives back the text the edit started with.
        host.ClickAt(395, 120);
        // This edit began with "abXYcdef!", so Escape goes back to that text and not to the one
        // the field was built with.
        Run(host, "type:???", "Escape");
        Assert.Equal("abXYcdef!", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Long_text_scrolls_to_keep_the_caret_in_view_and_the_placeholder_shows_when_empty()
    {
        var (host, field) = Field("");
        using var _ = host;
        Assert.True(field.Placeholder!.Visible);
        host.ClickAt(395, 120);
        // The letters run a to z and then a to n. The first 22 and the last 22 differ, so the
        // comparisons show which end of the text is in view.
        var typed = string.Concat(Enumerable.Range(0, 40).Select(i => (char)('a' + i % 26)));
        Run(host, "type:" + typed);
        Assert.False(field.Placeholder.Visible);
        // 276 px of room holds 22 characters of 12.1 px: the window ends at the caret.
        Assert.Equal(typed[^22..], field.TextComponent!.Text);
        Run(host, "Home");
        // With the caret at the start the window moves back to the beginning, while the field's
        // own text keeps all 40 characters.
        Assert.Equal(typed[..22], field.TextComponent.Text);
        Assert.Equal(typed, field.Text);
    }

    [Fact]
    public void A_held_backspace_repeats()
    {
        var (host, field) = Field("0123456789");
        using var _ = host;
        host.ClickAt(395, 120);
        // Pressed and not tapped: the key has to stay down over the timed runs below.
        host.Input.Press(Key.Backspace);
        host.RunSeconds(0.3);
        // Only the press itself has deleted a character; the repeat must not have begun after 0.3
        // seconds.
        Assert.Equal("012345678", field.Text);
        host.RunSeconds(0.4);
        host.Input.Release(Key.Backspace);
        host.RunFrame();
        // Six characters or fewer means at least three repeats in the further 0.4 seconds. At
        // least one must remain, so a repeat that is far too fast fails too.
        Assert.True(field.Text.Length is > 0 and < 7, field.Text);
    }
}
