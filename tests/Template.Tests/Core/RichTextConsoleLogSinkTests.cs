/*
 * Checks that ToAnsi turns hex colour markup into a 24-bit terminal colour, so 28CB29FF gives
 * 40;203;41 with alpha dropped, and leaves markup with invalid hex as it is.
 */
using Orvane.PrototypeTemplate;

namespace Snowdrift.Tests.Template.Core;

public sealed class RichTextConsoleLogSinkTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#28CB29FF>[Orvane][Session] go</color>", "\u001b[38;2;40;203;41m[Orvane][Session] go\u001b[0m")]
    [InlineData("a <color=#FF0000>red</color> b", "a \u001b[38;2;255;0;0mred\u001b[0m b")]
    [InlineData("<color=#nothex>x</color>", "<color=#nothex>x</color>")]
    public void Colour_markup_becomes_an_ansi_colour_on_a_terminal(string text, string expected)
    {
        Assert.Equal(expected, RichTextConsoleLogSink.ToAnsi(text));
    }
}
