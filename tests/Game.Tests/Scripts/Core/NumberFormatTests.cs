/*
 * Checks the number texts that the labels are built from: the shortest form with at most seven
 * significant digits, no exponent in the tested range, and a point whatever the current culture.
 */
using System.Globalization;

namespace CoinPusher.Game.Tests.Core;

public class NumberFormatTests
{
    /// <summary>
    /// An eighth digit is rounded away and filled with zero, so 12345678 reads 12345680. Negative
    /// zero loses its sign.
    /// </summary>
    [Theory]
    [InlineData(2f, "2")]
    [InlineData(0.25f, "0.25")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(0.5f, "0.5")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(-0f, "0")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(1234567f, "1234567")]
    [InlineData(100000f, "100000")]
    [InlineData(12345678f, "12345680")]
    [InlineData(0.00001f, "0.00001")]
    [InlineData(1.2345f, "1.2345")]
    public void General_form_is_short_with_seven_digits_at_most(float value, string text)
    {
        Assert.Equal(text, NumberFormat.General(value));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("")]
    public void General_form_does_not_follow_the_machine_culture(string name)
    {
        // The culture is put back in the finally block so that later tests do not inherit it.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            var culture = name == "" ? (CultureInfo)CultureInfo.InvariantCulture.Clone() : new CultureInfo(name);
            // This gives a comma culture without relying on culture data from the machine.
            if (name == "") culture.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = culture;
            Assert.Equal("1234.5", NumberFormat.General(1234.5f));
            Assert.Equal("0.75", NumberFormat.General(0.75f));
            Assert.Equal("-12", NumberFormat.Integer(-12));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
