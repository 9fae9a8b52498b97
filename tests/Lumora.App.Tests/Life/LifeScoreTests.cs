/*
 * Checks the pure scoring and display rules in LifeRules by literal input and expected output,
 * with no scene or host. Each case stands alone and shares only the read-only entry array. Floats
 * are compared exactly.
 */
using LifeGame;

namespace Lumora.App.Tests.Life;

public class LifeScoreTests
{
    static readonly float[] TestEntry = [911, 10, 20, 50, 95, -20, -40, -90, 0, -50, -60, 0, 0, 5, -10, -30, -20, 20, 30, 60, 902, -80, -100, -80, -10, -20, -70, -90, -20, 0, 50];

    /// <summary>
    /// In these cases a leading 9 gives a bar and 8 none, a middle 1 is upward and 0 downward, and
    /// the last digit is the level: 914 gives level 4, up, with bar.
    /// </summary>
    [Theory]
    // tag, level, upward, bar shown
    [InlineData(911f, 1, true, true)]
    [InlineData(902f, 2, false, true)]
    [InlineData(914f, 4, true, true)]
    [InlineData(811f, 1, true, false)]  // a tag at the very start has no bar
    [InlineData(803f, 3, false, false)]
    public void Tag_decoding(float tag, int level, bool up, bool bar)
        => Assert.Equal((level, up, bar), LifeRules.DecodeTag(tag));

    [Fact]
    public void Test_entry_graph_has_27_segments_and_tag_colours()
    {
        // The 19 values after the first tag have 18 steps between them and the 10 after the second
        // have 9, together 27.
        Assert.Equal(27f, LifeRules.TotalSegments(TestEntry));
        Assert.Equal("blue", LifeRules.TagColor(TestEntry, 0));
        Assert.Equal("red", LifeRules.TagColor(TestEntry, 20));
        // A tag as the last entry is not drawn and costs one step.
        Assert.Equal(1f, LifeRules.TotalSegments([911, 10, 20, 902]));
    }

    [Theory]
    [InlineData(30f, 40f, "75 %")]
    [InlineData(1f, 8f, "12 %")]    // 12.5 goes to the even 12
    [InlineData(0f, 0f, "0 %")]     // nothing counted
    public void Efficiency_text(float ai, float events, string text)
        => Assert.Equal(text, LifeRules.EfficiencyText(ai, events));

    /// <summary>
    /// Seconds are cut, not rounded, and padded to two digits only after a minute: 125.3 becomes
    /// 2:05.
    /// </summary>
    [Theory]
    [InlineData(125.3f, "2:05")]
    [InlineData(60.5f, "1:00")]
    [InlineData(45.7f, "45")]
    [InlineData(0.4f, "0")]
    [InlineData(59.9f, "59")]
    [InlineData(600f, "10:00")]
    public void Stats_time_text(float seconds, string text) => Assert.Equal(text, LifeRules.TimeText(seconds));

    [Theory]
    [InlineData(0, 1000000000f)]
    [InlineData(1, 60.5f)]
    [InlineData(5, 300.5f)]
    public void Menu_time_choice(int index, float seconds) => Assert.Equal(seconds, LifeRules.TimeOf(index));

    /// <summary>
    /// Each level shifts the index by ten: 7 at level 3 is 7 + 2 * 10 = 27.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0)]
    [InlineData(7f, 3, 27)]
    [InlineData(1f, 1, 1)]
    [InlineData(9f, 4, 39)]
    public void Animal_picture_index(float index, int level, int picture) => Assert.Equal(picture, LifeRules.PictureIndex(index, level));
}
