/*
 * Checks PreferenceStore on a real folder: exact round trips, defaults, leftovers of dead saves,
 * two stores writing at once, corrupt files and single bad entries. It also covers the order in
 * which DataFolder picks its folder and the delayed save the engine makes on its own. Saved values
 * are mostly read back through a new store on the same path, so they must have reached the file.
 * Tests that look at log lines open an EngineHarness before the store reads, because the lines go
 * to the engine current on the thread.
 */
using System.Globalization;
using Kickstand.Engine.Storage;

namespace Kickstand.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-prefs-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(_dir, PreferenceStore.FileName);

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(_dir);
        // This is a static setting: it applies beyond one test, and Dispose does not put it back.
        Log.WriteToConsole = false;
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Values_round_trip_exactly_whatever_the_culture()
    {
        // German writes 0.7 as 0,7, a form the store does not accept in a file. The old culture is
        // put back in the finally block because later tests can share this thread.
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var a = new PreferenceStore(PrefsPath);
            a.SetFloat("MusicSFX", 0.7f);
            a.SetFloat("tiny", float.Epsilon);
            a.SetFloat("big", 1.5f);
            a.SetInt("Coins", 1234);
            a.SetString("GameMode", "Stunt \"quoted\" ünï");
            a.Save();

            var b = new PreferenceStore(PrefsPath);
            Assert.Equal(0.7f, b.GetFloat("MusicSFX"));
            Assert.Equal(float.Epsilon, b.GetFloat("tiny"));
            Assert.Equal(1.5f, b.GetFloat("big"));
            Assert.Equal(1234, b.GetInt("Coins"));
            Assert.Equal("Stunt \"quoted\" ünï", b.GetString("GameMode"));
            Assert.DoesNotContain("0,7", File.ReadAllText(PrefsPath));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Missing_keys_and_other_types_read_as_the_callers_default()
    {
        var s = new PreferenceStore(PrefsPath);
        s.SetInt("n", 3);
        Assert.Equal(9, s.GetInt("absent", 9));
        // n holds an int and no conversion is made: GetFloat gives 2.5, not 3.
        Assert.Equal(2.5f, s.GetFloat("n", 2.5f));
        Assert.Equal("d", s.GetString("n", "d"));
    }

    [Fact]
    public void A_crash_between_the_temp_write_and_the_rename_loses_nothing()
    {
        var s = new PreferenceStore(PrefsPath);
        s.SetInt("Coins", 500);
        s.Save();
        // A save that died long ago after writing part of its temp file, and one of another game in progress.
        string dead = PrefsPath + ".0123456789abcdef0123456789abcdef.tmp", legacy = PrefsPath + ".tmp", live = PrefsPath + ".fedcba9876543210fedcba9876543210.tmp";
        foreach (var f in new[] { dead, legacy, live }) File.WriteAllText(f, "{\"Coins\": {\"int\": 9");
        // dead and live have names of the same form, so age has to tell them apart. Only the two
        // files set back an hour may be removed; live keeps its fresh time, as another game may
        // still be writing it.
        File.SetLastWriteTimeUtc(dead, DateTime.UtcNow.AddHours(-1));
        File.SetLastWriteTimeUtc(legacy, DateTime.UtcNow.AddHours(-1));

        var after = new PreferenceStore(PrefsPath);
        Assert.Equal(500, after.GetInt("Coins"));
        after.SetInt("Coins", 600);
        after.Save();
        Assert.Equal(600, new PreferenceStore(PrefsPath).GetInt("Coins"));
        Assert.Equal([live], Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Two_games_saving_into_one_folder_never_fail_each_others_writes()
    {
        using var h = new Kickstand.Engine.Testing.EngineHarness();
        // The other game is in the middle of its write, holding its temp file.
        using (new FileStream(PrefsPath + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var s = new PreferenceStore(PrefsPath);
            s.SetInt("Coins", 5);
            // The .tmp file is held exclusively, so this save can only succeed by using a temp
            // name of its own.
            s.Save();
            Assert.False(s.IsDirty);
        }
        Assert.Empty(h.Engine.LogLines);

        // And both writing at once, over and over: a save that fails leaves its store dirty.
        var games = new[] { new PreferenceStore(PrefsPath), new PreferenceStore(PrefsPath) };
        int failed = 0;
        // Each thread has its own store, so they meet only at the file and at the counter, which
        // needs Interlocked.
        Parallel.For(0, 2, g =>
        {
            for (int i = 0; i < 200; i++)
            {
                games[g].SetInt("Coins", g * 1000 + i);
                games[g].Save();
                if (games[g].IsDirty) Interlocked.Increment(ref failed);
            }
        });
        Assert.Equal(0, failed);
        // The last values written are 0 * 1000 + 199 and 1 * 1000 + 199; which one stays depends
        // on the thread that saved last.
        Assert.Contains(new PreferenceStore(PrefsPath).GetInt("Coins"), new[] { 199, 1199 });
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Coins\": {\"int\": 1}, \"Coins\": {\"int\": 2}}")]
    public void A_corrupt_file_gives_defaults_and_is_kept_aside(string contents)
    {
        File.WriteAllText(PrefsPath, contents);
        // The log line lands in the engine current on this thread, whatever folder it keeps.
        using var h = new Kickstand.Engine.Testing.EngineHarness();
        var s = new PreferenceStore(PrefsPath);
        Assert.Equal(0, s.GetInt("Coins"));
        Assert.Equal(contents, File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Contains(h.Engine.LogLines, e => e.Level == LogLevel.Error && e.Text.Contains("corrupt"));
        // The bad file has moved to .corrupt, so this save can write a new one under the usual
        // name.
        s.SetInt("Coins", 1);
        s.Save();
        Assert.Equal(1, new PreferenceStore(PrefsPath).GetInt("Coins"));
    }

    [Theory]
    [InlineData("{\"int\": 7.5}")]
    [InlineData("{\"int\": \"12\"}")]
    [InlineData("{\"int\": null}")]
    [InlineData("{\"int\": 1e30}")]
    [InlineData("{\"float\": \"NaN\"}")]
    [InlineData("{\"float\": \"Infinity\"}")]
    [InlineData("{\"float\": 1e39}")]
    [InlineData("{\"float\": \"-1e39\"}")]
    [InlineData("{\"float\": [1]}")]
    [InlineData("{\"float\": \"1,5\"}")]
    [InlineData("{\"string\": 5}")]
    [InlineData("{\"blob\": 1}")]
    [InlineData("{\"int\": 1, \"float\": 2}")]
    [InlineData("5")]
    [InlineData("null")]
    public void A_bad_entry_is_dropped_and_logged_and_every_other_entry_is_kept(string badEntry)
    {
        // The bad entry sits between good ones, so reading has to go on past it. Volume is a float
        // written as a string and MusicSFX one written as a number; both forms are valid. Rows
        // with 1e39 fail because the largest float is about 3.4e38.
        File.WriteAllText(PrefsPath, "{\"Volume\": {\"float\": \"0.25\"}, \"Coins\": " + badEntry
            + ", \"MusicSFX\": {\"float\": 0.5}, \"Level\": {\"int\": 7}, \"GameMode\": {\"string\": \"Stunt\"}}");
        using var h = new Kickstand.Engine.Testing.EngineHarness();
        var s = new PreferenceStore(PrefsPath);
        Assert.Equal((0.25f, 0.5f, 7, "Stunt"), (s.GetFloat("Volume"), s.GetFloat("MusicSFX"), s.GetInt("Level"), s.GetString("GameMode")));
        Assert.False(s.HasKey("Coins"));
        Assert.Equal(42, s.GetInt("Coins", 42));
        Assert.Equal(-1f, s.GetFloat("Coins", -1f));
        Assert.Contains(h.Engine.LogLines, e => e.Level == LogLevel.Error && e.Text.Contains("'Coins'"));
        Assert.DoesNotContain(h.Engine.LogLines, e => e.Text.Contains("'Volume'") || e.Text.Contains("'Level'"));
    }

    [Fact]
    public void Data_folder_prefers_flag_then_variable_then_xdg_then_home()
    {
        // Takes the place of the environment, so the result does not depend on the variables of
        // the machine.
        string? Env(string k) => k switch
        {
            "KICKSTAND_DATA_DIR" => "/tmp/env-dir",
            "XDG_DATA_HOME" => "/tmp/xdg",
            "HOME" => "/home/u",
            _ => null,
        };
        Assert.Equal("/tmp/flag", DataFolder.Resolve("/tmp/flag", Env));
        Assert.Equal("/tmp/env-dir", DataFolder.Resolve(null, Env));
        // The flag and KICKSTAND_DATA_DIR are taken as they are; the shared XDG and home locations
        // get a Kickstand folder added.
        Assert.Equal("/tmp/xdg/Kickstand", DataFolder.Resolve(null, k => k == "XDG_DATA_HOME" ? "/tmp/xdg" : null));
        // A relative XDG_DATA_HOME is passed over and HOME is used.
        Assert.Equal("/home/u/.local/share/Kickstand",
            DataFolder.Resolve(null, k => k switch { "HOME" => "/home/u", "XDG_DATA_HOME" => "relative/path", _ => null }));
    }

    [Fact]
    public void A_changed_value_reaches_the_file_a_moment_later_without_a_save_or_quit()
    {
        using var h = new Kickstand.Engine.Testing.EngineHarness(_dir);
        string file = Path.Combine(_dir, "prefs.json");
        h.Engine.Prefs.SetInt("Coins", 570);
        // After 1 s of engine time the change is not yet in the file and after 2.5 s it is, so the
        // delay has to lie between the two.
        h.RunFor(1f);
        Assert.False(File.Exists(file) && File.ReadAllText(file).Contains("Coins"));
        h.RunFor(1.5f);
        Assert.Contains("570", File.ReadAllText(file));
        Assert.False(h.Engine.Prefs.IsDirty);
    }
}
