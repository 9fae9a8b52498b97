/*
 * Holds FastNumber to the platform's double parser: whatever text it accepts must give the same
 * value, and malformed text must be refused with false instead of an exception. Fixed edge cases
 * come first, then a large set of generated values.
 */
using System.Globalization;
using System.Text;
using Lumora.History;

namespace Lumora.App.Tests.History;

public class FastNumberTests
{
    [Theory]
    [InlineData("100")]
    [InlineData("100.074329470128")]
    [InlineData("-0.0123456789")]
    [InlineData("0.000123")]
    [InlineData("0.1")]
    [InlineData("0.3")]
    [InlineData("999999999999999")]        // 15 digits
    [InlineData("9007199254740993")]       // 16 digits: the general parser
    [InlineData("1.00000000000000000001")]
    [InlineData("1E-05")]
    [InlineData("-0")]
    [InlineData("+5.5")]
    [InlineData(".5")]
    [InlineData("7.")]
    [InlineData("NaN")]
    [InlineData("-Infinity")]
    [InlineData("0.00000000000000012345")]
    public void Plain_decimals_read_to_the_same_double_as_the_platforms_parser(string text)
    {
        Assert.True(FastNumber.TryParse(Encoding.ASCII.GetBytes(text), out double fast));
        // Bits are compared because == treats -0 and 0 as equal and NaN as unequal to itself.
        double expected = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        Assert.Equal(BitConverter.DoubleToInt64Bits(expected), BitConverter.DoubleToInt64Bits(fast));
    }

    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData(".")]
    [InlineData("1.2.3")]
    [InlineData("12a")]
    [InlineData("1,5")]
    public void What_is_not_a_number_does_not_read(string text)
        => Assert.False(FastNumber.TryParse(Encoding.ASCII.GetBytes(text), out _));

    [Fact]
    public void Random_log_values_read_exactly()
    {
        // A fixed seed, so a failing value comes up again on the next run.
        var rnd = new Random(7);
        for (int i = 0; i < 20_000; i++)
        {
            // The factor runs from -0.3 to 0.7 and the exponent from -3 to 6, so values lie
            // between -300,000 and 700,000.
            double v = (rnd.NextDouble() - 0.3) * Math.Pow(10, rnd.Next(-3, 7));
            string text = v.ToString("G15", CultureInfo.InvariantCulture);
            Assert.True(FastNumber.TryParse(Encoding.ASCII.GetBytes(text), out double fast), text);
            Assert.Equal(double.Parse(text, CultureInfo.InvariantCulture), fast);
        }
    }
}
