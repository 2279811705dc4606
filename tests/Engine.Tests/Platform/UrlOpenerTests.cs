/*
 * Checks which addresses may be handed to the system, and how. The opener is built with a delegate
 * that does the opening and an optional one for problems, so the tests record calls and start
 * nothing. Open returns false and reports once when an address is refused or the handler throws.
 * The last test goes through TryAccept and StartInfoFor, which prepare the process without
 * starting it.
 */
using Quillon.Engine.Platform;

namespace Quillon.Engine.Tests.Platform;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://quillon.example/news")]
    [InlineData("http://quillon.example/")]
    [InlineData("HTTPS://QUILLON.EXAMPLE/Upper")]
    [InlineData("mailto:support@quillon.example?Subject=Help%20(1%202)%20ID: abc")]
    public void OpensWebAndMailAddresses(string url)
    {
        var opened = new List<Uri>();
        var opener = new UrlOpener(opened.Add);

        Assert.True(opener.Open(url));

        Assert.Single(opened);
    }

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("C:\\Windows\\system32\\calc.exe")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("quillon://open?t=p&id=ABC")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://quillon.example/file")]
    [InlineData("https://quillon.example/\nrm -rf")]
    [InlineData("relative/page.html")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData(null)]
    public void RefusesEverythingElseAndSaysWhy(string? url)
    {
        var opened = new List<Uri>();
        var problems = new List<string>();
        var opener = new UrlOpener(opened.Add, problems.Add);

        Assert.False(opener.Open(url));

        // A refusal must come before the opening delegate is called, and must leave exactly one
        // problem message.
        Assert.Empty(opened);
        Assert.StartsWith("UrlOpener.Open: refused", Assert.Single(problems));
    }

    [Fact]
    public void AFailingHandlerIsReportedNotThrown()
    {
        var problems = new List<string>();
        // The address is valid, so the failure comes from the delegate itself. Open must turn the
        // exception into a false result and pass its text on.
        var opener = new UrlOpener(_ => throw new System.ComponentModel.Win32Exception("no handler"), problems.Add);

        Assert.False(opener.Open("https://quillon.example/"));

        Assert.Contains("no handler", Assert.Single(problems));
    }

    [Fact]
    public void AnAcceptedAddressGoesAsOneArgumentToTheSystemsOpenerWithoutAShell()
    {
        Assert.True(UrlOpener.TryAccept("https://quillon.example/a b?x=\"1\"&y=2", out var uri, out _));

        var start = UrlOpener.StartInfoFor(uri);

        Assert.False(start.UseShellExecute);
        Assert.Contains(start.FileName, new[] { "explorer.exe", "open", "xdg-open" });
        // The space becomes %20 and the quotes %22, while "&" stays. The whole address is one
        // ArgumentList entry, so no part of it can become a second argument.
        Assert.Equal(["https://quillon.example/a%20b?x=%221%22&y=2"], start.ArgumentList);
    }
}
