/*
 * Checks how level progress is stored, shown and repaired. A test may put a file in the harness's
 * data folder with WriteFile, then Open sets the preferences, loads the level-select scene and
 * returns the LevelManger, whose icons and arrays are compared with the file on disk. The file has
 * to be written before Open, since the scene reads it as it starts. Levels count from 1 in icons
 * and in currentLevel, but from 0 in the Stars and Levels arrays.
 */
using System.Formats.Nrbf;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Flow;
using Kickstand.Game.Progress;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.FrontDoor;

public sealed class ProgressTests
{
    /// <summary>
    /// The name matches the default mode of Open, "Prog"; a test that passes another mode has to
    /// build its own path.
    /// </summary>
    private static string FilePath(EngineHarness h) => Path.Combine(h.DataFolder, "Prog.dat");

    /// <summary>The level-select scene of the build opened with <paramref name="levels"/> levels and the progress file "Prog".</summary>
    private static LevelManger Open(EngineHarness h, int levels, string mode = "Prog")
    {
        BuildList.RegisterAll(h.Engine);
        // Both preferences are set before the scene loads, because it takes the number of icons
        // and the file name from them.
        Prefs.SetInt(PrefKeys.MaxLevels, levels);
        Prefs.SetString(PrefKeys.Mode, mode);
        h.Engine.SceneManager.LoadImmediately(h.Engine.SceneManager.IndexOf(LevelSelectionScene.SceneName));
        h.Frames(2);
        return LevelManger.ins!;
    }

