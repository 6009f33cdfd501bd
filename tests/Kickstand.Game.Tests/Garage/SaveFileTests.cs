using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Flow;
using Kickstand.Game.Garage;

namespace Kickstand.Game.Tests.Garage;

/// <summary>"ShopData.json" across launches: first and later starts, pause, clear, and every way the file can go bad.</summary>
public class SaveFileTests
{
    [Fact]
    public void The_first_start_writes_the_built_in_table_and_a_later_start_reads_the_file_over_it()
    {
        using var s = new GarageSession();
        string builtIn = ShopFile.Write(GarageTable.Create());
        Assert.Equal(builtIn, s.FileText);
        Assert.True(s.Logged("Save:" + builtIn));
        Assert.True(s.Logged("Data Saved"));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ShopFirstTime, 0));

        // Bike 1 unlocked in play, bike 2's price and stats changed in the file.
        GlobalPrefs.TotalCoins = 1000;
        s.Shop.BrowseBike(1);
        s.Shop.UnlockSelectButton();
        var table = GarageTable.Create();
        table.shopItems[1].isUnlocked = true;
        table.shopItems[2].unlockCost = 4321;
        table.shopItems[2].speed = 0.123f;
        File.WriteAllText(s.FilePath, ShopFile.Write(table));

        s.Relaunch();
        Assert.True(s.LoggedStart("Load:{\"shopItems\""));
        Assert.True(s.Logged("Data Loaded"));
        Assert.False(s.LoggedStart("Save:"));
        var items = s.Shop.shopData.shopItems;
        Assert.True(items[1].isUnlocked);
        Assert.Equal(4321, items[2].unlockCost);
        Assert.Equal(0.123f, items[2].speed);
    }

    [Fact]
    public void Pausing_and_resuming_each_write_the_file_but_a_pause_before_it_was_read_leaves_it_alone()
    {
        using var s = new GarageSession();
        s.Shop.shopData.shopItems[2].isUnlocked = true;
        s.H.Engine.SetPaused(true);
        Assert.True(s.OnDisk[2].isUnlocked);
        File.Delete(s.FilePath);
        s.H.Engine.SetPaused(false);
        Assert.True(File.Exists(s.FilePath));

        // The next launch is paused before the garage started: the player's file must survive it.
        s.Relaunch(frames: 0);
        string before = s.FileText;
        s.H.Engine.SetPaused(true);
        s.H.Engine.SetPaused(false);
        Assert.Equal(before, s.FileText);
        s.H.Frames(2);
        Assert.True(s.Shop.shopData.shopItems[2].isUnlocked);
    }

    [Fact]
    public void Clearing_makes_the_next_start_write_the_built_in_table_over_earlier_unlocks()
    {
        using var s = new GarageSession();
        s.Shop.shopData.shopItems[1].isUnlocked = true;
        s.Saver.SaveData();
        s.Saver.ClearData();
        Assert.True(s.Logged("Data Cleared"));

        s.Relaunch();
        Assert.Equal(ShopFile.Write(GarageTable.Create()), s.FileText);
        Assert.False(s.Shop.shopData.shopItems[1].isUnlocked);
    }

    [Fact]
    public void A_file_missing_after_it_was_written_is_written_again_from_the_built_in_table()
    {
        using var s = new GarageSession();
        File.Delete(s.FilePath);
        s.Relaunch();
        Assert.Equal(ShopFile.Write(GarageTable.Create()), s.FileText);
        Assert.False(s.LoggedStart("Error Loading Data:"));
    }

    public static TheoryData<string, string, bool> BadFiles()
    {
        var t = GarageTable.Create();
        t.shopItems[1].isUnlocked = true;
        string good = ShopFile.Write(t);
        return new()
        {
            // what, text, bike 1 still unlocked afterwards
            { "cut off", good[..(good.Length * 2 / 3)], true },
            { "garbage", "PK\u0003\u0004\u0000\u0000binary", false },
            { "empty", "", false },
            { "wrong types", good.Replace("\"isUnlocked\":false", "\"isUnlocked\":0"), true },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_and_the_garage_goes_on_with_what_could_be_read(string what, string text, bool bike1Unlocked)
    {
        using var s = new GarageSession();
        File.WriteAllText(s.FilePath, text);

        s.Relaunch();

        Assert.True(s.LoggedStart("Error Loading Data:"), what);
        Assert.Equal(text, File.ReadAllText(s.FilePath + ".corrupt"));
        Assert.Equal(bike1Unlocked, s.Shop.shopData.shopItems[1].isUnlocked);
        // The file is good again and holds the table the garage shows.
        Assert.Equal(ShopFile.Write(s.Shop.shopData), s.FileText);
        // And the garage works.
        s.Shop.BrowseBike(1);
        Assert.Equal([1], s.ShownBikes);
        Assert.Equal(bike1Unlocked, GarageSession.Shown("DriveNowButton"));
    }

    [Fact]
    public void A_kill_during_the_file_write_keeps_the_previous_file()
    {
        using var s = new GarageSession();
        GlobalPrefs.TotalCoins = 1000;
        s.Shop.BrowseBike(1);
        s.Shop.UnlockSelectButton();
        string saved = s.FileText;
        // The next write was cut short by the kill: only its temporary file got anything.
        File.WriteAllText(s.FilePath + ".tmp", saved[..20]);

        s.Relaunch();
        Assert.Equal(saved, s.FileText);
        Assert.True(s.Shop.shopData.shopItems[1].isUnlocked);
        Assert.False(s.LoggedStart("Error Loading Data:"));
    }
}
