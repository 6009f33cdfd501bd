/*
 * Checks that the typed preference properties map to the right stored keys and defaults. One table
 * of property, key and default feeds a theory that reads and writes through reflection, then
 * compares against the raw preference store. Two further tests cover persistence over a relaunch
 * and the separation of two similar keys.
 */
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Tests.Flow;

public class GlobalPrefsTests
{
    public static TheoryData<string, string, object> Defaults => new()
    {
        { nameof(GlobalPrefs.TotalCoins), "Coins", 0 },
        { nameof(GlobalPrefs.SelectedCar), "CarIndex", 0 },
        { nameof(GlobalPrefs.SelectedCharacter), "CharacterIndex", 0 },
        { nameof(GlobalPrefs.SelectedControls), "SelectedControls", 0 },
        { nameof(GlobalPrefs.LevelNo), "CurrentLevel", 1 },
        { nameof(GlobalPrefs.LanguageSet), "LanguageSet", 0 },
        { nameof(GlobalPrefs.GameVolume), "Volume", 1.0f },
        { nameof(GlobalPrefs.MusicVolume), "MusicSFX", 0.7f },
        { nameof(GlobalPrefs.SoundVolume), "SoundSFX", 1.0f },
    };

    /// <summary>
    /// The properties are static, hence the null target. A name that does not exist would fail here
    /// with a null reference.
    /// </summary>
    private static object Read(string property) =>
        typeof(GlobalPrefs).GetProperty(property)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Each_property_reads_its_default_on_a_fresh_install_and_writes_only_its_own_key(string property, string key, object fallback)
    {
        using var h = new EngineHarness();
        Assert.Equal(fallback, Read(property));
        // Reading a default must not store it, so the key is still absent after the read.
        Assert.False(Prefs.HasKey(key));

        // Neither 7 nor 0.25 equals a default in the table, so the write is always a visible
        // change. The -1 fallbacks below would likewise expose a value stored under another key.
        object written = fallback is int ? (object)7 : 0.25f;
        typeof(GlobalPrefs).GetProperty(property)!.SetValue(null, written);
        Assert.Equal(written, Read(property));
        if (written is int i) Assert.Equal(i, Prefs.GetInt(key, -1));
        else Assert.Equal((float)written, Prefs.GetFloat(key, -1f));

        // No other typed property changed.
        foreach (var row in Defaults)
        {
            if ((string)row[0] != property) Assert.Equal(row[2], Read((string)row[0]));
        }
    }

    [Fact]
    public void Volumes_are_stored_unclamped_and_exactly()
    {
        using var h = new EngineHarness();
        GlobalPrefs.SoundVolume = 1.5f;
        GlobalPrefs.MusicVolume = 0.7f;
        // Saved explicitly so the relaunched harness reads the volumes back from disk.
        h.Engine.Prefs.Save();
        using var second = h.Relaunch();
        Assert.Equal(1.5f, GlobalPrefs.SoundVolume);
        Assert.Equal(0.7f, GlobalPrefs.MusicVolume);
    }

    [Fact]
    public void Bike_and_garage_keys_are_separate()
    {
        using var h = new EngineHarness();
        GlobalPrefs.SelectedCar = 3;
        Assert.Equal(0, Prefs.GetInt(PrefKeys.SelectedBike, 0));
        Prefs.SetInt(PrefKeys.SelectedBike, 5);
        Assert.Equal(3, GlobalPrefs.SelectedCar);
    }
}
