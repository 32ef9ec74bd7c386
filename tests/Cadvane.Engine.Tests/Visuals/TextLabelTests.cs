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
        var label = world.Create("counter").Add<TextLabel>(t => AuthoredFields.Set(t, "m_Text", "old"));

        label.SetNumber(value);

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void CachedNumbersAreSharedAndTextSetInBetweenIsReplaced()
    {
        var (world, _) = TestWorld.Create();
        var a = world.Create("a").Add<TextLabel>();
        var b = world.Create("b").Add<TextLabel>();

        a.SetNumber(42);
        b.SetNumber(42);
        Assert.Same(a.Text, b.Text);

        a.Text = "Song Failed";
        a.SetNumber(42);
        Assert.Equal("42", a.Text);
    }
}
