/*
 * Tests the cross-promotion controller in a PromoScene, with a local HTTP server where downloads
 * matter. A test sets options, preferences and offline mode first, since Start reads them; Start
 * then loads the list and begins the show cycle, and Settle lets downloads and picture loading
 * finish. Results are read from the stored preferences, the promo folder, the captured log and the
 * links recorded by the platform. The fetch time and status kept in the preferences decide whether
 * the next fetch is due.
 */
using System.Globalization;
using System.Text;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Promo;
using Crashfield.Tests.Game.Services;
using Prefs = Crashfield.Engine.Storage.Preferences;

namespace Crashfield.Tests.Game.Promo;

/// <summary>The cross-promotion controller: cache, refresh, downloads, the show cycle, and hostile lists from a real server.</summary>
public sealed class CrossPromControllerTests
{
    /// <summary>
    /// Gives the text form in which the controller stores its fetch time: UTC in the invariant
    /// culture, so month first whatever the machine's settings.
    /// </summary>
    private static string Stamp(DateTimeOffset when) => when.UtcDateTime.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void FirstStart_WritesTheBuiltInPicturesAndZeroesThisGamesWeight()
    {
        using var scene = new PromoScene();
        // Keeps the list at the built-in one, so the pictures found below cannot have come from a
        // download.
        scene.Controller.m_OfflineMode = true;
        scene.Start();
        foreach (var game in CrossPromStaticData.BuiltInGames())
        {
            Assert.True(File.Exists(Path.Combine(scene.PromoFolder, PromoImageName.FileName(game.m_Name, 0)!)), game.m_Name);
        }

        var own = scene.Options.m_PromoGamesList.Single(g => g.m_PackageID == ApplicationInfo.Identifier);
        Assert.Equal(0f, own.m_Probability.m_ChanceWeight);
    }

    [Fact]
    public void InstalledGame_GetsWeightZeroButStaysInTheList()
    {
        using var scene = new PromoScene();
        scene.Controller.m_OfflineMode = true;
        // Added before Start, because that is when the weights are set.
        scene.Platform.InstalledApplications.Add("com.crashfield.harbourhauler");
        scene.Start();
        var installed = scene.Options.m_PromoGamesList.Single(g => g.m_PackageID == "com.crashfield.harbourhauler");
        Assert.Equal(0f, installed.m_Probability.m_ChanceWeight);
        Assert.Equal(4, scene.Options.m_PromoGamesList.Count);
    }

    /// <summary>
    /// The first two rows lie a day apart, on either side of the three-day limit. A recent fetch
    /// with status 0 is due at once, and so is a stored time later than now; otherwise a clock that
    /// once ran ahead would hold back fetching until it was caught up.
    /// </summary>
    [Theory]
    [InlineData("06/08/2026 12:00:00", 1, false)]
    [InlineData("06/07/2026 12:00:00", 1, true)]
    [InlineData(null, 1, true)]
    [InlineData("yesterday-ish", 1, true)]
    [InlineData("06/10/2026 11:00:00", 0, true)]
    [InlineData("06/20/2026 12:00:00", 1, true)]
    public void UpdateFrequencyThree_FetchesOnTheThirdDayOrWhenTheLastFetchIsMissingUnreadableFailedOrAhead(string? stored, int status, bool due)
    {
        using var scene = new PromoScene();
        scene.Controller.m_UpdateFrequency = 3;
        // A null row leaves the key out altogether, which is a different case from text that
        // cannot be read as a time.
        if (stored is not null)
        {
            Prefs.SetString(CrossPromStaticData.CrossPromLastUpdate, stored);
        }

        Prefs.SetInt(CrossPromStaticData.CrossPromLastUpdateStatus, status);
        Assert.Equal(due, scene.Controller.IsUpdateTime());
    }

    [Fact]
    public void UnreadableCache_IsAMissingCache()
    {
        using var scene = new PromoScene();
        scene.Controller.m_OfflineMode = true;
        Prefs.SetString(CrossPromStaticData.CrossPromKey, "{ this is not a list");
        // A fresh time and a good status would normally mean that no fetch is due. The final check
        // can therefore only be true because the broken cache was thrown away.
        Prefs.SetString(CrossPromStaticData.CrossPromLastUpdate, Stamp(PromoScene.Now));
        Prefs.SetInt(CrossPromStaticData.CrossPromLastUpdateStatus, 1);
        scene.Start();
        Assert.Equal(CrossPromStaticData.BuiltInGames().Select(g => g.m_Name), scene.Options.m_PromoGamesList.Select(g => g.m_Name));
        Assert.False(Prefs.HasKey(CrossPromStaticData.CrossPromKey));
        Assert.True(scene.Controller.IsUpdateTime());
    }

