/*
 * Gives a PreferenceStore files that are corrupt, locked, too big or not files at all, then checks
 * the folder, the values the store returns and the lines it logs. Open builds a store and makes it
 * read at once; SaveCoins then makes the change and save that could destroy the old contents. A
 * rejected file is looked for under a .corrupt name, while one that cannot be moved or read has to
 * stay put, with new values held in memory.
 */
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Storage;

/// <summary>Preference files that are bad as a whole: nothing of them may be lost or written over.</summary>
public sealed class BadFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-badfile-" + Guid.NewGuid().ToString("N"));
    // The stores' log lines land in the engine current on the test's thread.
    private readonly EngineHarness _h = new();

    public BadFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_dir, true);
    }

    private IReadOnlyList<LogEntry> Lines => _h.Engine.LogLines;

    private string PrefsPath => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>
    /// KeepAside is set in the initialiser, before the lookup, because reading a bad file is what
    /// moves it. The lookup's result is dropped; it only makes sure the file has been read before
    /// Open returns.
    /// </summary>
    private PreferenceStore Open(Func<string, string?>? keepAside = null)
    {
        var store = keepAside == null ? new PreferenceStore(PrefsPath) : new PreferenceStore(PrefsPath) { KeepAside = keepAside };
        _ = store.HasKey("any");
        return store;
    }

    private static void SaveCoins(PreferenceStore store, int coins)
    {
        store.SetInt("Coins", coins);
        store.Save();
    }

    [Fact]
    public void Every_corrupt_file_is_kept_under_its_own_name()
    {
        // Each round's save leaves a good file that the next round replaces with bad text. The
        // contents differ so that one kept file replacing another would show.
        string[] bad = ["first {", "second [", "\0third"];
        foreach (var contents in bad)
        {
            File.WriteAllText(PrefsPath, contents);
            SaveCoins(Open(), 1);
        }
        Assert.Equal(bad, new[] { ".corrupt", ".corrupt.2", ".corrupt.3" }.Select(s => File.ReadAllText(PrefsPath + s)));
        Assert.Equal(1, new PreferenceStore(PrefsPath).GetInt("Coins"));
    }

    [Fact]
    public void A_corrupt_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        File.WriteAllText(PrefsPath, "{\"Coins\": {\"int\": 900} oops");
        // A null from KeepAside reports that the file could not be moved. The save then keeps 5 in
        // memory only, and KeptFileReason is set.
        var store = Open(keepAside: _ => null);
        Assert.Equal(0, store.GetInt("Coins"));
        SaveCoins(store, 5);
        Assert.Equal("{\"Coins\": {\"int\": 900} oops", File.ReadAllText(PrefsPath));
        Assert.Equal(5, store.GetInt("Coins"));
        Assert.NotNull(store.KeptFileReason);
        Assert.DoesNotContain(Lines, e => e.Text.Contains("kept as ''"));
        Assert.Contains(Lines, e => e.Level == LogLevel.Error && e.Text.Contains("not written over"));
    }

    [Fact]
    public void A_valid_file_that_cannot_be_read_is_left_as_it_is_and_read_once_it_can_be()
    {
        var first = new PreferenceStore(PrefsPath);
        first.SetInt("Coins", 750);
        first.Save();
        string before = File.ReadAllText(PrefsPath);

        PreferenceStore store;
        // Another program holding the file exclusively: the read fails as a refused permission does.
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = Open();
            Assert.Equal(0, store.GetInt("Coins"));
            SaveCoins(store, 3);
        }
        Assert.Equal(before, File.ReadAllText(PrefsPath));
        // Failing to open a file says nothing about its contents, so it is not set aside as
        // corrupt.
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt*"));
        Assert.Contains(Lines, e => e.Level == LogLevel.Error && e.Text.Contains("cannot read"));
        // Reload drops the 3 held in memory and takes 750 from the file, now that the exclusive
        // handle is closed.
        store.Reload();
        Assert.Equal(750, store.GetInt("Coins"));
    }

    [Fact]
    public void A_file_past_the_size_limit_is_refused_unread_and_kept_aside()
    {
        // Valid JSON, only far too big.
        File.WriteAllText(PrefsPath, "{\"Coins\": {\"int\": 5}, \"pad\": {\"string\": \"" + new string('x', PreferenceStore.MaxFileBytes) + "\"}}");
        // The padding alone fills the limit and the JSON around it goes over. The size is taken
        // now, since Open moves the file away.
        long size = new FileInfo(PrefsPath).Length;
        var store = Open();
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(size, new FileInfo(PrefsPath + ".corrupt").Length);
        Assert.Contains(Lines, e => e.Level == LogLevel.Error && e.Text.Contains("over"));

        // Nor is a file written that the next launch would refuse.
        store.SetString("pad", new string('y', PreferenceStore.MaxFileBytes));
        SaveCoins(store, 6);
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void A_file_with_bad_entries_is_copied_aside_before_the_next_save_drops_them()
    {
        // 7.5 is no int, so Coins is dropped, but a float written as a string is valid and Volume
        // must survive the save.
        const string contents = "{\"Coins\": {\"int\": 7.5}, \"Volume\": {\"float\": \"0.4\"}}";
        File.WriteAllText(PrefsPath, contents);
        var store = Open();
        SaveCoins(store, 8);
        Assert.Equal(contents, File.ReadAllText(PrefsPath + ".corrupt"));
        var again = new PreferenceStore(PrefsPath);
        Assert.Equal((8, 0.4f), (again.GetInt("Coins"), again.GetFloat("Volume")));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_left_alone_and_the_game_runs_on_defaults()
    {
        // One call makes a folder at the preferences path and another inside it, so the path is
        // neither a file nor an empty folder.
        Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
        var store = Open();
        SaveCoins(store, 4);
        Assert.True(Directory.Exists(Path.Combine(PrefsPath, "inside")));
        Assert.Equal(4, store.GetInt("Coins"));
        Assert.DoesNotContain(Lines, e => e.Text.Contains("could not save"));
    }
}
