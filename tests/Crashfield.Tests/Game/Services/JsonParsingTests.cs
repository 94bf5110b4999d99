/*
 * Checks how one fetch by the JsonParsing component changes its ShowAds switch and what it logs,
 * for good, odd and failing answers. A test scripts the answer through Serve, builds the host and
 * component through Start, and lets Finish step the host until FetchFinished is true. Start runs
 * no frame itself, so a test can still replace the address, add other objects or begin a log
 * capture before the fetch gets going. Servers and hosts are real resources, collected in one list
 * and released by Dispose after the test.
 */
using System.Text;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Platform.Ads;
using Crashfield.Game.Services;

namespace Crashfield.Tests.Game.Services;

/// <summary>The remote switch for ads, fetched from a real HTTP server on the loopback address.</summary>
public sealed class JsonParsingTests : IDisposable
{
    private const string Id = ApplicationInfo.Identifier;
    /// <summary>
    /// Released in the order they were added. Tests call Serve before Start, so the server goes
    /// down before the host that talked to it.
    /// </summary>
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        foreach (var item in _owned)
        {
            item.Dispose();
        }
    }

    /// <summary>
    /// The settings are written after AddComponent but before the first host step, which is when
    /// the component starts to read them. The default limit of 64 * 1024 is 65,536 bytes, and the
    /// default time-out of 5 seconds stays below the 10 seconds that ServicePump allows, so even a
    /// timed-out fetch can finish in time.
    /// </summary>
    private (HeadlessHost Host, JsonParsing Parsing) Start(LocalHttpServer server, string installedVersion = "1.0.1",
        bool startValue = false, double timeoutSeconds = 5, int maxBytes = 64 * 1024)
    {
        var platform = new HeadlessPlatformServices(Path.GetTempPath()) { Version = installedVersion };
        var host = new HeadlessHost(platform: platform);
        _owned.Add(host);
        var parsing = new GameObject("Remote").AddComponent<JsonParsing>();
        parsing.getDataUrl = server.Url();
        parsing.ShowAds = startValue;
        parsing.requestTimeoutSeconds = timeoutSeconds;
        parsing.maxBodyBytes = maxBytes;
        return (host, parsing);
    }

    private LocalHttpServer Serve(Func<string, LocalHttpServer.Answer> answer)
    {
        var server = new LocalHttpServer(answer);
        _owned.Add(server);
        return server;
    }

    private static void Finish(HeadlessHost host, JsonParsing parsing) =>
        Assert.True(ServicePump.StepUntil(host, () => parsing.FetchFinished), "the fetch did not finish");

    /// <summary>
    /// The switch goes on when the listed version differs from the installed one and off when they
    /// match. The comparison is exact: "1.0 " with a trailing space counts as different from "1.0".
    /// </summary>
    [Theory]
    [InlineData("1.0", "1.0.1", true)]
    [InlineData("1.0", "1.0", false)]
    [InlineData("1.0 ", "1.0", true)]
    [InlineData("", "1.0", true)]
    public void ListedVersion_AgainstInstalled_SetsTheSwitch(string listed, string installed, bool expected)
    {
        string body = $"{{\"{Id}\":\"{listed}\",\"com.other.app\":\"9.9\"}}";
        var server = Serve(_ => LocalHttpServer.Ok(body));
        // Starting from the opposite of the expected value means the test passes only if the fetch
        // really wrote the switch.
        var (host, parsing) = Start(server, installed, startValue: !expected);
        using var log = Log.Capture();
        Finish(host, parsing);
        Assert.Equal(expected, parsing.ShowAds);
        Assert.Contains("---------------- JSON DATA ----------------", log.Messages);
        // The body has two members, the game's own identifier and com.other.app, and both are
        // counted.
        Assert.Contains("jsonData.Count:2", log.Messages);
        Assert.Contains("Bundle Code is " + listed, log.Messages);
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// A valid document without the game's identifier is a definite answer, not a failure: the
    /// switch moves from true to false. The last line logged is the final value as text.
    /// </summary>
    [Fact]
    public void MissingMember_TurnsAdsOff()
    {
        var server = Serve(_ => LocalHttpServer.Ok("{\"com.other.app\":\"1.0\"}"));
        var (host, parsing) = Start(server, startValue: true);
        using var log = Log.Capture();
        Finish(host, parsing);
        Assert.False(parsing.ShowAds);
        Assert.Contains("Bundle Code is ", log.Messages);
        Assert.Equal("False", log.Messages.Last());
    }

    [Fact]
    public void Start_LogsTheStartValueWithoutABlank()
    {
        var server = Serve(_ => LocalHttpServer.Ok("{}"));
        var (host, parsing) = Start(server);
        using var log = Log.Capture();
        Finish(host, parsing);
        Assert.Equal("JSON ParsingFalse", log.Messages.First());
    }

    [Fact]
    public void NotFound_KeepsTheStartValueAndLogsTheError()
    {
        // The reason phrase ends up in the status line the server writes, which is the text the
        // log has to repeat directly after the error heading.
        var server = Serve(_ => LocalHttpServer.Status(404, "Not Found"));
        var (host, parsing) = Start(server, startValue: true);
        using var log = Log.Capture();
        Finish(host, parsing);
        Assert.True(parsing.ShowAds);
        var lines = log.Messages.ToList();
        int error = lines.IndexOf("---------------- ERROR ----------------");
        // IndexOf gives -1 for a missing heading. Without this check, error + 1 would be 0 and the
        // next assertion would compare the first log line instead.
        Assert.True(error >= 0);
        Assert.Equal("HTTP/1.1 404 Not Found", lines[error + 1]);
    }

    /// <summary>
    /// Four ways for a fetch to fail, all with a time-out of 0.5 seconds. A parsed body without the
    /// identifier would also leave the switch false, so the logged error heading is what shows that
    /// the fetch was given up.
    /// </summary>
    [Theory]
    [InlineData("never answers")]
    [InlineData("drips slower than the time-out")]
    [InlineData("over-size, announced")]
    [InlineData("over-size, not announced")]
    public void FailedFetch_KeepsTheStartValue(string why)
    {
        // The dripped body has 10 bytes besides the identifier, so at 200 ms each it needs over 2
        // seconds. Every single gap is shorter than 0.5 seconds, so the limit has to cover the
        // whole download and not just the wait for the next byte. The last two cases differ in
        // whether Content-Length reveals the size up front or the limit is only met while reading.
        var answer = why switch
        {
            "never answers" => LocalHttpServer.Ok("{}") with { NeverAnswer = true },
            "drips slower than the time-out" => LocalHttpServer.Ok($"{{\"{Id}\":\"0.1\"}}") with { DripDelay = TimeSpan.FromMilliseconds(200) },
            "over-size, announced" => LocalHttpServer.Ok(Oversize()),
            _ => LocalHttpServer.Ok(Oversize()) with { AnnounceLength = false },
        };
        var server = Serve(_ => answer);
        var (host, parsing) = Start(server, startValue: false, timeoutSeconds: 0.5);
        using var log = Log.Capture();
        Finish(host, parsing);
        Assert.False(parsing.ShowAds);
        Assert.True(log.Messages.Contains("---------------- ERROR ----------------"), why);
    }

    /// <summary>
    /// Plain text, a document cut off after the colon, and a repeated member name. An accepted
    /// document without the identifier would turn the switch off, so a value that stays true shows
    /// that the body was refused.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("{\"com.crashfield.game\":")]
    [InlineData("{\"a\":1,\"a\":2}")]
    public void Garbage_KeepsTheStartValueWithoutCrashing(string body)
    {
        var server = Serve(_ => LocalHttpServer.Ok(body));
        var (host, parsing) = Start(server, startValue: true);
        Finish(host, parsing);
        Assert.True(parsing.ShowAds);
    }

    [Fact]
    public void DeepNesting_IsRefused()
    {
        // These 10,000 bytes are far below the 65,536 byte limit, so it is the depth that gets the
        // document refused, not its size.
        string body = new string('[', 5000) + new string(']', 5000);
        var server = Serve(_ => LocalHttpServer.Ok(body));
        var (host, parsing) = Start(server, startValue: true);
        Finish(host, parsing);
        Assert.True(parsing.ShowAds);
    }

    [Fact]
    public void NullDocument_LogsNoData()
    {
        // The text null is valid JSON that holds no object, so it is logged as no data and, unlike
        // an empty object, leaves the switch alone.
        var server = Serve(_ => LocalHttpServer.Ok("null"));
        var (host, parsing) = Start(server, startValue: true);
        using var log = Log.Capture();
        Finish(host, parsing);
        Assert.True(parsing.ShowAds);
        Assert.Contains("---------------- NO DATA ----------------", log.Messages);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AdsSwitchedOn_RequestsTheBannerOnlyWhenTheGlueIsInitialised(bool glueInitialised, int banners)
    {
        // 0.9 differs from the installed 1.0.1, so the fetch turns ads on in both cases and only
        // the glue's flag decides whether a banner is requested.
        var server = Serve(_ => LocalHttpServer.Ok($"{{\"{Id}\":\"0.9\"}}"));
        var (host, parsing) = Start(server);
        var fake = new FakeAdsService();
        // Added before Finish steps the host, so the glue and its fake service are in place by the
        // time the answer arrives.
        var glue = new GameObject("Ads").AddComponent<GoogleAdMobController>();
        glue.AdsService = fake;
        glue.isAdmobInitialized = glueInitialised;
        Finish(host, parsing);
        Assert.True(parsing.ShowAds);
        Assert.Equal(banners, fake.Banners.Count);
        if (banners > 0)
        {
            Assert.Equal(AdPosition.Top, fake.Banners[0].Position);
        }
    }

    [Fact]
    public void UnreachableHost_PlaysOn()
    {
        var server = Serve(_ => LocalHttpServer.Ok("{}"));
        var (host, parsing) = Start(server, startValue: false);
        // Replaces the address of the running server before the first step. The test counts on
        // nothing listening on port 1, so that the connection fails.
        parsing.getDataUrl = "http://127.0.0.1:1/config.json";
        using var log = Log.Capture();
        Finish(host, parsing);
        Assert.False(parsing.ShowAds);
        Assert.Contains("---------------- ERROR ----------------", log.Messages);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("")]
    public void NonHttpAddress_IsNotFetched(string address)
    {
        var server = Serve(_ => LocalHttpServer.Ok("{}"));
        var (host, parsing) = Start(server, startValue: true);
        parsing.getDataUrl = address;
        // Even an address that is not fetched has to set FetchFinished, or this wait would run
        // into its limit.
        Finish(host, parsing);
        Assert.True(parsing.ShowAds);
        Assert.Equal(0, server.Requests);
    }

    /// <summary>
    /// Builds valid JSON of 71,690 bytes: 8 before the padding, 70 * 1024 = 71,680 of padding and 2
    /// after it. That is above Start's default limit of 65,536, so only the size can be the reason
    /// for a refusal.
    /// </summary>
    private static string Oversize()
    {
        var body = new StringBuilder("{\"pad\":\"");
        body.Append('x', 70 * 1024);
        body.Append("\"}");
        return body.ToString();
    }
}