    [Fact]
    public void CachedList_ReplacesTheBuiltInOne()
    {
        using var scene = new PromoScene();
        scene.Controller.m_OfflineMode = true;
        Prefs.SetString(CrossPromStaticData.CrossPromKey, "[{\"m_Name\":\"Cached\",\"m_PackageID\":\"c.c\"}]");
        scene.Start();
        Assert.Equal("Cached", Assert.Single(scene.Options.m_PromoGamesList).m_Name);
    }

    [Fact]
    public void ListAndPictures_AreDownloadedCachedAndStored()
    {
        byte[] png = CrossPromOptionsTests.Png();
        // Declared before it is created because the handler puts the server's own address into the
        // list. The handler runs only on a request, and by then the variable is set.
        LocalHttpServer? server = null;
        server = new LocalHttpServer(path => path switch
        {
            "/list.json" => LocalHttpServer.Ok("[{\"m_Name\":\"Racer\",\"m_PackageID\":\"r.r\",\"m_ImageUrls\":[\"\",\""
                + server!.Url("/bad.png") + "\",\"" + server.Url("/good.png") + "\"],\"m_Probability\":{\"m_ChanceWeight\":2}}]"),
            "/good.png" => LocalHttpServer.OkBytes(png, "image/png"),
            _ => LocalHttpServer.OkBytes(Encoding.UTF8.GetBytes("not a picture"), "image/png"),
        });
        using (server)
        using (var scene = new PromoScene())
        {
            scene.Options.m_UpdateURL = server.Url("/list.json");
            scene.Start();
            scene.Settle();
            Assert.Equal("Racer", Assert.Single(scene.Options.m_PromoGamesList).m_Name);
            Assert.True(Prefs.HasKey(CrossPromStaticData.CrossPromKey));
            Assert.Equal(Stamp(PromoScene.Now), Prefs.GetString(CrossPromStaticData.CrossPromLastUpdate));
            // A picture's number is its position in the list: slot 0 is blank, slot 1 does not
            // decode and leaves no file, and slot 2 is stored as Racer2.png.
            Assert.False(File.Exists(Path.Combine(scene.PromoFolder, "Racer1.png")));
            Assert.True(File.Exists(Path.Combine(scene.PromoFolder, "Racer2.png")));
            // One bad picture does not make the fetch a failure.
            Assert.Equal(1, Prefs.GetInt(CrossPromStaticData.CrossPromLastUpdateStatus));
            // The list, the bad picture and the good one; the blank slot sends no request.
            Assert.Equal(3, server.Requests);
        }
    }

    [Fact]
    public void FailedListDownload_KeepsTheListAndStoresStatusZeroWithTheTime()
    {
        using var server = new LocalHttpServer(_ => LocalHttpServer.Status(500, "Internal Server Error"));
        using var scene = new PromoScene();
        scene.Options.m_UpdateURL = server.Url("/list.json");
        scene.Start();
        scene.Settle();
        Assert.Equal(4, scene.Options.m_PromoGamesList.Count);
        // The default of 9 tells a stored 0 from a missing key, so the failure must really have
        // been written.
        Assert.Equal(0, Prefs.GetInt(CrossPromStaticData.CrossPromLastUpdateStatus, 9));
        Assert.Equal(Stamp(PromoScene.Now), Prefs.GetString(CrossPromStaticData.CrossPromLastUpdate));
    }

