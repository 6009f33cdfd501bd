using Kickstand.Engine.Storage;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Progress;

/// <summary>
/// The level-select screen's persistent manager: keeps the unlock flags and stars of every level in
/// a working copy and in the progress file ("Mode".dat in the data folder), builds one icon per
/// level, and offers the completion, reset and unlock-all operations. The first manager survives
/// scene loads; later copies build their scene's icons and then go.
/// </summary>
public sealed class LevelManger : Behaviour
{
    /// <summary>The file name used when "Mode" holds no letters or digits.</summary>
    public const string FallbackFileName = "Levels";

    private static readonly EngineLocal<LevelManger?> Instance = new(nameof(LevelManger), () => null);

    /// <summary>The persistent manager; a destroyed one counts as none.</summary>
    public static LevelManger? ins { get => Instance.Value; set => Instance.Value = value; }

    public LevelData? data;
    public Transform? parentFirst;
    public Prefab? IconTemplate;

    public int[] Stars = [];
    public int highScore;
    public bool[] Levels = [];
    public bool IsGameStartedFirstTime;

    /// <summary>Number of the highest unlocked level (1-based); 0 before any is.</summary>
    public int currentLevel;

    public bool zigzag = true;
    public bool icons;
    public List<Sprite> icon = [];
    public ScrollView? scrollRect;
    public string FileName = "";
    public int TotalLevels;
    public float offset;

    /// <summary>Shown instead of the icons when there are no levels to choose from.</summary>
    public GameObject? emptyNotice;

    /// <summary>Horizontal distance between the icons laid out under <see cref="parentFirst"/>, reference pixels.</summary>
    public float iconSpacing = 300f;

    /// <summary>The progress file: the data folder, then the file name made safe, then ".dat".</summary>
    public string FilePath => Path.Combine(Application.PersistentDataPath, SafeFileName(FileName) + ".dat");

    protected override void Awake()
    {
        if (ins.IsAlive() && ins != this)
        {
            Destroy(GameObject);
            // The persistent manager's scroll view left with the scene that made it; the icons of
            // this visit scroll through this scene's view.
            var own = GetComponent<ScrollView>() ?? scrollRect;
            if (own.IsAlive()) { ins.scrollRect = own; ins.offset = offset; }
        }
        else
        {
            ins = this;
            DontDestroyOnLoad(GameObject);
        }
        FileName = Prefs.GetString(PrefKeys.Mode, "");
        TotalLevels = Math.Max(0, Prefs.GetInt(PrefKeys.MaxLevels, 0));
        if (emptyNotice.IsAlive()) emptyNotice.SetActive(TotalLevels == 0);
        if (zigzag) InitializeLevel();
        if (icons) InitializeIcon();
        InitializVariables();
        if (GetComponent<ScrollView>() is { } view) scrollRect = view;
    }

    /// <summary>The file name for <paramref name="mode"/>: its letters and digits only, or the fallback.</summary>
    public static string SafeFileName(string? mode)
    {
        var safe = new string((mode ?? "").Where(char.IsAsciiLetterOrDigit).ToArray());
        return safe.Length == 0 ? FallbackFileName : safe;
    }

    public void InitializeLevel() => BuildIcons();

    public void InitializeIcon() => BuildIcons();

