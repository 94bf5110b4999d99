/*
 * Pins down which links the game may open and what it logs about the others. IsOpenable gives the
 * bare decision, RefusalMessage builds the log text, and Allow answers false for a refused link
 * and logs that text as a warning. The desktop and headless services are held to the same messages
 * in their own tests.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Platform;

namespace Crashfield.Tests.Platform;

public sealed class LinkPolicyTests
{
    [Theory]
    [InlineData("http://example.com", true)]
    [InlineData("https://example.com/games?id=com.crashfield.game&hl=en#top", true)]
    [InlineData("HTTP://EXAMPLE.COM/PATH", true)]
    [InlineData("HtTpS://example.org", true)]
    [InlineData("https://127.0.0.1:8080/privacy.html", true)]
    [InlineData("https://[::1]/", true)]
    [InlineData("https://例え.jp/", true)]
    [InlineData("https://example.com/a,b;c=$(id)", true)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("FILE:///C:/Windows/System32/calc.exe", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:support@example.com", false)]
    [InlineData("data:text/html,<script>alert(1)</script>", false)]
    [InlineData("market://details?id=com.crashfield.game", false)]
    [InlineData("/relative/path", false)]
    [InlineData("relative/path.html", false)]
    [InlineData("\\\\server\\share\\file", false)]
    [InlineData("C:\\Windows\\notepad.exe", false)]
    [InlineData("http:example.com", false)]
    [InlineData("http:\\\\example.com", false)]
    [InlineData("http://", false)]
    [InlineData("http:///path-without-host", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com ", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData("https://example.com/\nINFO  Fake log line", false)]
    [InlineData("https://example.com/\r\nSet-Cookie: a=b", false)]
    [InlineData("https://example.com/\0--help", false)]
    [InlineData("https://example.com/\t", false)]
    [InlineData(null, false)]
    public void IsOpenable_Link_AllowsOnlyAbsoluteHttpAndHttpsWithAHost(string? url, bool expected)
    {
        Assert.Equal(expected, LinkPolicy.IsOpenable(url));
    }

    [Theory]
    [InlineData("https://example.com/\nINFO  fake", "https://example.com/\\u000AINFO  fake")]
    [InlineData("file:///etc/passwd\r", "file:///etc/passwd\\u000D")]
    [InlineData("javascript:x\u202Eevil", "javascript:x\\u202Eevil")]
    [InlineData("ftp://a\u2028b", "ftp://a\\u2028b")]
    [InlineData(null, "")]
    public void RefusalMessage_LinkWithControlCharacters_EscapesThemInOneLine(string? url, string shown)
    {
        Assert.Equal($"Refused to open link '{shown}': only http and https links are opened.", LinkPolicy.RefusalMessage(url));
    }

    [Fact]
    public void Allow_RefusedLink_LogsTheRefusalAsAWarning()
    {
        using var log = Log.Capture();

        Assert.False(LinkPolicy.Allow("file:///etc/passwd"));

        Assert.Contains((LogLevel.Warning, "Refused to open link 'file:///etc/passwd': only http and https links are opened."), log.Lines);
    }
}
