/*
 * Checks how ErrorOverlay.Wrap breaks a message to a width in characters: at line breaks, at
 * spaces, and inside a word only when it is longer than a line.
 */
namespace Ropeway.Tests.Desktop.Drawing;

public class ErrorOverlayTests
{
    [Theory]
    [InlineData("short", 10, new[] { "short" })]
    [InlineData("one two three four", 9, new[] { "one two", "three", "four" })]
    [InlineData("content/levels/level03.json: bad", 12, new[] { "content/leve", "ls/level03.j", "son: bad" })]
    [InlineData("first line\nsecond", 20, new[] { "first line", "second" })]
    public void A_fault_is_broken_into_lines_at_spaces_where_it_can(string text, int width, string[] lines)
    {
        var wrapped = ErrorOverlay.Wrap(text, width);
        Assert.Equal(lines, wrapped);
        Assert.All(wrapped, l => Assert.True(l.Length <= width));
    }
}
