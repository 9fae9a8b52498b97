using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.Flow;

/// <summary>The journey screen: totals per card and the two layouts.</summary>
public sealed class JourneyScreenTests : FlowTest
{
    MenuJourney Menu => Host.Engine.FindComponent<MenuJourney>()!;

    /// <summary>
    /// The status must match "completed" to the letter: in the second row "Completed" is left out,
    /// giving 2 and not 3. Points count whatever the status, so four incomplete missions still sum
    /// to 5 + 0 + 7 + 1 = 13.
    /// </summary>
    [Theory]
    [InlineData(new[] { "incomplete", "incomplete", "incomplete", "incomplete" }, new[] { 5, 0, 7, 1 }, "0", "13")]
    [InlineData(new[] { "completed", "Completed", "incomplete", "completed" }, new[] { 0, 0, 0, 0 }, "2", "0")]
    [InlineData(new[] { "completed", "completed", "completed", "completed" }, new[] { 10, 20, 30, 40 }, "4", "100")]
    public void A_card_counts_exactly_completed_missions_and_sums_the_points_of_all(string[] statuses, int[] points, string completed, string total)
    {
        for (int i = 0; i < 4; i++)
        {
            MissionAt(0, i).Status = statuses[i];
            MissionAt(0, i).Points = points[i];
        }
        Open(FlowScenes.MenuJourney);
        Assert.Equal(completed, Menu.AllProgressText[0]!.Text);
        Assert.Equal(total, Menu.AllPointsText[0]!.Text);
        Assert.Equal("Quiet Start", Menu.AllTitleText[0]!.Text);
    }

    [Fact]
    public void A_card_counts_the_missions_its_list_shows_and_its_points_never_wrap()
    {
        MissionAt(1, 0).Points = 3;
        // A mission filed under the third journey that says it belongs to the first: no list shows
        // it, so no card counts it (it once made "4 of 0 missions done").
        Missions(2).Clear();
        Missions(2).Add(new Mission(0, "", 0, "mission 1", "completed", 0, 0, 100));
        MissionAt(0, 0).Status = "completed";
        MissionAt(0, 0).Points = int.MaxValue;
        MissionAt(0, 1).Points = int.MaxValue;
        Open(FlowScenes.MenuJourney);
        Assert.Equal(["4294967294", "3", "0"], Menu.AllPointsText.Select(t => t!.Text));
        Assert.Equal(["1", "0", "0"], Menu.AllProgressText.Select(t => t!.Text));
        var captions = Host.Engine.FindComponents<UiText>().Where(t => t.GameObject.Name == "CompletedCaption").Select(t => t.Text);
        Assert.Equal(["of 4 missions done", "of 1 mission done", "of 0 missions done"], captions);
    }

    [Fact]
    public void Each_layout_switch_asked_twice_leaves_the_layout_of_the_first()
    {
        Open(FlowScenes.MenuJourney);
        var window = Menu.Window!;
        var rect = window.GetComponent<RectTransform>()!;
        var scroll = window.GetComponentInParent<ScrollRect>()!;

        // What a switch sets, read before the next layout (which may scroll the window within its view).
        void AssertSwitched(bool grade)
        {
            // The strip hangs from the middle of the view's left edge, the list from its top across.
            Assert.Equal(grade ? new Vector2(0, 0.5f) : new Vector2(0, 1), rect.AnchorMin);
            Assert.Equal(grade ? new Vector2(0, 0.5f) : new Vector2(1, 1), rect.AnchorMax);
        }

        void AssertLayout(bool grade)
        {
            Host.RunFrame();
            Assert.Equal(grade ? 1 : 0, window.GetComponents<HorizontalLayoutGroup>().Length);
            Assert.Equal(grade ? 0 : 1, window.GetComponents<VerticalLayoutGroup>().Length);
            Assert.Equal(grade, scroll.Horizontal);
            Assert.Equal(!grade, scroll.Vertical);
            Assert.Same(grade ? FlowArt.GradeOn : FlowArt.GradeOff, Menu.GradeButtonImg!.Sprite);
            Assert.Same(grade ? FlowArt.ListOff : FlowArt.ListOn, Menu.ListButtonImg!.Sprite);
            var group = window.GetComponent<HorizontalOrVerticalLayoutGroup>()!;
        }

        AssertLayout(grade: false);
        Menu.GradeGroupLayout();
        AssertSwitched(grade: true);
        Menu.GradeGroupLayout();
        AssertSwitched(grade: true);
        AssertLayout(grade: true);
        Menu.ListGroupLayout();
        Menu.ListGroupLayout();
        AssertSwitched(grade: false);
        AssertLayout(grade: false);
        Press(Key.G);
        Press(Key.G);
        AssertLayout(grade: true);
    }

    // Below the 132 high header and a margin of 20, the list's cards are 270 high and 10 apart, as wide
    // as the window less 20 each side, however tall the window; the strip's are 400 wide, 10 apart, in
    // the middle of the 588 below the header: three of them fit a 1280 wide window without scrolling.
    [Theory]
    [InlineData(720, 1280, false, 20f, 152f, 680f, 0f, 280f)]
    [InlineData(1280, 720, false, 20f, 152f, 1240f, 0f, 280f)]
    [InlineData(1280, 720, true, 20f, 291f, 400f, 410f, 0f)]
    public void Cards_keep_their_size_in_either_layout_and_shape_of_window(int width, int height, bool strip, float x, float y, float w, float stepX, float stepY)
    {
        Host.Window.Size = new Vector2(width, height);
        Open(FlowScenes.MenuJourney);
        if (strip) Press(Key.G);
        Host.RunFrame();
        for (int j = 0; j < 3; j++)
        {
            var card = Host.Find($"Window/Journey_{j + 1}")!.GetComponent<RectTransform>()!.CanvasRect;
            Assert.Equal(new Rect(x + j * stepX, y + j * stepY, w, 270), card);
            Assert.True(card.XMax <= width, $"card {j + 1} {card} is past the window's edge");
        }
    }

    [Fact]
    public void A_card_opens_its_journey_and_the_back_control_and_Esc_lead_to_the_sensor_panel()
    {
        Open(FlowScenes.MenuJourney);
        Press(Key.G);
        Host.ClickOn("Window/Journey_2");
        Host.RunFrames(2);
        Assert.Equal(1, G.Jorney);
        Assert.Equal(FlowScenes.MenuMission, Host.Engine.ActiveSceneName);
        Press(Key.Escape);
        Assert.Equal(FlowScenes.MenuJourney, Host.Engine.ActiveSceneName);
        Press(Key.Alpha3);
        Assert.Equal(2, G.Jorney);
        Press(Key.Escape);
        Press(Key.Escape);
        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
    }
}