    /// <summary>
    /// Finds an icon by its object name, the level number from 1 up. Single throws when the icon is
    /// missing or there are two of that name.
    /// </summary>
    private static Progress.Levels Icon(int n) =>
        GameObject.FindObjectsOfType<Progress.Levels>().Single(l => l.Name == n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static int StarsShown(Progress.Levels icon) => icon.Stars.Count(s => s.ActiveSelf);

    private static void WriteFile(EngineHarness h, int[] stars, bool[] levels) =>
        File.WriteAllBytes(FilePath(h), LevelDataFile.Write(new LevelData(stars, 0, levels, false)));

    [Fact]
    public void The_first_start_writes_a_fresh_record_that_the_package_reads_member_by_member()
    {
        using var h = new EngineHarness();
        var m = Open(h, 5);
        Assert.Equal(1, m.currentLevel);
        Assert.Equal(5, GameObject.FindObjectsOfType<Progress.Levels>().Count);
        Assert.True(Icon(1).btn!.Interactable);
        Assert.True(Icon(1).CurrentLevel!.ActiveSelf);
        for (int n = 2; n <= 5; n++) Assert.True(Icon(n).LockIcon!.ActiveSelf && !Icon(n).btn!.Interactable);

        // Decoded with the platform's own NRBF reader rather than LevelDataFile.Read, so a mistake
        // shared by the game's writer and reader would still show. Type name, assembly name,
        // member names and their order are all compared.
        using var file = File.OpenRead(FilePath(h));
        var record = (ClassRecord)NrbfDecoder.Decode(file);
        Assert.Equal("LevelData", record.TypeName.FullName);
        Assert.Equal(typeof(LevelData).Assembly.FullName, record.TypeName.AssemblyName!.FullName);
        Assert.Equal(["Stars", "highScore", "Levels", "IsGameStartedFirstTime"], record.MemberNames);
        Assert.Equal([0, 0, 0, 0, 0], ((SZArrayRecord<int>)record.GetArrayRecord("Stars")!).GetArray());
        Assert.Equal(0, record.GetInt32("highScore"));
        Assert.Equal([true, false, false, false, false], ((SZArrayRecord<bool>)record.GetArrayRecord("Levels")!).GetArray());
        Assert.False(record.GetBoolean("IsGameStartedFirstTime"));
    }

    /// <summary>
    /// Three open levels make level 3 the current one. Completing it with the argument 2 turns its
    /// stars from 0 to 2 and opens level 4, while the stars of levels 1 and 2 stay.
    /// </summary>
    [Fact]
    public void A_given_file_draws_stars_the_marker_and_locks_and_completion_unlocks_the_next_level()
    {
        using var h = new EngineHarness();
        WriteFile(h, [3, 2, 0, 0, 0], [true, true, true, false, false]);
        var m = Open(h, 5);
        Assert.Equal(3, m.currentLevel);
        Assert.Equal(3, StarsShown(Icon(1)));
        Assert.Equal(2, StarsShown(Icon(2)));
        Assert.True(Icon(3).CurrentLevel!.ActiveSelf);
        Assert.Equal(0, StarsShown(Icon(3)));
        Assert.True(Icon(4).LockIcon!.ActiveSelf);

        m.Completed(2);
        h.Frames(2);
        Assert.Equal(LevelSelectionScene.SceneName, h.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal(3, LevelManger.ins!.currentLevel);
        using var file = File.OpenRead(FilePath(h));
        var read = LevelDataFile.Read(file, out _)!;
        Assert.Equal([true, true, true, true, false], read.getLevels());
        Assert.Equal([3, 2, 2, 0, 0], read.getStars());
    }

    [Fact]
    public void With_every_level_open_completion_saves_nothing_and_unlock_all_opens_all_with_three_stars()
    {
        using var h = new EngineHarness();
        var m = Open(h, 4);
        m.UnlockAllLevel();
        Assert.Equal(4, m.currentLevel);
        var before = File.ReadAllBytes(FilePath(h));
        // The block closes the file again before the completion calls below, which must not find
        // it held open by the test.
        using (var file = File.OpenRead(FilePath(h)))
        {
            var read = LevelDataFile.Read(file, out _)!;
            Assert.Equal([3, 3, 3, 3], read.getStars());
            Assert.All(read.getLevels(), Assert.True);
        }
        // Changes the record in memory without saving. Any save made by the two calls below would
        // carry this 1 to the disk, so equal bytes prove that neither wrote the file.
        m.Stars[0] = 1;
        m.Completed(1);
        m.LevelCompleteWithoutSceneChange(1);
        Assert.Equal(before, File.ReadAllBytes(FilePath(h)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Random_bytes_or_a_cut_off_save_are_kept_aside_and_replaced_by_a_fresh_record(bool random)
    {
        using var h = new EngineHarness();
        // The good save has all three levels open, so a fresh record, with just the first open,
        // cannot be mistaken for what was left of it.
        var good = LevelDataFile.Write(new LevelData([3, 3, 0], 0, [true, true, true], false));
        // The fixed seed gives the same 300 bytes on each run; the other case keeps the first half
        // of a valid file.
        byte[] bad = random ? new System.Random(5).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 300) : good[..(good.Length / 2)];
        File.WriteAllBytes(FilePath(h), bad);
        var m = Open(h, 3);
        Assert.Equal(1, m.currentLevel);
        using var file = File.OpenRead(FilePath(h));
        Assert.Equal([true, false, false], LevelDataFile.Read(file, out _)!.getLevels());
        Assert.Equal(bad, File.ReadAllBytes(FilePath(h) + ".corrupt"));
    }

    [Fact]
    public void A_progress_file_that_cannot_be_read_is_left_alone_and_never_written_over()
    {
        using var h = new EngineHarness();
        WriteFile(h, [3, 2, 0], [true, true, true]);
        var before = File.ReadAllBytes(FilePath(h));
        LevelManger m;
        // Held open without sharing, the file cannot be read (permissions do not stop root).
        using (new FileStream(FilePath(h), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Opening and saving both happen while the lock is held, and neither may throw.
            m = Open(h, 3);
            m.Save();
        }
        Assert.Equal(before, File.ReadAllBytes(FilePath(h)));
        // A file that cannot be opened is not treated as a damaged one, so no copy is set aside.
        Assert.False(File.Exists(FilePath(h) + ".corrupt"));
    }

    /// <summary>
    /// Dots and slashes are dropped, so the path cannot lead out of the data folder. When no letter
    /// or digit is left, as with "..", the name becomes Levels.
    /// </summary>
    [Theory]
    [InlineData("../../escape", "escape")]
    [InlineData("/etc/passwd", "etcpasswd")]
    [InlineData("", "Levels")]
    [InlineData("..", "Levels")]
    public void The_file_name_from_Mode_keeps_letters_and_digits_only(string mode, string expected)
    {
        Assert.Equal(expected, LevelManger.SafeFileName(mode));
        using var h = new EngineHarness();
        Open(h, 2, mode);
        Assert.True(File.Exists(Path.Combine(h.DataFolder, expected + ".dat")));
    }

    [Fact]
    public void No_levels_or_a_file_for_fewer_levels_still_opens_the_screen()
    {
        using (var h = new EngineHarness())
        {
            var m = Open(h, 0);
            Assert.Equal(0, m.currentLevel);
            Assert.Empty(GameObject.FindObjectsOfType<Progress.Levels>());
            Assert.NotNull(GameObject.Find("NoLevels"));
        }
        using (var h = new EngineHarness())
        {
            WriteFile(h, [2, 0], [true, true]);
            Open(h, 5);
            Assert.Equal(2, StarsShown(Icon(1)));
            Assert.True(Icon(5).LockIcon!.ActiveSelf);
            // Makes level 5 the chosen one, past the two entries of the file. The call after it
            // has to come through without an exception.
            Prefs.SetInt(PrefKeys.Complete, 5);
            LevelManger.ins!.LevelCompleteWithoutSceneChange(3);
        }
    }

    [Fact]
    public void Choosing_an_open_level_stores_it_in_stunt_mode_and_opens_the_level_loading_screen()
    {
        using var h = new EngineHarness();
        // Starts in wheelie mode, so the stunt mode found at the end must come from choosing the
        // level.
        Prefs.SetString(PrefKeys.GameMode, PrefKeys.ModeWheelie);
        WriteFile(h, [0, 0, 0, 0], [true, true, true, true]);
        Open(h, 4);
        Icon(4).btn!.OnClick.Invoke();
        h.Frames(2);
        Assert.Equal(4, GlobalPrefs.LevelNo);
        Assert.Equal(4, Prefs.GetInt(PrefKeys.Complete, 0));
        Assert.Equal(PrefKeys.ModeStunt, Prefs.GetString(PrefKeys.GameMode, ""));
        Assert.Equal(GameLoadingScene.SceneName, h.Engine.SceneManager.ActiveScene.Name);
    }

    public static TheoryData<int, int, int> FileLengths() => new()
    {
        // levels in the file, levels in the build, levels passed in the file
        { 3, 12, 2 },
        { 1, 12, 0 },
        { 11, 12, 10 },
        { 12, 12, 5 },
        { 15, 12, 13 },
        { 5, 3, 4 },
    };

    /// <summary>
    /// Takes { 3, 12, 2 } to stars [1, 2, 0] with three open levels: the arrays grow to 12, level 3
    /// is current, and passing it opens level 4. With { 15, 12, 13 } the arrays stay at 15 and the
    /// current level is 14, so all 12 icons are open.
    /// </summary>
    [Theory]
    [MemberData(nameof(FileLengths))]
    public void A_file_for_fewer_levels_grows_to_the_build_and_one_for_more_keeps_its_extra_entries(int inFile, int inBuild, int passed)
    {
        using var h = new EngineHarness();
        var stars = Enumerable.Range(0, inFile).Select(i => i < passed ? 1 + i % 3 : 0).ToArray();
        // One more level is open than was passed: with 2 passed, indexes 0, 1 and 2 are true.
        var flags = Enumerable.Range(0, inFile).Select(i => i <= passed).ToArray();
        WriteFile(h, stars, flags);

        var m = Open(h, inBuild);

        int length = Math.Max(inFile, inBuild);
        Assert.Equal(length, m.Levels.Length);
        Assert.Equal(length, m.Stars.Length);
        Assert.Equal(flags, m.Levels[..inFile]);
        Assert.Equal(stars, m.Stars[..inFile]);
        Assert.All(m.Levels[inFile..], Assert.False);
        Assert.Equal(passed + 1, m.currentLevel);
        // Every icon of the build draws: open up to the current level, locked past it.
        for (int n = 1; n <= inBuild; n++) Assert.Equal(n <= passed + 1, Icon(n).btn!.Interactable);

        // Passing the current level opens the next one and keeps everything else, on the disk too.
        int level = passed + 1;
        LevelManger.RecordPass(level, 3);
        using var file = File.OpenRead(FilePath(h));
        var saved = LevelDataFile.Read(file, out _)!;
        Assert.Equal(length, saved.getLevels().Length);
        var opened = flags.ToArray();
        // As an index from 0, level points at the next level. With { 11, 12, 10 } that is index
        // 11, outside the file's old entries, so the flag is checked further down instead.
        if (level < inFile) opened[level] = true;
        Assert.Equal(opened, saved.getLevels()[..inFile]);
        Assert.Equal(stars[..(level - 1)], saved.getStars()[..(level - 1)]);
        Assert.Equal(3, saved.getStars()[level - 1]);
        // With { 5, 3, 4 } the level passed is the fifth of five, and there is no next one to
        // open.
        if (level < length)
        {
            Assert.True(saved.getLevels()[level]);
            Assert.Equal(level + 1, m.currentLevel);
        }
    }

    [Fact]
    public void A_level_passed_again_with_fewer_stars_keeps_its_best()
    {
        using var h = new EngineHarness();
        var m = Open(h, 5);
        // Level 2 is recorded although a fresh record has just level 1 open: RecordPass goes by
        // the level it is given, not by the current one.
        LevelManger.RecordPass(2, 3);
        LevelManger.RecordPass(2, 1);
        Assert.Equal(3, m.Stars[1]);
        LevelManger.RecordPass(1, 2);
        Assert.Equal(2, m.Stars[0]);
        using var file = File.OpenRead(FilePath(h));
        Assert.Equal([2, 3, 0, 0, 0], LevelDataFile.Read(file, out _)!.getStars());
    }

    [Fact]
    public void The_file_opens_with_the_format_header_root_1_header_id_minus_1_version_1_0()
    {
        var bytes = LevelDataFile.Write(new LevelData([0], 0, [true], false));
        byte[] header = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0];
        // Compares the first 17 bytes and leaves the rest of the file to the other tests.
        Assert.Equal(header, bytes[..header.Length]);
    }
}
