/*
 * Checks that looking up a switch gives the argument after its first occurrence, or null when the
 * switch is absent or last, and that names are compared whole and case-sensitively.
 */
using Quillon.Engine.Platform;

namespace Quillon.Engine.Tests.Platform;

public sealed class CommandLineArgumentsTests
{
    [Theory]
    [InlineData(new[] { "-userID", "abc" }, "abc")]
    [InlineData(new[] { "--headless", "-userID", "abc", "-userID", "def" }, "abc")]
    [InlineData(new[] { "x", "-userID" }, null)]
    [InlineData(new[] { "-userid", "abc" }, null)]
    [InlineData(new string[0], null)]
    public void TheValueAfterTheFirstOccurrence(string[] arguments, string? expected) =>
        Assert.Equal(expected, new CommandLineArguments(arguments).GetArgumentAfter("-userID"));

    [Fact]
    public void HasMatchesWholeArgumentsOnly()
    {
        var arguments = new CommandLineArguments(new[] { "--headless", "-userIDx" });

        Assert.True(arguments.Has("--headless"));
        // "-userIDx" only starts with the name asked for, so a prefix match would fail here.
        Assert.False(arguments.Has("-userID"));
    }
}
