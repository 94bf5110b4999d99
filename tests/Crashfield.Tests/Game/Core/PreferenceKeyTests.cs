/*
 * Fixes the preference keys, defaults and value encoding behind PlayerPrefsHandler and Constant,
 * which saved progress depends on. A HeadlessHost is built over a MemoryPreferenceStore, so the
 * static accessors and the tests' direct reads meet in one store. Several tests write through one
 * side and read through the other, which catches a renamed key that a round trip through the
 * accessors would miss.
 */
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Storage;
using Crashfield.Game.Core;

namespace Crashfield.Tests.Game.Core;

public sealed class PreferenceKeyTests : IDisposable
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly HeadlessHost _host;

    public PreferenceKeyTests() => _host = new HeadlessHost(_store);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EmptyStore_ReadsTheDefaults()
    {
        Assert.Equal(1, PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv);
        Assert.Equal(0, PlayerPrefsHandler.SelectedLevelWRTEnv);
        Assert.Equal(0, PlayerPrefsHandler.SelectedEnvironment);
        Assert.Equal(3, Constant.HealthCount);
        Assert.False(Constant.GetMusicStatus());
        Assert.False(Constant.GetSoundStatus());
        Assert.False(Constant.GetRateUsStatus());
        // Reading a default must not write it back, or the store would be dirty here.
        Assert.False(_store.IsDirty);
    }

    [Theory]
    [InlineData(0, "UnlockLevelWRTEnv0", "SelectedLevelWRTEnv0")]
    [InlineData(1, "UnlockLevelWRTEnv1", "SelectedLevelWRTEnv1")]
    [InlineData(2, "UnlockLevelWRTEnv2", "SelectedLevelWRTEnv2")]
    public void PerArenaKeys_FollowTheSelectedEnvironment(int env, string unlockKey, string levelKey)
    {
        // The environment has to be chosen first, because the next two setters take their key from
        // it.
        PlayerPrefsHandler.SelectedEnvironment = env;
        PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv = 4;
        PlayerPrefsHandler.SelectedLevelWRTEnv = 3;
        Assert.Equal(4, _store.GetInt(unlockKey));
        Assert.Equal(3, _store.GetInt(levelKey));
        for (int other = 0; other < 3; other++)
        {
            if (other != env)
            {
                Assert.False(_store.HasKey("UnlockLevelWRTEnv" + other));
                // An untouched arena reads as one unlocked level even though its key was never
                // stored.
                Assert.Equal(1, PlayerPrefsHandler.GetSelectedUnlockedLevelWRTEnvFunc(other));
            }
        }
    }

    [Fact]
    public void ChangingEnvironment_SwitchesKeysWithoutCopying()
    {
        PlayerPrefsHandler.SelectedEnvironment = 0;
        PlayerPrefsHandler.SelectedLevelWRTEnv = 5;
        PlayerPrefsHandler.SelectedEnvironment = 1;
        // Arena 1 has no stored level yet, so the default 0 shows rather than arena 0's 5.
        Assert.Equal(0, PlayerPrefsHandler.SelectedLevelWRTEnv);
        PlayerPrefsHandler.SelectedEnvironment = 0;
        Assert.Equal(5, PlayerPrefsHandler.SelectedLevelWRTEnv);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Status_IsTrueExactlyWhenStoredAsOne(int stored, bool expected)
    {
        // Just the value 1 counts as on: 2 and -1 read as false, so a nonzero test would break
        // those rows.
        _store.SetInt("Sound", stored);
        _store.SetInt("MenuMusic", stored);
        _store.SetInt("friend1", stored);
        Assert.Equal(expected, Constant.GetSoundStatus());
        Assert.Equal(expected, Constant.GetMusicStatus());
        Assert.Equal(expected, Constant.Getfriend1Status());
    }

    [Fact]
    public void SettingAStatus_StoresOneOrZero()
    {
        Constant.SetRateUsStatus(true);
        Assert.Equal(1, _store.GetInt("RateUs"));
        Constant.SetRateUsStatus(false);
        Assert.Equal(0, _store.GetInt("RateUs"));
    }

    [Fact]
    public void ObjectiveTexts_AreTwentyInLevelOrder()
    {
        Assert.Equal(20, Constant.Objectives.Count);
        Assert.Equal("Destroy your opponents With Powerfull Rockets", Constant.Objectives[0]);
        // The trailing space is part of the expected text, so trimming the list would fail here.
        Assert.EndsWith("survive ", Constant.Objectives[9]);
        Assert.Equal("Do or Die, eliminate your opponent for survive", Constant.Objectives[19]);
    }
}
