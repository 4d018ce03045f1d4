/*
 * Checks that VectorText writes a Vector3 as three comma-separated numbers with two decimals and a
 * decimal point, and reads such text back. Formatting is compared with fixed texts and with
 * string.Format under the invariant culture; parsing is checked on accepted and rejected texts.
 * The culture test goes both ways under a decimal-comma culture, where a culture-bound conversion
 * would confuse decimal commas with separators.
 */
using System.Globalization;
using System.Numerics;

namespace CoinPusher.Game.Tests.Persistence;

public class VectorTextTests
{
    [Theory]
    [InlineData(1.5f, -0.25f, 12f, "1.50,-0.25,12.00")]
    [InlineData(3.14159f, 0f, 0f, "3.14,0.00,0.00")]
    [InlineData(12345.678f, 0.004f, -7f, "12345.68,0.00,-7.00")]
    public void Writes_two_decimals_with_points(float x, float y, float z, string text)
    {
        Assert.Equal(text, VectorText.Format(new Vector3(x, y, z)));
    }

    [Fact]
    public void Writes_exactly_what_the_format_string_gives()
    {
        // The fixed seed repeats the same values on each run, so a failure can be reproduced.
        var rnd = new Random(3);
        var specials = new[] { 0f, -0f, -0.001f, 0.005f, 0.015f, 2.675f, -2.675f, 1e-8f, 999999.99f, 16777217f,
            float.MaxValue, float.MinValue, float.Epsilon, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        // The upper bound of Next is exclusive, so exponents run from -3 to 7 and magnitudes reach
        // about 5,000,000.
        var values = specials.Concat(Enumerable.Range(0, 3000).Select(_ => (rnd.NextSingle() - 0.5f) * MathF.Pow(10, rnd.Next(-3, 8)))).ToArray();
        // The window moves by one value, so a special value lands in different components and
        // beside different neighbours.
        for (var i = 0; i + 2 < values.Length; i++)
        {
            var v = new Vector3(values[i], values[i + 1], values[i + 2]);
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:0.00},{1:0.00},{2:0.00}", v.X, v.Y, v.Z), VectorText.Format(v));
        }
    }

    [Theory]
    [InlineData("1.50,-0.25,12.00", 1.5f, -0.25f, 12f)]
    [InlineData("1.00,2.00,3.00,4.00", 1f, 2f, 3f)]
    [InlineData("1,2,3,", 1f, 2f, 3f)]
    [InlineData("-0.00,0,1e2", 0f, 0f, 100f)]
    public void Reads_the_first_three_numbers(string text, float x, float y, float z)
    {
        // Negative zero equals zero in float comparison, so "-0.00" matches an expected 0.
        Assert.Equal(new Vector3(x, y, z), VectorText.Parse(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1.00,2.00")]
    [InlineData("1.00,,3.00")]
    [InlineData("1.00;2.00;3.00")]
    [InlineData("a,b,c")]
    [InlineData("1.5,x,3")]
    public void Rejects_texts_without_three_numbers(string text)
    {
        var e = Assert.Throws<FormatException>(() => VectorText.Parse(text));
        Assert.Contains(text, e.Message);
    }

    [Theory]
    [InlineData("fr-FR")]
    [InlineData("de-DE")]
    public void Decimal_comma_culture_still_uses_points(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("1,5", 1.5f.ToString()); // the culture is really in effect
            var v = new Vector3(1.5f, -0.25f, 1234.5f);
            var text = VectorText.Format(v);
            Assert.Equal("1.50,-0.25,1234.50", text);
            Assert.Equal(v, VectorText.Parse(text));
        }
        finally
        {
            // Restored even when an assertion fails, so the culture does not leak into later tests
            // on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
