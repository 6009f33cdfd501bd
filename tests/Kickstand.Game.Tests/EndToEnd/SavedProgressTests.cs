using System.Text.Json;
using Kickstand.Engine.Storage;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>What is on disk while the game runs: a game that is killed keeps what was earned.</summary>
public class SavedProgressTests
{
    /// <summary>The stored whole number under <paramref name="key"/>, as a fresh launch would read the file now.</summary>
    private static int? OnDisk(GameSession s, string key)
    {
        var path = Path.Combine(s.H.DataFolder, "prefs.json");
        if (!File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty(key, out var entry) && entry.TryGetProperty("int", out var value) ? value.GetInt32() : null;
    }

    [Fact]
    public void The_level_reward_and_the_next_level_reach_the_disk_without_waiting_for_a_clean_quit()
    {
        using var s = new GameSession("Stunt", 3);
        Assert.True(s.RideToTheEnd(100f));
        s.H.RunFor(1.5f);
        Assert.True(GlobalPrefs.TotalCoins >= 530);
        // No save is asked for: a moment later the coins are on disk all the same.
        s.H.RunFor((float)GameEngine.PrefsAutosaveSeconds + 0.2f);
        Assert.Equal(GlobalPrefs.TotalCoins, OnDisk(s, GlobalPrefs.Currency));

        s.Click("SuccessPanel/Panel/NextLevel");
        s.AfterReload();
        s.H.RunFor((float)GameEngine.PrefsAutosaveSeconds + 0.2f);
        Assert.Equal(4, OnDisk(s, GlobalPrefs.Level));
    }
}
