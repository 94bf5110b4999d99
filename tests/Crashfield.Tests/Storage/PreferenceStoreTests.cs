/*
 * Pins down what a preference store must do when it is read, written, emptied and saved. Reads
 * fall back to the caller's default when the key is missing or holds another type, and writes
 * replace whatever the key held before. Two tables of labelled delegates drive the theories, so
 * one test body covers null arguments and another covers the dirty flag. The dirty flag rises when
 * a stored value or its type really changes, and Save lowers it.
 */
using Crashfield.Engine.Storage;

namespace Crashfield.Tests.Storage;

/// <summary>The value semantics every store shares (they live in one base class, tested through the memory store).</summary>
public sealed class PreferenceStoreTests
{
    [Fact]
    public void Get_MissingKey_ReturnsReadersDefault()
    {
        // Nothing is written to this store, so the values below come from the readers: zero or an
        // empty string when no default is passed, otherwise the caller's own default.
        var store = new MemoryPreferenceStore();

        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(1, store.GetInt("UnlockLevelWRTEnv2", 1));
        Assert.Equal(0f, store.GetFloat("MaxXp"));
        Assert.Equal(2.5f, store.GetFloat("MaxXp", 2.5f));
        Assert.Equal(string.Empty, store.GetString("CrossProm1.0.0"));
        Assert.Equal("none", store.GetString("CrossProm1.0.0", "none"));
        // Reading with a default must not create the key as a side effect.
        Assert.False(store.HasKey("Coins"));
    }

    [Fact]
    public void Get_KeyOfAnotherType_ReturnsReadersDefault()
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat("MaxXp", 100f);

        // A stored value is not converted between types: 100f read as an int gives the default -1,
        // not 100. The float reader still sees 100f, so the mismatched reads did not disturb it.
        Assert.Equal(-1, store.GetInt("MaxXp", -1));
        Assert.Equal("none", store.GetString("MaxXp", "none"));
        Assert.Equal(100f, store.GetFloat("MaxXp", -1f));
    }

    [Fact]
    public void Set_KeyWithAnotherType_ReplacesTheOldValue()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Level", 1);

        // A key holds one value whatever its type. After this write the int 1 is gone, so GetInt
        // falls back to 7.
        store.SetString("Level", "one");

        Assert.True(store.HasKey("Level"));
        Assert.Equal("one", store.GetString("Level"));
        Assert.Equal(7, store.GetInt("Level", 7));
    }

    [Fact]
    public void Keys_DifferingOnlyInCase_AreDistinct()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Sound", 1);

        Assert.False(store.HasKey("sound"));
        Assert.Equal(0, store.GetInt("sound"));
    }

    [Fact]
    public void DeleteKey_ExistingKey_RemovesOnlyThatKey()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("SelectedLevelWRTEnv0", 3);
        store.SetInt("SelectedLevelWRTEnv1", 4);

        store.DeleteKey("SelectedLevelWRTEnv0");

        Assert.False(store.HasKey("SelectedLevelWRTEnv0"));
        Assert.Equal(4, store.GetInt("SelectedLevelWRTEnv1"));
    }

    [Fact]
    public void DeleteAll_FilledStore_LeavesNoKey()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Coins", 100000);
        store.SetFloat("MaxXp", 100f);
        store.SetString("CrossPromLastUpdate", "2024-05-01T10:00:00Z");

        store.DeleteAll();

        Assert.False(store.HasKey("Coins"));
        Assert.False(store.HasKey("MaxXp"));
        Assert.False(store.HasKey("CrossPromLastUpdate"));
        // The store was never saved, so it was already dirty from the three sets; emptying it must
        // leave that flag raised.
        Assert.True(store.IsDirty);
    }

    /// <summary>
    /// The string in a row labels the call and the argument under test, and the delegate makes that
    /// call. Both arguments of a method get their own row where both can be null.
    /// </summary>
    public static TheoryData<string, Action<IPreferenceStore>> NullArguments => new()
    {
        { "GetInt key", s => s.GetInt(null!) },
        { "SetInt key", s => s.SetInt(null!, 1) },
        { "GetFloat key", s => s.GetFloat(null!) },
        { "SetFloat key", s => s.SetFloat(null!, 1f) },
        { "GetString key", s => s.GetString(null!) },
        { "GetString default", s => s.GetString("k", null!) },
        { "SetString key", s => s.SetString(null!, "v") },
        { "SetString value", s => s.SetString("k", null!) },
        { "HasKey key", s => s.HasKey(null!) },
        { "DeleteKey key", s => s.DeleteKey(null!) },
    };

    [Theory]
    [MemberData(nameof(NullArguments))]
    public void Call_NullArgument_ThrowsArgumentNullException(string call, Action<IPreferenceStore> act)
    {
        var store = new MemoryPreferenceStore();

        Assert.Throws<ArgumentNullException>(() => act(store));
        // A rejected call must leave the store unchanged, so the argument check has to come before
        // any write. The row's label serves as the failure message.
        Assert.False(store.IsDirty, call);
    }

    /// <summary>
    /// Rows run against the values seeded in the test below, and the last column is the expected
    /// dirty flag. Floats must be compared by their bits: with ==, NaN over NaN would count as a
    /// change and -0f over 0f would not. Writing 500f over the int 500 is a change because the type
    /// differs.
    /// </summary>
    public static TheoryData<string, Action<IPreferenceStore>, bool> Changes => new()
    {
        { "same int again", s => s.SetInt("Coins", 500), false },
        { "another int", s => s.SetInt("Coins", 501), true },
        { "same float again", s => s.SetFloat("MaxXp", 100f), false },
        { "NaN over NaN", s => s.SetFloat("Nan", float.NaN), false },
        { "negative zero over zero", s => s.SetFloat("Zero", -0f), true },
        { "same string again", s => s.SetString("Name", "truck"), false },
        { "empty string over string", s => s.SetString("Name", string.Empty), true },
        { "the int's number as a float", s => s.SetFloat("Coins", 500f), true },
        { "new key", s => s.SetInt("RateUs", 0), true },
        { "delete missing key", s => s.DeleteKey("RateUs"), false },
        { "delete existing key", s => s.DeleteKey("Coins"), true },
        { "read only", s => s.GetInt("Coins"), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void IsDirty_AfterSavedStoreIsTouched_TellsWhetherAValueChanged(string change, Action<IPreferenceStore> act, bool expectedDirty)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Coins", 500);
        store.SetFloat("MaxXp", 100f);
        store.SetFloat("Nan", float.NaN);
        store.SetFloat("Zero", 0f);
        store.SetString("Name", "truck");
        // Saving lowers the flag raised by the seeding, so whatever the flag shows after the row's
        // action comes from that action alone.
        store.Save();
        Assert.False(store.IsDirty);

        act(store);

        // The comparison is wrapped in Assert.True because that overload takes a message, which
        // here names the failing row.
        Assert.True(expectedDirty == store.IsDirty, change);
    }

    [Fact]
    public void DeleteAll_EmptyStore_StaysClean()
    {
        var store = new MemoryPreferenceStore();

        // With no key to remove nothing changes, so there is nothing to save.
        store.DeleteAll();

        Assert.False(store.IsDirty);
    }
}
