/*
 * Follows the garage file from one launch to the next: a test buys a bike or spoils the file,
 * calls Relaunch, then compares the file's text, the log and the table in the shop. Relaunch first
 * asserts that the running game logged no errors, then stops it, runs beforeStart on the data
 * folder and loads the garage again, so damage that must not touch the running game goes into
 * beforeStart. A purchase here is three steps in order: set the coins, browse to the bike, press
 * unlock. The texts to expect come from ShopFile.Write, so these tests don't spell out the format.
 */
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
        // The log names the save; it does not print the table.
        Assert.True(s.Logged($"Save:ShopData.json (3 bikes, 1 unlocked, {builtIn.Length} bytes)"));
        Assert.True(s.Logged("Data Saved"));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ShopFirstTime, 0));

        // Bike 1 unlocked in play, bike 2's price and stats changed in the file.
        GlobalPrefs.TotalCoins = 1000;
        s.Shop.BrowseBike(1);
        s.Shop.UnlockSelectButton();
        // The file is replaced after the purchase, so the table must repeat bike 1's unlock. The
        // price 4321 and the speed 0.123 are planted to show that the values after the relaunch
        // came from the file and not from the built-in table.
        var table = GarageTable.Create();
        table.shopItems[1].isUnlocked = true;
        table.shopItems[2].unlockCost = 4321;
        table.shopItems[2].speed = 0.123f;
        File.WriteAllText(s.FilePath, ShopFile.Write(table));

        s.Relaunch();
        Assert.True(s.Logged($"Load:ShopData.json ({ShopFile.Write(table).Length} bytes)"));
        Assert.True(s.Logged("Data Loaded"));
        Assert.DoesNotContain(s.H.Engine.LogLines, l => l.Text.Contains("shopItems", StringComparison.Ordinal));
        // A start that reads a good file has no reason to write it.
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
        // Changed in memory only, so the pause is what must bring it to disk.
        s.Shop.shopData.shopItems[2].isUnlocked = true;
        s.H.Engine.SetPaused(true);
        Assert.True(s.OnDisk[2].isUnlocked);
        // With the file gone, its return proves that resuming writes by itself and does not rely
        // on the pause before it.
        File.Delete(s.FilePath);
        s.H.Engine.SetPaused(false);
        Assert.True(File.Exists(s.FilePath));

        // The next launch is paused before the garage started: the player's file must survive it.
        s.Relaunch(frames: 0);
        string before = s.FileText;
        s.H.Engine.SetPaused(true);
        s.H.Engine.SetPaused(false);
        Assert.Equal(before, s.FileText);
        // These frames let the garage start and read its file. Had the early pause written the
        // table not yet loaded, bike 2 would be locked here.
        s.H.Frames(2);
        Assert.True(s.Shop.shopData.shopItems[2].isUnlocked);
    }

    public static TheoryData<string, Action<string>> LostPreferences() => new()
    {
        // How the preferences lost their "ShopFirstTime" while the garage file stayed.
        { "deleted", dir => File.Delete(Path.Combine(dir, PreferenceStore.FileName)) },
        { "cut off", dir => File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "{\"Coins\": {\"int\"") },
        { "emptied", dir => File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "") },
        { "a folder in their place", dir =>
            {
                // The file has to go first, since a directory cannot be created under the name of
                // an existing file.
                File.Delete(Path.Combine(dir, PreferenceStore.FileName));
                Directory.CreateDirectory(Path.Combine(dir, PreferenceStore.FileName));
            } },
        { "the flag's entry spoiled", dir =>
            {
                string path = Path.Combine(dir, PreferenceStore.FileName);
                // The search text must match the layout of the preferences file exactly, line
                // break and indentation included, because Replace changes nothing when it finds no
                // match.
                File.WriteAllText(path, File.ReadAllText(path).Replace("\"ShopFirstTime\": {\n    \"int\": 1", "\"ShopFirstTime\": {\n    \"int\": \"one\""));
            } },
    };

    [Theory]
    [MemberData(nameof(LostPreferences))]
    public void A_garage_file_in_place_is_read_whatever_the_preferences_lost(string how, Action<string> spoil)
    {
        using var s = new GarageSession();
        GlobalPrefs.TotalCoins = 1000;
        s.Shop.BrowseBike(1);
        s.Shop.UnlockSelectButton();
        Assert.True(s.OnDisk[1].isUnlocked);
        string saved = s.FileText;

        s.Relaunch(beforeStart: spoil);

        Assert.True(s.Shop.shopData.shopItems[1].isUnlocked, how);
        // The file's presence decides, not the flag. A start that trusted the lost flag would take
        // itself for the first one and write the built-in table over the purchase.
        Assert.Equal(saved, s.FileText);
        Assert.True(s.Logged("Data Loaded"), how);
        s.H.AllowErrors = true;
    }
    [Fact]
    public void Clearing_the_garage_writes_the_built_in_table_over_the_file_at_the_next_start()
    {
        using var s = new GarageSession();
        GlobalPrefs.TotalCoins = 1000;
        s.Shop.BrowseBike(1);
        s.Shop.UnlockSelectButton();
        Assert.True(s.OnDisk[1].isUnlocked);

        // The bike bought above makes the reset visible: without it the file would equal the
        // built-in table anyway.
        s.Saver.ClearData();
        s.Relaunch();

        Assert.False(s.OnDisk[1].isUnlocked);
        Assert.Equal(ShopFile.Write(GarageTable.Create()), s.FileText);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ShopFirstTime, 0));
    }

    [Fact]
    public void A_file_missing_after_it_was_written_is_written_again_from_the_built_in_table()
    {
        using var s = new GarageSession();
        File.Delete(s.FilePath);
        s.Relaunch();
        Assert.Equal(ShopFile.Write(GarageTable.Create()), s.FileText);
        // A missing file is not treated as a damaged one: it is written anew without an error in
        // the log.
        Assert.False(s.LoggedStart("Error Loading Data:"));
    }

    public static TheoryData<string, string, bool> BadFiles()
    {
        var t = GarageTable.Create();
        t.shopItems[1].isUnlocked = true;
        string good = ShopFile.Write(t);
        // Two thirds of a three-bike text ends well past the start of bike 1's record, whose first
        // member is isUnlocked, so that flag survives the cut. In the wrong types case only flags
        // that are false are replaced, so bike 1's true stays readable.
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
        // The copy must hold the damaged text unchanged, so nothing the player had is lost when
        // the file itself is rewritten.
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

        // The leftover temporary file must be neither read nor taken for damage; the file under
        // its real name still counts.
        s.Relaunch();
        Assert.Equal(saved, s.FileText);
        Assert.True(s.Shop.shopData.shopItems[1].isUnlocked);
        Assert.False(s.LoggedStart("Error Loading Data:"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_in_place_never_written_over_and_read_once_it_can_be()
    {
        using var s = new GarageSession();
        GlobalPrefs.TotalCoins = 1000;
        s.Shop.BrowseBike(1);
        s.Shop.UnlockSelectButton();
        string saved = s.FileText;

        // Another program holds the file open without sharing (a file lock) through the next launch.
        FileStream? held = null;
        // The lock has to be released even when an assertion fails. It also shuts out this test's
        // own reads, so FileText is compared only after the finally block.
        try
        {
            // The lock is taken between the two launches, after the old game has stopped and
            // before the new one tries to read.
            s.Relaunch(beforeStart: _ => held = new FileStream(s.FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None));
            // Set after the relaunch because each launch has its own harness, and a setting on the
            // old one would not reach it.
            s.H.AllowErrors = true;
            Assert.True(s.LoggedStart("SaveLoadData: ShopData.json could not be read"));
            Assert.Equal("it could not be read", s.Saver.KeptFileReason);
            // The garage runs on the built-in table for this launch ...
            Assert.False(s.Shop.shopData.shopItems[1].isUnlocked);
            // ... and nothing it does writes over the file: not a pause, not a purchase, which is refused whole.
            s.H.Engine.SetPaused(true);
            s.H.Engine.SetPaused(false);
            // With 5000 coins the purchase cannot be refused for want of money, so the untouched
            // total shows that it was refused because it could not be saved.
            GlobalPrefs.TotalCoins = 5000;
            s.Shop.ChangeBike(2);
            s.Shop.UnlockSelectButton();
            Assert.Equal(5000, GlobalPrefs.TotalCoins);
            Assert.False(s.Shop.shopData.shopItems[2].isUnlocked);
            Assert.Contains(SaveHealth.Current.Unsaved, u => u.StartsWith(ShopFile.FileName, StringComparison.Ordinal));
        }
        finally
        {
            held?.Dispose();
        }
        Assert.Equal(saved, s.FileText);
        // An unreadable file is not a corrupt one, so no copy is set aside.
        Assert.Empty(Directory.GetFiles(s.H.DataFolder, ShopFile.FileName + ".corrupt*"));

        s.Relaunch();
        Assert.True(s.Shop.shopData.shopItems[1].isUnlocked);
        // The refused purchase must leave no trace for this start to finish, while bike 1 comes
        // back from the file that was left alone.
        Assert.False(s.Shop.shopData.shopItems[2].isUnlocked);
    }

    [Fact]
    public void An_oversized_file_is_refused_like_oversized_preferences_and_the_log_stays_small()
    {
        using var s = new GarageSession();
        var table = GarageTable.Create();
        table.shopItems[1].isUnlocked = true;
        // The name alone is as long as the limit, so the record around it pushes the file over.
        table.shopItems[0].bikeName = new string('x', ShopFile.MaxFileBytes);
        string huge = ShopFile.Write(table);
        File.WriteAllText(s.FilePath, huge);

        s.Relaunch();

        Assert.True(s.LoggedStart("Error Loading Data:"));
        Assert.Equal(huge.Length, new FileInfo(s.FilePath + ".corrupt").Length);
        Assert.Equal(ShopFile.Write(GarageTable.Create()), s.FileText);
        // Nothing is salvaged from a file refused for its size, unlike one that is cut off: bike
        // 1's unlock in it is not taken over.
        Assert.False(s.Shop.shopData.shopItems[1].isUnlocked);
        // The failure message is cut to 200 characters so that a failing test does not print the
        // huge line itself.
        Assert.All(s.H.Engine.LogLines, l => Assert.True(l.Text.Length < 1000, l.Text.Length < 1000 ? "" : l.Text[..200]));
    }
}
