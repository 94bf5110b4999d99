/*
 * Exercises the cross-promotion options through a headless PromoScene: the weighted choice of a
 * game, the choice of a picture, the JSON list, and the checks on names that become file names.
 * Weighted picks take a number from 0 to 1 as an argument, so the tests choose the outcome instead
 * of relying on chance. Picture tests write files into the promo folder, read Images, and settle
 * the scene before asking for a result, because loading runs over several frames. The name and
 * identifier checks at the end call static helpers.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Promo;

namespace Crashfield.Tests.Game.Promo;

/// <summary>The weighted pick, the picture id rule and the list serialiser.</summary>
public sealed class CrossPromOptionsTests
{
    [Fact]
    public void WeightsOneZeroThree_GiveTheirRangesAndPercentsAndTheEmptyRangeIsNeverPicked()
    {
        using var scene = new PromoScene();
        var games = new List<GameAd> { PromoScene.Game("A", "a.a", 1), PromoScene.Game("B", "b.b", 0), PromoScene.Game("C", "c.c", 3) };
        scene.Options.m_PromoGamesList = games;
        var picked = new HashSet<string>();
        // Sweeps 401 evenly spaced units, both ends included. The unit 0.25 lands on 1, the edge
        // that all three ranges share, so the empty range of B gets its best chance to be picked.
        for (int i = 0; i <= 400; i++)
        {
            picked.Add(scene.Options.GetRandomAd(true, i / 400f).m_Name);
        }

        // Each range starts where the previous one ends: 0 + 1 = 1, 1 + 0 = 1, 1 + 3 = 4. The
        // percentages are weight over the total, so 1 / 4 gives 25 and 3 / 4 gives 75.
        Assert.Equal((0f, 1f), (games[0].m_Probability.m_ChanceRangeFrom, games[0].m_Probability.m_ChanceRangeTo));
        Assert.Equal((1f, 1f), (games[1].m_Probability.m_ChanceRangeFrom, games[1].m_Probability.m_ChanceRangeTo));
        Assert.Equal((1f, 4f), (games[2].m_Probability.m_ChanceRangeFrom, games[2].m_Probability.m_ChanceRangeTo));
        Assert.Equal(new[] { 25f, 0f, 75f }, games.Select(g => g.m_Probability.m_ChancePercent));
        Assert.DoesNotContain("B", picked);
        Assert.Contains("A", picked);
        Assert.Contains("C", picked);
    }

    /// <summary>
    /// The unit is scaled by the total weight of 4. 0.1 becomes 0.4, inside A's range, and 0.5
    /// becomes 2, inside C's. 0.25 becomes 1 and 0 stays 0; both sit on an edge, match no range,
    /// and reach A only through the logged fallback.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "A")]
    [InlineData(0.5f, "C")]
    [InlineData(0.25f, "A")]
    [InlineData(0f, "A")]
    public void ExactBoundary_LogsAndFallsBackToTheFirstGame(float unit, string expected)
    {
        using var scene = new PromoScene();
        scene.Options.m_PromoGamesList = [PromoScene.Game("A", "a.a", 1), PromoScene.Game("B", "b.b", 0), PromoScene.Game("C", "c.c", 3)];
        using var log = Log.Capture();
        Assert.Equal(expected, scene.Options.GetRandomAd(true, unit).m_Name);
        Assert.Equal(unit is 0.25f or 0f, log.Contains("Item couldn't be picked... Be sure that you have at least one Promo Game"));
    }

    [Fact]
    public void NegativeWeight_IsLoggedResetAndNeverPicked()
    {
        using var scene = new PromoScene();
        var negative = PromoScene.Game("N", "n.n", -2);
        scene.Options.m_PromoGamesList = [PromoScene.Game("A", "a.a", 1), negative];
        using var log = Log.Capture();
        // Starts at 0.01 and stops at 0.99, which keeps the picks off both ends of A's range of 0
        // to 1, so A is chosen by its weight and not by the fallback.
        for (int i = 1; i < 100; i++)
        {
            Assert.Equal("A", scene.Options.GetRandomAd(true, i / 100f).m_Name);
        }

        Assert.Equal(0f, negative.m_Probability.m_ChanceWeight);
        Assert.Contains("You can't have negative weight on an item. Reseting item's weight to 0.", log.Messages);
    }

    [Fact]
    public void LastPictureMissing_GivesIdZeroEvenWhenOthersExist()
    {
        using var scene = new PromoScene();
        // Three addresses mean the picture ids 0 to 2, stored as the game's name followed by the
        // id. Only 0 and 1 are written at first.
        var game = PromoScene.Game("Racer", "r.r", 1, "u0", "u1", "u2");
        Directory.CreateDirectory(scene.PromoFolder);
        File.WriteAllBytes(Path.Combine(scene.PromoFolder, "Racer0.png"), Png());
        File.WriteAllBytes(Path.Combine(scene.PromoFolder, "Racer1.png"), Png());
        // The property is read only for its effect: the files are already on disk, and the settle
        // that follows waits for them to load.
        _ = scene.Options.Images;
        scene.Settle();
        using var log = Log.Capture();
        // Repeated because the id is drawn at random once all pictures exist; a single zero would
        // prove nothing.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(0, scene.Options.GetImageID(game)));
        Assert.Contains("Succewssfully returned ZERO", log.Messages);
        Assert.Contains("ImageDoesNotExist", log.Messages);

        File.WriteAllBytes(Path.Combine(scene.PromoFolder, "Racer2.png"), Png());
        // A file added after the first load needs an explicit scan, and another settle, before it
        // counts.
        scene.Options.Images.Scan();
        scene.Settle();
        // Sixty draws make it practically certain that more than one id turns up, without
        // demanding that all three do.
        var ids = Enumerable.Range(0, 60).Select(_ => scene.Options.GetImageID(game)).ToHashSet();
        Assert.True(ids.IsSubsetOf([0, 1, 2]) && ids.Count > 1);
    }

    [Fact]
    public void CorruptPictureFile_IsAMissingPicture()
    {
        using var scene = new PromoScene();
        var game = PromoScene.Game("Broken", "b.b", 1, "u0");
        Directory.CreateDirectory(scene.PromoFolder);
        File.WriteAllText(Path.Combine(scene.PromoFolder, "Broken0.png"), "not a png");
        _ = scene.Options.Images;
        scene.Settle();
        Assert.Null(scene.Options.GetImage(game));
        scene.Settle();
        // Asked again after another settle, so that a load begun by the first request could not
        // turn the answer into a picture later.
        Assert.Null(scene.Options.GetImage(game));
    }

    /// <summary>
    /// Ranges are worked out from the weights, so they stay out of the text. The key m_Descirption
    /// is part of the stored format with exactly this spelling; renaming the member would change
    /// the format.
    /// </summary>
    [Fact]
    public void SerializedList_RoundTripsWithOnlyTheStoredMembers()
    {
        using var scene = new PromoScene();
        string text = scene.Options.SerializeList();
        Assert.Contains("\"m_ChanceWeight\"", text);
        Assert.DoesNotContain("m_ChanceRangeTo", text);
        Assert.Contains("\"m_Descirption\"", text);
        var copy = new CrossPromOptions();
        Assert.True(copy.DeserializeList(text, false));
        Assert.Equal(scene.Options.m_PromoGamesList.Select(g => g.m_Name), copy.m_PromoGamesList.Select(g => g.m_Name));
    }

    /// <summary>
    /// The cases cover a wrong member type, an object in place of an array, an empty array, a null
    /// literal, deep nesting, a textual weight and plain text. Each must return false, keep the
    /// very same list instance and leave no preference key, even with true as the second argument.
    /// </summary>
    [Theory]
    [InlineData("[{\"m_Name\": 5}]")]
    [InlineData("{\"m_Name\": \"x\"}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]")]
    [InlineData("[{\"m_Probability\": {\"m_ChanceWeight\": \"heavy\"}}]")]
    [InlineData("not json")]
    public void HostileDocument_LeavesTheListAsItWas(string document)
    {
        using var scene = new PromoScene();
        var before = scene.Options.m_PromoGamesList;
        Assert.False(scene.Options.DeserializeList(document, true));
        Assert.Same(before, scene.Options.m_PromoGamesList);
        Assert.False(Crashfield.Engine.Storage.Preferences.HasKey(CrossPromStaticData.CrossPromKey));
    }

    [Fact]
    public void MissingMembersAndNullEntries_AreFilledIn()
    {
        using var scene = new PromoScene();
        // The null entry is dropped, the null address becomes an empty string so that "x" keeps
        // index 1, the null probability becomes weight 1, and the unknown member is ignored.
        Assert.True(scene.Options.DeserializeList("[null, {\"m_Name\": \"Ok\", \"m_ImageUrls\": [null, \"x\"], \"m_Probability\": null, \"extra\": 1}]", false));
        var game = Assert.Single(scene.Options.m_PromoGamesList);
        Assert.Equal(new[] { string.Empty, "x" }, game.m_ImageUrls);
        Assert.Equal(1f, game.m_Probability.m_ChanceWeight);
        Assert.Equal(string.Empty, game.m_PackageID);
    }

    /// <summary>
    /// Slashes, backslashes and NUL become underscores, so dots inside a name survive without
    /// separators around them. Names that start with a dot, blank names and Windows device names,
    /// with or without an extension, give null, which means no pictures.
    /// </summary>
    [Theory]
    [InlineData("../../evil", null)]
    [InlineData("up/../../evil", "up_.._.._evil")]
    [InlineData("/etc/passwd", "_etc_passwd")]
    [InlineData("a\\b", "a_b")]
    [InlineData("x\0y", "x_y")]
    [InlineData("Racer", "Racer")]
    [InlineData("..", null)]
    [InlineData(".hidden", null)]
    [InlineData("CON", null)]
    [InlineData("nul.txt", null)]
    [InlineData("   ", null)]
    [InlineData("", null)]
    public void ImageNames_NeverLeaveThePromoFolder(string name, string? stem)
    {
        using var scene = new PromoScene();
        Assert.Equal(stem, PromoImageName.Stem(name));
        string? path = PromoImageName.PathIn(scene.PromoFolder, name, 0);
        if (path is not null)
        {
            Assert.Equal(Path.GetFullPath(scene.PromoFolder), Path.GetDirectoryName(path));
        }
    }

    /// <summary>
    /// The letters are all legal, so only the length can cause the null.
    /// </summary>
    [Fact]
    public void VeryLongName_HasNoPictures() => Assert.Null(PromoImageName.Stem(new string('a', 500)));

    [Theory]
    [InlineData("com.crashfield.game", true)]
    [InlineData("org.example.Game", true)]
    [InlineData("../etc/passwd", false)]
    [InlineData("a..b", false)]
    [InlineData("", false)]
    [InlineData("with space", false)]
    public void ApplicationIdentifiers_AreCheckedBeforeTheyReachAFileName(string identifier, bool wellFormed) =>
        Assert.Equal(wellFormed, ApplicationIdentifier.IsWellFormed(identifier));

    /// <summary>
    /// Encodes a real texture, so the bytes decode as a picture, unlike the text used for the
    /// corrupt file.
    /// </summary>
    internal static byte[] Png() => new Texture2D(4, 4, Color.Red).EncodePng();
}
