/*
 * Checks that values survive the trip to disk and back, and what the saved file looks like. The
 * usual path is to set values in one store, save, and read them through Reload, which builds a new
 * store on the same folder and so sees only what reached the disk. Other tests cover when a save
 * may be skipped, the creation of missing folders, and the file format itself, read once with a
 * plain JSON parser and once from a handwritten document.
 */
using System.Text;
using System.Text.Json;
using Crashfield.Engine.Storage;

namespace Crashfield.Tests.Storage;

/// <summary>What a saved store gives back to the next launch.</summary>
public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Save_ValueChangedInPlay_WritesItWithoutGarbage()
    {
        // Ammunition is stored at every shot: after the first save, saving a changed count makes nothing to collect.
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("BulletCount", 500);
        // This save creates the file and pays the one-time costs, so it stays outside the
        // measurement.
        store.Save();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int shot = 1; shot <= 20; shot++)
        {
            // The count differs at each shot, so no save can be skipped as unchanged. The last one
            // stores 500 - 20 = 480.
            store.SetInt("BulletCount", 500 - shot);
            store.Save();
        }

        // Taken before the checks, because reloading the store allocates as well.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(store.IsDirty);
        Assert.Equal(480, Reload().GetInt("BulletCount"));
        // Saving must give the right value on each platform, but the strict zero is asked for on
        // Linux alone.
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(0, allocated);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(100000)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void SaveAndReload_Int_ReadsTheSameInt(int value)
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("Coins", value);
        store.Save();

        // The default is a number no case uses, so a lost key cannot pass for a stored value. That
        // matters most for 0.
        Assert.Equal(value, Reload().GetInt("Coins", 12345));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0f)]
    [InlineData(100f)]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-123.456f)]
    [InlineData(16777216f)]
    [InlineData(float.Epsilon)]
    [InlineData(-float.Epsilon)]
    [InlineData(1.17549435E-38f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void SaveAndReload_Float_ReadsTheSameBits(float value)
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetFloat("MaxXp", value);
        store.Save();

        float read = Reload().GetFloat("MaxXp", 42f);

        // Compares bits because ordinary equality takes -0 and 0 for the same number, which would
        // hide a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [InlineData("CrossProm1.0.3", "[{\"name\":\"Other game\",\"weight\":3}]")]
    [InlineData("CrossPromLastUpdate", "2024-05-01T10:00:00Z")]
    [InlineData("", "")]
    [InlineData("ключ", "значение, ça va, 日本語")]
    [InlineData("emoji 🚚", "💥🔥")]
    [InlineData("quote\" and back\\slash", "line\nbreak\ttab\u0001bell\u0000nul")]
    [InlineData("\u2028", "<script>alert('&amp;')</script>")]
    [InlineData("   ", "  padded  ")]
    public void SaveAndReload_String_ReadsTheSameKeyAndText(string key, string value)
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetString(key, value);
        store.Save();

        var reloaded = Reload();

        // An empty text is a real value: the key must exist, and the read must not fall back to
        // "missing".
        Assert.True(reloaded.HasKey(key));
        Assert.Equal(value, reloaded.GetString(key, "missing"));
    }

    [Fact]
    public void SaveAndReload_KeyReplacedByAnotherType_KeepsOnlyTheNewType()
    {
        var first = new FilePreferenceStore(_folder.Path);
        first.SetInt("CrossPromLastUpdateStatus", 1);
        first.Save();
        // The type changes in a store that loaded the key from disk, so the old entry has to be
        // replaced and not joined by a second one.
        var second = Reload();
        second.SetString("CrossPromLastUpdateStatus", "done");
        second.Save();

        var third = Reload();

        // A key that holds a string gives the caller's default when read as an int.
        Assert.Equal(-1, third.GetInt("CrossPromLastUpdateStatus", -1));
        Assert.Equal("done", third.GetString("CrossPromLastUpdateStatus"));
    }

    [Fact]
    public void DeleteKey_Saved_StaysDeletedAfterReload()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("key", 0);
        store.SetInt("Coins", 7);
        // Puts the key on disk first, so the deletion has something to remove from the file.
        store.Save();
        store.DeleteKey("key");
        store.Save();

        var reloaded = Reload();

        // Asks for the key itself, because its stored value 0 is also what GetInt gives for a
        // missing key.
        Assert.False(reloaded.HasKey("key"));
        Assert.Equal(7, reloaded.GetInt("Coins"));
    }

    [Fact]
    public void DeleteAll_Saved_ReloadsEmpty()
    {
        var store = new FilePreferenceStore(_folder.Path);
        // One value of each type, so that none of them can outlive DeleteAll.
        store.SetInt("Coins", 7);
        store.SetFloat("MaxXp", 100f);
        store.SetString("CrossPromLastUpdate", "x");
        store.Save();
        store.DeleteAll();
        store.Save();

        var reloaded = Reload();

        Assert.False(reloaded.HasKey("Coins"));
        Assert.False(reloaded.HasKey("MaxXp"));
        Assert.False(reloaded.HasKey("CrossPromLastUpdate"));
    }

    [Fact]
    public void Save_NothingChanged_WritesNothing()
    {
        var files = new FaultyFileSystem();
        var store = new FilePreferenceStore(_folder.Path, files);
        store.SetInt("Coins", 10);
        store.Save();
        Assert.Equal(1, files.Writes);

        // Three things that must not reach the disk: saving a clean store, setting a value it
        // already holds, and opening an existing file. The count of one write at the end covers
        // them all.
        store.Save();
        store.SetInt("Coins", 10);
        store.Save();
        _ = new FilePreferenceStore(_folder.Path, files);

        Assert.Equal(1, files.Writes);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Construct_NoFileYet_StartsEmptyAndCleanWithoutCreatingAFile()
    {
        string folder = _folder.Combine("not-created-yet");

        var store = new FilePreferenceStore(folder);

        Assert.False(store.HasKey("Level"));
        Assert.False(store.IsDirty);
        // Opening a store leaves no trace. The file appears with the first save of a change.
        Assert.False(File.Exists(store.FilePath));
    }

    [Fact]
    public void Save_FolderMissing_CreatesFolderAndFile()
    {
        // Two missing levels, so creating just the last folder would not be enough.
        var store = new FilePreferenceStore(_folder.Combine(Path.Combine("a", "b")));
        store.SetInt("Level", 1);

        store.Save();

        Assert.True(File.Exists(store.FilePath));
        Assert.Equal(1, new FilePreferenceStore(_folder.Combine(Path.Combine("a", "b"))).GetInt("Level"));
    }

    [Fact]
    public void Save_WrittenFile_IsAVersionedDocumentWithTypedEntries()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("Coins", 100000);
        store.SetFloat("MaxXp", 100f);
        store.SetString("CrossPromLastUpdate", "2024-05-01T10:00:00Z");
        store.Save();

        // Parsed without the store, so that a mistake shared by its reader and writer cannot hide.
        using var document = JsonDocument.Parse(File.ReadAllBytes(store.FilePath));
        var root = document.RootElement;
        var values = root.GetProperty("values");

        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal("int", values.GetProperty("Coins").GetProperty("type").GetString());
        Assert.Equal(100000, values.GetProperty("Coins").GetProperty("value").GetInt32());
        Assert.Equal("float", values.GetProperty("MaxXp").GetProperty("type").GetString());
        Assert.Equal("string", values.GetProperty("CrossPromLastUpdate").GetProperty("type").GetString());
        // The keys were set as Coins, MaxXp, CrossPromLastUpdate, so this expects the file to list
        // them sorted and not in the order they were set.
        Assert.Equal(new[] { "Coins", "CrossPromLastUpdate", "MaxXp" }, values.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Construct_HandWrittenVersion1Document_ReadsEveryValue()
    {
        // A file as a player or an older build may have left it: unknown extra members, a repeated
        // key, the named float literals and numbers in exponent form.
        const string Document = """
            {
              "version": 1,
              "note": "edited by hand",
              "values": {
                "Coins": { "type": "int", "value": 250 },
                "Coins": { "type": "int", "value": 300 },
                "MaxXp": { "type": "float", "value": 1.5e2, "unit": "xp" },
                "Gone": { "type": "float", "value": "-Infinity" },
                "Odd": { "type": "float", "value": "NaN" },
                "CrossProm1.0.3": { "type": "string", "value": "caf\u00e9 \"list\"" }
              }
            }
            """;
        // Written without a byte order mark. The raw string leaves the backslashes as they are, so
        // the escapes reach the file as JSON and the store has to decode them.
        File.WriteAllText(Path.Combine(_folder.Path, FilePreferenceStore.FileName), Document, new UTF8Encoding(false));

        var store = new FilePreferenceStore(_folder.Path);

        // Of the two Coins entries the later one counts.
        Assert.Equal(300, store.GetInt("Coins"));
        Assert.Equal(150f, store.GetFloat("MaxXp"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("Gone"));
        Assert.True(float.IsNaN(store.GetFloat("Odd")));
        Assert.Equal("café \"list\"", store.GetString("CrossProm1.0.3"));
        // The oddities are accepted without marking the store as changed, so merely opening such a
        // file gives no cause to rewrite it.
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// Uses the real file system and shares no memory with the store under test, like a new launch.
    /// </summary>
    private FilePreferenceStore Reload() => new(_folder.Path);
}
