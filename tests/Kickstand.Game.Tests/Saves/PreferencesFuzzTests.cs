/*
 * Writes one kind of damage into the preferences file, starts the engine on that folder and
 * compares what the game reads with the values expected for that row. The same run then plays a
 * level, earns five coins and saves, which shows that the damage does not stop later writes.
 * Afterwards the folder is inspected for a copy kept aside, and the file is either compared with
 * its original bytes or opened again as the next launch would. Rows holds the expectations and
 * Contents the matching bytes, joined only by the row's name, so a new row needs both to agree.
 */
using System.Text;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Audio;
using Kickstand.Game.Flow;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.Saves;

/// <summary>
/// Damaged preference files of every kind under a starting game: what is kept, what is kept aside,
/// and that the game starts and plays a level on what is left.
/// </summary>
public sealed class PreferencesFuzzTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-fuzz-" + Guid.NewGuid().ToString("N"));

    public PreferencesFuzzTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>
    /// The damaged variants are cut from this text by exact string replacement. If its spelling or
    /// spacing changes, Replace finds nothing and returns it whole, and the row no longer tests
    /// damage.
    /// </summary>
    private const string Good = """
        {"Coins": {"int": 700}, "Volume": {"float": "0.4"}, "GameMode": {"string": "Stunt"}, "FirstRun": {"int": 1}}
        """;

    /// <summary>
    /// Brackets are balanced, so depth is what sets this apart: Deep(2) gives {"Coins": {"int":
    /// [[]]}}.
    /// </summary>
    private static string Deep(int depth) => "{\"Coins\": {\"int\": " + new string('[', depth) + new string(']', depth) + "}}";

    /// <summary>
    /// Moved and Copied are asserted alike: exactly one ".corrupt" file with the original bytes.
    /// None asserts that there is no such file.
    /// </summary>
    public enum Aside { None, Moved, Copied }

    // row, what the file holds, coins / volume / mode read by the game, what is kept aside, whether the file must stay untouched
    public static TheoryData<string, int, float, string, Aside, bool> Rows() => new()
    {
        { "good", 700, 0.4f, "Stunt", Aside.None, false },
        { "byte-order mark", 700, 0.4f, "Stunt", Aside.None, false },
        { "random bytes", 0, 1f, "", Aside.Moved, false },
        { "truncated", 0, 1f, "", Aside.Moved, false },
        { "empty", 0, 1f, "", Aside.Moved, false },
        { "wrong types", 0, 1f, "Stunt", Aside.Copied, false },
        { "non-finite volume", 700, 1f, "Stunt", Aside.Copied, false },
        { "deep nesting", 0, 1f, "", Aside.Moved, false },
        { "huge", 0, 1f, "", Aside.Moved, false },
        { "a folder in its place", 0, 1f, "", Aside.None, true },
        { "unreadable", 0, 1f, "", Aside.None, true },
    };

    /// <summary>
    /// The folder and "unreadable" rows have no arm and fall to the last one. For "unreadable" the
    /// content is good and only the lock stands in the way; for the folder row the bytes are never
    /// written.
    /// </summary>
    private byte[] Contents(string row) => row switch
    {
        "good" => Encoding.UTF8.GetBytes(Good),
        "byte-order mark" => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Good)],
        "random bytes" => RandomBytes(16, 300),
        "truncated" => Encoding.UTF8.GetBytes(Good[..(Good.Length / 2)]),
        "empty" => [],
        "wrong types" => Encoding.UTF8.GetBytes(Good.Replace("{\"int\": 700}", "{\"int\": 7.5}").Replace("{\"float\": \"0.4\"}", "{\"string\": \"loud\"}")),
        "non-finite volume" => Encoding.UTF8.GetBytes(Good.Replace("\"0.4\"", "\"NaN\"")),
        "deep nesting" => Encoding.UTF8.GetBytes(Deep(5000)),
        "huge" => Encoding.UTF8.GetBytes(Good.TrimEnd().TrimEnd('}') + ", \"pad\": {\"string\": \"" + new string('x', 5 << 20) + "\"}}"),
        _ => Encoding.UTF8.GetBytes(Good),
    };

    private static byte[] RandomBytes(int seed, int count)
    {
        var bytes = new byte[count];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new System.Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_damaged_preferences_file_costs_only_what_is_damaged_and_the_game_starts(string row, int coins, float volume, string mode, Aside aside, bool untouched)
    {
        byte[] original = Contents(row);
        if (row == "a folder in its place") Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
        else File.WriteAllBytes(PrefsPath, original);
        // Another program holding the file: it cannot be read, as with a refused permission.
        using var holder = row == "unreadable" ? new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None) : null;

        using (var h = new EngineHarness(_dir))
        {
            // Read before anything below writes a preference, so these are the values that
            // survived, or the defaults 0, 1 and "". With "wrong types" the coins and volume fall
            // back while the mode is kept.
            Assert.Equal((coins, volume, mode), (GlobalPrefs.TotalCoins, GlobalPrefs.GameVolume, Prefs.GetString(PrefKeys.GameMode, "")));
            BuildList.RegisterAll(h.Engine);
            SoundManager.Wake();
            GlobalPrefs.LevelNo = 1;
            // Set again because several rows have lost the stored mode, and the level needs one.
            Prefs.SetString(PrefKeys.GameMode, "Stunt");
            h.Engine.SceneManager.LoadScene(GamePlayScene.SceneName);
            h.RunFor(1.5f);
            Assert.Equal(GamePlayScene.SceneName, h.Engine.SceneManager.ActiveScene.Name);
            Assert.True(GameHandler.isPlayingGame);
            GlobalPrefs.TotalCoins += 5;
            h.Engine.Prefs.Save();
        }
        // The lock has to last through the save above, and must be gone before the comparison
        // below opens the same file.
        holder?.Dispose();

        var kept = Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt*");
        Assert.Equal(aside == Aside.None ? 0 : 1, kept.Length);
        // What is kept aside must be the file as it was found, byte for byte, not a repaired
        // version.
        if (aside != Aside.None) Assert.Equal(original, File.ReadAllBytes(kept[0]));
        if (untouched)
        {
            if (row == "a folder in its place") Assert.True(Directory.Exists(Path.Combine(PrefsPath, "inside")));
            else Assert.Equal(original, File.ReadAllBytes(PrefsPath));
        }
        else
        {
            // The next launch reads what this one saved: what survived, and the coins earned since.
            var next = new PreferenceStore(PrefsPath);
            // A "good" file gives 700 + 5 = 705, and "random bytes" gives 0 + 5 = 5. The default
            // of -1 tells a missing entry from a stored zero.
            Assert.Equal(coins + 5, next.GetInt(GlobalPrefs.Currency, -1));
            Assert.Null(next.KeptFileReason);
        }
    }
}