    [Fact]
    public void HostileList_WritesNothingOutsideThePromoFolderAndOpensOnlyHttpLinks()
    {
        byte[] png = CrossPromOptionsTests.Png();
        LocalHttpServer? server = null;
        server = new LocalHttpServer(path => path == "/list.json"
            ? LocalHttpServer.Ok(HostileList(server!.Url("/p.png")))
            : LocalHttpServer.OkBytes(png, "image/png"));
        using (server)
        using (var scene = new PromoScene())
        {
            scene.Options.m_UpdateURL = server.Url("/list.json");
            // The entries carry no weights, so the choice is made evenly and does not depend on
            // them.
            scene.Controller.m_WeightedRandom = false;
            scene.Start();
            scene.Settle();
            // Collects files anywhere below the data folder whose direct parent is not the promo
            // folder, so a subfolder inside the promo folder counts as outside too.
            var outside = Directory.GetFiles(scene.DataFolder, "*", SearchOption.AllDirectories)
                .Where(f => Path.GetDirectoryName(f) != Path.GetFullPath(scene.PromoFolder))
                .ToList();
            Assert.Empty(outside);
            // Checked separately, because the temp folder is not covered by the search of the data
            // folder and one of the names is an absolute path.
            Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "evil0.png")));
            // The name with a NUL between x and y has that character replaced by an underscore;
            // the final 0 is the picture's position.
            Assert.True(File.Exists(Path.Combine(scene.PromoFolder, "x_y0.png")));
            // Twelve rounds of showing and clicking for seven entries, so that entries with either
            // kind of link get a chance to be opened.
            foreach (var _ in Enumerable.Range(0, 12))
            {
                scene.Controller.ShowAd();
                scene.Controller.OnDownloadClick();
            }

            Assert.All(scene.Platform.OpenedLinks, link => Assert.StartsWith("https://", link));
        }
    }

    /// <summary>
    /// Builds a JSON list with one entry per awkward name: climbing paths, an absolute path, a
    /// reserved device name, a NUL and 300 characters. Entries with an even index get a file link
    /// and those with an odd one a web link, so indexes 0, 2, 4 and 6 must open nothing.
    /// </summary>
    private static string HostileList(string picture)
    {
        var names = new[] { "../../evil", "/tmp/evil", "..", "CON", "x\\u0000y", new string('n', 300), "a/../../b" };
        var games = names.Select((n, i) =>
            $"{{\"m_Name\":\"{n}\",\"m_PackageID\":\"p{i}.x\",\"m_AndroidUrl\":\"{(i % 2 == 0 ? "file:///etc/passwd" : "https://ok.invalid/" + i)}\","
            + $"\"m_ImageUrls\":[\"{picture}\",\"file:///etc/passwd\"],\"m_ColorTheme\":\"bogus\"}}");
        return "[" + string.Join(",", games) + "]";
    }

    [Fact]
    public void OversizeList_IsAFailedDownload()
    {
        // The text is valid JSON, so only its size can make it fail: 10 × 1024 × 1024 = 10,485,760
        // letters plus 15 characters around them, just over 10 MiB.
        var body = new StringBuilder("[{\"m_Name\":\"");
        body.Append('x', 10 * 1024 * 1024);
        body.Append("\"}]");
        using var server = new LocalHttpServer(_ => LocalHttpServer.Ok(body.ToString()));
        using var scene = new PromoScene();
        scene.Options.m_UpdateURL = server.Url("/list.json");
        scene.Start();
        scene.Settle();
        Assert.Equal(4, scene.Options.m_PromoGamesList.Count);
        Assert.Equal(0, Prefs.GetInt(CrossPromStaticData.CrossPromLastUpdateStatus, 9));
    }

    [Fact]
    public void OwnEntryOnly_ShowsNothingAndDoesNotLoop()
    {
        using var scene = new PromoScene();
        scene.Controller.m_OfflineMode = true;
        scene.Start();
        // Start has already begun the cycle. Stopping it, closing the panel and clearing the
        // chosen ad make sure that what is checked below comes from the calls to ShowAd here.
        scene.Controller.DisableCrossProm();
        scene.Controller.OnQuitClick();
        scene.Controller.m_ChosenAd = null;
        scene.Options.m_PromoGamesList = [PromoScene.Game("Crashfield", ApplicationInfo.Identifier, 5)];
        // Both ways of choosing must give up when the game's own entry is the only one, instead of
        // drawing again without end.
        foreach (bool weighted in new[] { true, false })
        {
            scene.Controller.m_WeightedRandom = weighted;
            scene.Controller.ShowAd();
            Assert.Null(scene.Controller.m_ChosenAd);
            Assert.False(scene.Controller.m_AdPanelObject!.ActiveSelf);
        }
    }

    [Fact]
    public void UniformWithTwoGames_NeverShowsTheSameTwiceInARow()
    {
        using var scene = new PromoScene();
        scene.Controller.m_OfflineMode = true;
        scene.Start();
        scene.Controller.m_WeightedRandom = false;
        scene.Options.m_PromoGamesList = [PromoScene.Game("A", "a.a", 1), PromoScene.Game("B", "b.b", 1)];
        string? last = null;
        // With two games the rule forces strict alternation. Without it, 40 even draws would pass
        // the 39 comparisons between neighbours only once in 2^39 runs.
        for (int i = 0; i < 40; i++)
        {
            scene.Controller.ShowAd();
            Assert.NotEqual(last, scene.Controller.m_ChosenAd!.m_Name);
            last = scene.Controller.m_ChosenAd.m_Name;
        }
    }

    /// <summary>
    /// A theme of # and six hex digits gives two digits per channel, so #112233 becomes 0x11, 0x22,
    /// 0x33. Text that is no colour gives the fixed house colour instead of an error.
    /// </summary>
    [Theory]
    [InlineData("#112233", 0x11, 0x22, 0x33)]
    [InlineData("teal-ish", 0xE0, 0xA1, 0x21)]
    [InlineData("", 0xE0, 0xA1, 0x21)]
    public void ColourTheme_TintsThePanelOrFallsBackToTheHouseColour(string theme, int r, int g, int b)
    {
        using var scene = new PromoScene();
        scene.Controller.m_OfflineMode = true;
        scene.Start();
        var game = PromoScene.Game("A", "a.a", 1);
        game.m_ColorTheme = theme;
        scene.Options.m_PromoGamesList = [game];
        scene.Controller.ShowAd();
        var tint = scene.Controller.m_ColorableImages[0].Color;
        Assert.Equal((r, g, b), (tint.RedByte, tint.GreenByte, tint.BlueByte));
    }

    [Fact]
    public void ShowCycle_PicksEveryFiveSecondsAndEndsWhenAdsGoOff()
    {
        using var scene = new PromoScene();
        scene.Controller.m_OfflineMode = true;
        // Opened before Start, because the first messages checked are written while it runs.
        using var log = Log.Capture();
        scene.Start();
        Assert.Contains("I am in If Condition02", log.Messages);
        Assert.Contains("InvokeNewAd  JsonParsing.Instance.ShowAdsTrue", log.Messages);
        Assert.True(scene.Controller.m_AdPanelObject!.ActiveSelf);
        // The cycle may already have run during Start, so the next check compares with this count
        // and not with a fixed number.
        int cycles = log.Count("repeatAds  JsonParsing.Instance.ShowAdsTrue");
        // 5.1 s is just past one five-second period, so exactly one more pick fits in.
        scene.Host.RunSeconds(5.1f);
        Assert.Equal(cycles + 1, log.Count("repeatAds  JsonParsing.Instance.ShowAdsTrue"));
        Assert.Contains(log.Messages, m => m.StartsWith("Showed ad for ", StringComparison.Ordinal));
        // The switch is not noticed at once: the next repeat reads it, logs False a single time,
        // hides the panel and cancels the repeating call.
        Crashfield.Game.Services.JsonParsing.Instance!.ShowAds = false;
        scene.Host.RunSeconds(5.1f);
        Assert.Equal(1, log.Count("repeatAds  JsonParsing.Instance.ShowAdsFalse"));
        Assert.False(scene.Controller.m_AdPanelObject.ActiveSelf);
        Assert.False(scene.Controller.IsInvoking());
    }

    [Fact]
    public void DisableCrossProm_StopsTheCycle()
    {
        using var scene = new PromoScene();
        scene.Controller.m_OfflineMode = true;
        scene.Start();
        // Asks for the repeating call by name, while the check after the stop takes no name and so
        // covers any pending call.
        Assert.True(scene.Controller.IsInvoking(nameof(CrossPromController.repeatAds)));
        scene.Controller.DisableCrossProm();
        Assert.False(scene.Controller.IsInvoking());
    }

    [Fact]
    public void DownloadClick_RaisesTheEventHidesThePanelAndOpensTheStoreLink()
    {
        using var scene = new PromoScene();
        scene.Controller.m_OfflineMode = true;
        scene.Start();
        scene.Options.m_PromoGamesList = [PromoScene.Game("A", "a.a", 1)];
        scene.Controller.ShowAd();
        GameAd? clicked = null;
        // The listener keeps the game passed with the event, so the test sees that the clicked
        // game is the one shown and not just that an event came.
        scene.Controller.Event_OnAdDownload.AddListener(g => clicked = g);
        scene.Controller.OnDownloadClick();
        Assert.Equal("A", clicked?.m_Name);
        Assert.False(scene.Controller.m_AdPanelObject!.ActiveSelf);
        Assert.Equal("https://example.invalid/a.a", Assert.Single(scene.Platform.OpenedLinks));
    }

    [Fact]
    public void PictureOfTheShownGame_AppearsOnceItHasLoaded()
    {
        using var scene = new PromoScene();
        scene.Controller.m_OfflineMode = true;
        scene.Start();
        // A built-in game is used because Start writes its picture to the promo folder, so there
        // is one to load even offline.
        var game = CrossPromStaticData.BuiltInGames()[0];
        scene.Options.m_PromoGamesList = [game];
        scene.Controller.ShowAd();
        // Loading goes on after ShowAd has returned, so the texture is looked at only once the
        // scene has settled.
        scene.Settle();
        Texture2D? picture = scene.Controller.m_Image!.Texture;
        Assert.NotNull(picture);
        Assert.Equal(512, picture!.Width);
    }
}
