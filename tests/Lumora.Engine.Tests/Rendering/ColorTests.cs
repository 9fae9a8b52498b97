using Lumora.Engine;

namespace Lumora.Engine.Tests.Rendering;

public class ColorTests
{
    [Theory]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData("#10121e80", 16, 18, 30, 128)]
    [InlineData("#FFFFFF00", 255, 255, 255, 0)]
    public void Hex_text_gives_its_channels(string hex, int r, int g, int b, int a)
    {
        var c = Color.Hex(hex);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), c);
    }

    [Theory]
    [InlineData("#fff")]
    [InlineData("#ff80001")]
    [InlineData("#gg8000")]
    [InlineData("")]
    public void Text_that_is_no_colour_is_refused(string hex)
        => Assert.Throws<FormatException>(() => Color.Hex(hex));
}
