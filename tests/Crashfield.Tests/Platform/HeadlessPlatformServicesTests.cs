/*
 * Checks the platform services used without a desktop: links are put in a list instead of being
 * opened, and version and reachability can be set by the test that needs them. Refused links
 * follow the same rule and wording as on the desktop. The last test covers
 * ApplicationInfo.CleanVersion, which shortens a build's version text.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Platform;

namespace Crashfield.Tests.Platform;

public sealed class HeadlessPlatformServicesTests
{
    [Fact]
    public void OpenUrl_MixedLinks_RecordsOnlyTheOpenableOnesInOrder()
    {
        var services = new HeadlessPlatformServices("/data");
        using var log = Log.Capture();

        Assert.True(services.OpenUrl("https://example.com/store"));
        Assert.False(services.OpenUrl("javascript:alert(1)"));
        Assert.False(services.OpenUrl(null));
        Assert.True(services.OpenUrl("http://example.com/privacy"));

        Assert.Equal(new[] { "https://example.com/store", "http://example.com/privacy" }, services.OpenedLinks);
        Assert.Contains("Refused to open link 'javascript:alert(1)': only http and https links are opened.", log.Messages);
        // A null link is shown as empty text between the quotes.
        Assert.Contains("Refused to open link '': only http and https links are opened.", log.Messages);
    }

    [Fact]
    public void Identity_Defaults_AreTheGamesIdentifierAndAGivenVersion()
    {
        var services = new HeadlessPlatformServices("/data") { Version = "2.1.0", IsInternetReachable = false };

        Assert.Equal("com.crashfield.game", services.Identifier);
        Assert.Equal("2.1.0", services.Version);
        Assert.Equal("/data", services.DataFolder);
        Assert.False(services.IsInternetReachable);
    }

    /// <summary>
    /// The text is cut at the '+', so "2.0.0-beta.1+build.7" keeps its pre-release part and becomes
    /// "2.0.0-beta.1". Where nothing is left, as with "+3f2a9c", or nothing was given, the result
    /// is "1.0.0".
    /// </summary>
    [Theory]
    [InlineData(null, "1.0.0")]
    [InlineData("", "1.0.0")]
    [InlineData("  ", "1.0.0")]
    [InlineData("+3f2a9c", "1.0.0")]
    [InlineData("1.0.3", "1.0.3")]
    [InlineData("1.2.0+3f2a9c0d", "1.2.0")]
    [InlineData("2.0.0-beta.1+build.7", "2.0.0-beta.1")]
    public void CleanVersion_InformationalVersion_DropsBuildMetadata(string? informational, string expected)
    {
        Assert.Equal(expected, ApplicationInfo.CleanVersion(informational));
    }
}