    private void BuildIcons()
    {
        if (IconTemplate == null || !parentFirst.IsAlive()) return;
        for (int i = 1; i <= TotalLevels; i++)
        {
            var copy = IconTemplate.Instantiate(parentFirst);
            copy.Transform.LocalScale = Vector3.One;
            copy.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (copy.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(iconSpacing * (i - 0.5f), rt.AnchoredPosition.Y);
        }
        if (parentFirst.GetComponent<RectTransform>() is { } content)
            content.SizeDelta = new Vector2(Math.Max(content.SizeDelta.X, iconSpacing * (TotalLevels + 0.5f)), content.SizeDelta.Y);
    }

    public void InitializVariables()
    {
        Load();
        bool first = data?.getIsGameStartedFirstTime() ?? true;
        IsGameStartedFirstTime = first;
        if (first)
        {
            Stars = new int[TotalLevels];
            highScore = 0;
            IsGameStartedFirstTime = false;
            Levels = FirstOnly(TotalLevels);
            data = new LevelData(Stars, highScore, Levels, IsGameStartedFirstTime);
            _savingFresh = true;
            try { Save(); } finally { _savingFresh = false; }
            Load();
        }
        else
        {
            // A file for fewer levels (an update added some) grows to the level table, keeping
            // every pass and star; one for more keeps its extra entries.
            Stars = GrownTo(data!.getStars(), TotalLevels);
            highScore = data.getHighScore();
            Levels = GrownTo(data.getLevels(), TotalLevels);
            if (Stars.Length != data.getStars().Length || Levels.Length != data.getLevels().Length)
                Log.For(nameof(LevelManger), $"the progress file holds {data.getLevels().Length} levels; it grows to {Levels.Length}, keeping what was won.");
            IsGameStartedFirstTime = data.getIsGameStartedFirstTime();
        }
        RecomputeCurrentLevel();
    }

    /// <summary><paramref name="entries"/> with default entries added up to <paramref name="count"/>; never shorter than it was.</summary>
    public static T[] GrownTo<T>(T[] entries, int count)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Length >= count) return entries;
        var grown = new T[count];
        Array.Copy(entries, grown, entries.Length);
        return grown;
    }

    private static bool[] FirstOnly(int count)
    {
        var flags = new bool[count];
        if (count > 0) flags[0] = true;
        return flags;
    }

    private void RecomputeCurrentLevel()
    {
        int last = Array.LastIndexOf(Levels, true);
        if (last >= 0) currentLevel = last + 1;
    }

    // Set while the progress file on disk could not be read or moved aside: saving then would
    // overwrite progress that may be fine once the file can be read again.
    private bool _keepFileOnDisk;
    private bool _savingFresh;

    /// <summary>
    /// Reads the progress file into <see cref="data"/>. A file that is not a level record is kept aside
    /// (<c>.corrupt</c>, <c>.corrupt.2</c> ...) before a fresh one replaces it; a file that cannot be
    /// read is left alone and never written over in this run.
    /// </summary>
    public void Load()
    {
        string path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            LevelData? read;
            string? problem;
            using (var stream = File.OpenRead(path)) read = LevelDataFile.Read(stream, out problem);
            if (read != null)
            {
                data = read;
                return;
            }
            string? aside = AtomicFile.KeepAside(path);
            if (aside != null)
            {
                Log.For(nameof(LevelManger), $"{path} is not a level record ({problem}); kept as {Path.GetFileName(aside)}, a fresh one replaces it.");
            }
            else
            {
                _keepFileOnDisk = true;
                Log.For(nameof(LevelManger), $"{path} is not a level record ({problem}) and could not be moved aside; it is left as it is and progress is not saved this run.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepFileOnDisk = true;
            Log.For(nameof(LevelManger), $"could not read {path}: {e.Message}; it is left as it is and progress is not saved this run.");
        }
    }

    /// <summary>Writes <see cref="data"/>, refreshed from the working copy; a kill mid-save keeps the old file.</summary>
    public void Save()
    {
        string path = FilePath;
        if (_keepFileOnDisk)
        {
            // Progress made in this launch cannot be kept; the unreadable file is left alone. A
            // fresh record standing in for it holds nothing of the player's yet.
            if (!_savingFresh) SaveHealth.Current.Failed(path, "the file on disk could not be read and is not written over");
            return;
        }
        try
        {
            if (data == null)
            {
                AtomicFile.WriteAllBytes(path, ReadOnlySpan<byte>.Empty);
                return;
            }
            data.setStars(Stars);
            data.setLevels(Levels);
            data.setHighScore(highScore);
            data.setIsGameStartedFirstTime(IsGameStartedFirstTime);
            AtomicFile.WriteAllBytes(path, LevelDataFile.Write(data));
            SaveHealth.Current.Kept(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LevelManger: could not save {path}: {e.Message}");
            SaveHealth.Current.Failed(path, e.Message);
        }
    }

    /// <summary>Scrolls the icon list so that the icon at <paramref name="level"/> (0-based) shows.</summary>
    public void ScrollPosition(int level)
    {
        if (!scrollRect.IsAlive() || TotalLevels <= 0) return;
        scrollRect.HorizontalNormalizedPosition = offset + level / (float)TotalLevels;
    }

    public void LevelCompleted(int star)
    {
        if (currentLevel < TotalLevels)
        {
            int c = Prefs.GetInt(PrefKeys.Complete, 0);
            Mark(unlock: c, starIndex: c - 1, star);
            Save();
        }
        ReloadScene();
    }

    public void LevelCompleteWithoutSceneChange(int star)
    {
        if (currentLevel >= TotalLevels) return;
        int c = Prefs.GetInt(PrefKeys.Complete, 0);
        Mark(unlock: c - 1, starIndex: c - 2, star);
        Save();
    }

    public void Completed(int star)
    {
        if (currentLevel < TotalLevels)
        {
            Log.Info(currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Mark(unlock: currentLevel, starIndex: currentLevel - 1, star);
            Save();
        }
        ReloadScene();
    }

    public void CompletedOnvideo() => Completed(1);

    public void nextLevelbtn() => CompletedOnvideo();

    // An index outside the arrays (a "Complete" of 0, a file for fewer levels) marks nothing there.
    private void Mark(int unlock, int starIndex, int star)
    {
        if (unlock >= 0 && unlock < Levels.Length) Levels[unlock] = true;
        if (starIndex >= 0 && starIndex < Stars.Length) Stars[starIndex] = star;
    }

    /// <summary>
    /// Stunt level <paramref name="level"/> was passed with <paramref name="stars"/>: it keeps its
    /// best stars, the next level opens, and the file is saved.
    /// </summary>
    public void MarkPassed(int level, int stars)
    {
        if (level < 1) return;
        Mark(unlock: level, starIndex: -1, 0);
        if (level - 1 < Stars.Length) Stars[level - 1] = Math.Max(Stars[level - 1], stars);
        RecomputeCurrentLevel();
        data ??= new LevelData(Stars, highScore, Levels, IsGameStartedFirstTime);
        Save();
    }

    /// <summary>
    /// Records a passed stunt level: through the persistent manager when there is one, so the
    /// level-select screen shows it, else straight into the file.
    /// </summary>
    public static void RecordPass(int level, int stars)
    {
        if (ins.IsAlive())
        {
            ins.MarkPassed(level, stars);
            return;
        }
        var go = new GameObject("LevelProgress");
        go.SetActive(false);
        var manager = go.AddComponent<LevelManger>(m => m.zigzag = false);
        manager.FileName = Prefs.GetString(PrefKeys.Mode, "");
        manager.TotalLevels = Math.Max(0, Prefs.GetInt(PrefKeys.MaxLevels, 0));
        manager.InitializVariables();
        manager.MarkPassed(level, stars);
        Destroy(go);
    }

    /// <summary>True when stunt level <paramref name="level"/> has been passed: by the persistent manager when there is one, else by the file.</summary>
    public static bool HasPassed(int level)
    {
        if (level < 1) return false;
        int[] stars;
        bool[] levels;
        if (ins.IsAlive())
        {
            (stars, levels) = (ins.Stars, ins.Levels);
        }
        else
        {
            string path = Path.Combine(Application.PersistentDataPath, SafeFileName(Prefs.GetString(PrefKeys.Mode, "")) + ".dat");
            LevelData? read = null;
            try
            {
                if (File.Exists(path))
                {
                    using var stream = File.OpenRead(path);
                    read = LevelDataFile.Read(stream, out _);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.For(nameof(LevelManger), $"could not read {path}: {e.Message}");
            }
            if (read == null) return false;
            (stars, levels) = (read.getStars(), read.getLevels());
        }
        // A pass leaves its stars and opens the next level.
        return (level - 1 < stars.Length && stars[level - 1] > 0) || (level < levels.Length && levels[level]);
    }

    public void Reset()
    {
        Stars = new int[TotalLevels];
        highScore = 0;
        IsGameStartedFirstTime = true;
        Levels = FirstOnly(TotalLevels);
        data = new LevelData(Stars, highScore, Levels, IsGameStartedFirstTime);
        RecomputeCurrentLevel();
        Save();
        ReloadScene();
    }

    public void UnlockAllLevel()
    {
        Stars = Enumerable.Repeat(3, TotalLevels).ToArray();
        highScore = 0;
        IsGameStartedFirstTime = false;
        Levels = Enumerable.Repeat(true, TotalLevels).ToArray();
        data = new LevelData(Stars, highScore, Levels, IsGameStartedFirstTime);
        currentLevel = TotalLevels;
        Save();
    }

    /// <summary>Back to the main menu.</summary>
    public void MainMenu() => SceneManager.LoadScene(1);

    private static void ReloadScene() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);
}
