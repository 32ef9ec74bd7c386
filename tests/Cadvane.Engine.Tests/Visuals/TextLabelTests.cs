/*
 * Tests the three ways to change a label's text: SetNumber, SetFormatted and the Text property.
 * The last call wins whichever route it takes, and the result can be read as a string through Text
 * or through Characters. The allocation test runs the two number routes in a loop, so a change
 * that builds a string or boxes a value there makes it fail.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.Engine.Tests.Visuals;

public sealed class TextLabelTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(3, "3")]
    [InlineData(-1, "-1")]
    [InlineData(-100, "-100")]
    [InlineData(1000, "1000")]
    [InlineData(-101, "-101")]
    [InlineData(1234567, "1234567")]
    [InlineData(int.MinValue, "-2147483648")]
    public void SetNumberShowsPlainDecimalText(int value, string expected)
    {
        var (world, _) = TestWorld.Create();
        // Starting from "old" shows that the number replaces the authored text, for 0 too.
        var label = world.Create("counter").Add<TextLabel>(t => AuthoredFields.Set(t, "m_Text", "old"));

        label.SetNumber(value);

        Assert.Equal(expected, label.Text);
    }

    /// <summary>
    /// G7 keeps seven significant digits: 1/3 gives 0.3333333, while 123456789 has nine digits
    /// before the point and so turns to exponent form.
    /// </summary>
    [Theory]
    [InlineData("en-GB", 1500f, "X", "X1500")]
    [InlineData("en-GB", 12.5f, "", "12.5")]
    [InlineData("de-DE", 12.5f, "X", "X12,5")]
    [InlineData("en-GB", 1f / 3, "", "0.3333333")]
    [InlineData("en-GB", 123456789f, "", "1.234568E+08")]
    public void FormattedValuesFollowTheCultureAndTheFormat(string culture, float value, string prefix, string expected)
    {
        var (world, _) = TestWorld.Create();
        var label = world.Create("score").Add<TextLabel>();

        label.SetFormatted(prefix, value, "G7", System.Globalization.CultureInfo.GetCultureInfo(culture));

        Assert.Equal(expected, label.Text);
        Assert.Equal(expected, label.Characters.ToString());
    }

    [Fact]
    public void ChangingANumberOrAFormattedValueAllocatesNothingAndPlainTextStillReplacesIt()
    {
        var (world, _) = TestWorld.Create();
        var label = world.Create("score").Add<TextLabel>();
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        // These two texts are longer than those the loop makes, so growth and first-call setup are
        // over before the count is taken.
        label.SetFormatted("X", 123456.5f, "G7", culture);
        label.SetNumber(-2000000);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            label.SetNumber(i * 7919);
            label.SetFormatted("X", i * 1.5f, "G7", culture);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last round has i = 999, and 999 * 1.5 = 1498.5.
        Assert.Equal("X1498.5", label.Characters.ToString());

        label.Text = "Song Failed";
        Assert.Equal("Song Failed", label.Characters.ToString());
        label.SetNumber(42);
        Assert.Equal("42", label.Text);
    }
}
