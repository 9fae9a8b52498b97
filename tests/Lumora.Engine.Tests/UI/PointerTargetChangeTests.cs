/*
 * Checks that the interface keeps its hover result while nothing changes and finds a new one as
 * soon as something does. Build sets up two overlapping targets with the pointer resting on the
 * front one. The tests then run idle frames and compare the hit test counter, or change one thing
 * under the resting pointer, run a single frame and look at what is hovered or interactable.
 */
using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

/// <summary>What the pointer is over is looked for again only when the pointer or the targets changed.</summary>
public class PointerTargetChangeTests
{
    /// <summary>A back panel at (100, 100) 400x300 and a front button over its middle at (200, 150) 200x100; the pointer rests on the button.</summary>
    public sealed record Screen(HeadlessHost Host, UiImage Back, Button Front)
    {
        /// <summary>
        /// A running total, so tests compare it before and after.
        /// </summary>
        public int Tests => Host.Engine.Ui.HitTestCount;
        public GameObject? Hovered => Host.Engine.Ui.Hovered;
    }

    static Screen Build()
    {
        UiImage back = null!;
        Button front = null!;
        var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            back = UiFactory.Image(canvas.Transform, "Back", Color.Gray).At(100, 100, 400, 300);
            front = UiFactory.Button(canvas.Transform, "Front", "Go").At(200, 150, 200, 100);
        });
        // (300, 200) is the button's centre and lies on the back panel too. The frames that follow
        // let the hover settle before a test takes its first reading.
        host.Input.PointerPosition = new Vector2(300, 200);
        host.RunFrames(2);
        return new Screen(host, back, front);
    }

    [Fact]
    public void A_resting_pointer_is_not_looked_for_again_until_it_moves()
    {
        var f = Build();
        using var _ = f.Host;
        Assert.Same(f.Front.GameObject, f.Hovered);
        int before = f.Tests;
        f.Host.RunFrames(20);
        Assert.Equal(before, f.Tests);
        // Still on the back panel, but left of and above the button, which begins at (200, 150).
        f.Host.Input.PointerPosition = new Vector2(150, 120);
        f.Host.RunFrame();
        Assert.Same(f.Back.GameObject, f.Hovered);
    }

    /// <summary>
    /// Each change is made between frames without moving the pointer, and the last value is the
    /// name of the object then hovered, null for none. Moving the button by 300 puts it at x 500 to
    /// 700, clear of the pointer. Turning it works because it does not turn about its centre: there
    /// it would still cover the pointer. The new panel covers x 250 to 350 and y 180 to 230, and
    /// wins as the later sibling.
    /// </summary>
    public static TheoryData<string, Action<Screen>, string?> Changes => new()
    {
        { "the button stops catching the pointer", f => f.Front.GetComponent<UiImage>()!.RaycastTarget = false, "Back" },
        { "the button is hidden", f => f.Front.GetComponent<UiImage>()!.Visible = false, "Back" },
        { "the button is switched off", f => f.Front.GameObject.SetActive(false), "Back" },
        { "the button's group lets the pointer through", f => f.Front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false, "Back" },
        { "the button moves away", f => f.Front.RectTransform.AnchoredPosition += new Vector2(300, 0), "Back" },
        { "the button turns away", f => f.Front.Transform.LocalEulerAngles = new Vector3(0, 0, 90), "Back" },
        { "the back panel is destroyed and the button moves away", f =>
            {
                f.Host.Engine.Destroy(f.Back.GameObject);
                f.Front.RectTransform.AnchoredPosition += new Vector2(300, 0);
            }, null },
        { "a new panel is put over the button", f => UiFactory.Image(f.Back.Transform.Parent!, "Cover", Color.Black).At(250, 180, 100, 50), "Cover" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_under_a_resting_pointer_is_found_in_the_next_frame(string name, Action<Screen> change, string? expected)
    {
        var f = Build();
        using var _ = f.Host;
        change(f);
        f.Host.RunFrame();
        // When nothing is hovered the name is null, which equals an expected null.
        Assert.True(expected == f.Hovered?.Name, $"{name}: over {f.Hovered?.Name ?? "nothing"}, expected {expected ?? "nothing"}");
    }

    [Fact]
    public void A_group_made_non_interactable_under_a_resting_pointer_disables_its_controls()
    {
        var f = Build();
        using var _ = f.Host;
        Assert.True(f.Front.IsInteractable);
        f.Front.GameObject.AddComponent<CanvasGroup>();
        // The frame lets the new group settle first, so that the change of Interactable is the one
        // thing left for the next frame to notice.
        f.Host.RunFrame();
        f.Front.GetComponent<CanvasGroup>()!.Interactable = false;
        f.Host.RunFrame();
        Assert.False(f.Front.IsInteractable);
    }
}
