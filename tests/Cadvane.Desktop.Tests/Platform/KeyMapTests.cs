/*
 * Checks KeyMap in both directions, from window key codes to engine keys and back, first on sample
 * pairs and then over the whole Key enum, so that a key added without a code fails here.
 */
using Cadvane.Desktop.Platform;
using Cadvane.Engine.Input;

namespace Cadvane.Desktop.Tests.Platform;

public sealed class KeyMapTests
{
    [Theory]
    [InlineData(65, Key.A)]
    [InlineData(68, Key.D)]
    [InlineData(70, Key.F)]
    [InlineData(74, Key.J)]
    [InlineData(75, Key.K)]
    [InlineData(90, Key.Z)]
    [InlineData(48, Key.Digit0)]
    [InlineData(57, Key.Digit9)]
    [InlineData(263, Key.ArrowLeft)]
    [InlineData(262, Key.ArrowRight)]
    [InlineData(265, Key.ArrowUp)]
    [InlineData(264, Key.ArrowDown)]
    [InlineData(256, Key.Escape)]
    [InlineData(32, Key.Space)]
    [InlineData(59, Key.Semicolon)]
    [InlineData(257, Key.Enter)]
    [InlineData(301, Key.F12)]
    [InlineData(335, Key.KeypadEnter)]
    public void Window_key_codes_become_the_engine_keys(int code, Key key)
    {
        Assert.Equal(key, KeyMap.ToKey(code));
        Assert.Equal(code, KeyMap.ToCode(key));
    }

    [Fact]
    public void Every_engine_key_has_exactly_one_code_and_unknown_codes_are_no_key()
    {
        // Key.None is left out because it is the answer for an unmapped code, as the last
        // assertion shows.
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            Assert.Equal(1, KeyMap.Pairs.ToArray().Count(p => p.Key == key));
        }

        Assert.Equal(Key.None, KeyMap.ToKey(161));
    }
}
