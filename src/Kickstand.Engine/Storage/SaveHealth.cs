namespace Kickstand.Engine.Storage;

/// <summary>
/// Which save files of the running game could not be written the last time they were saved. A
/// failed save is logged where it happens and noted here; a later save of the same file that
/// succeeds clears it. At the end of the run the host asks <see cref="UnsavedAtExit"/> whether
/// anything the player did is lost, and says so in its exit code.
/// </summary>
public sealed class SaveHealth
{
    /// <summary>The exit code of a run whose last saves failed: the game ran, but could not keep what the player did.</summary>
    public const int UnsavedExitCode = 3;

    private static readonly EngineLocal<SaveHealth> PerEngine = new(nameof(SaveHealth), static e => new SaveHealth(e.Prefs));

    private readonly PreferenceStore _prefs;
    private readonly Dictionary<string, string> _failed = new(StringComparer.Ordinal);

    public SaveHealth(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        _prefs = prefs;
    }

    /// <summary>The record of the running engine.</summary>
    public static SaveHealth Current => PerEngine.Value;

    /// <summary>The record of <paramref name="engine"/>.</summary>
    public static SaveHealth For(GameEngine engine) => PerEngine.For(engine);

    /// <summary>The save of <paramref name="file"/> failed for <paramref name="why"/> (the caller has logged it).</summary>
    public void Failed(string file, string why)
    {
        ArgumentNullException.ThrowIfNull(file);
        _failed[file] = why ?? "";
    }

    /// <summary>The save of <paramref name="file"/> is on the disk.</summary>
    public void Kept(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        _failed.Remove(file);
    }

    /// <summary>The files whose last save failed, with why; the preferences count while they hold unsaved changes.</summary>
    public IReadOnlyList<string> Unsaved
    {
        get
        {
            var list = _failed.Select(f => $"{Path.GetFileName(f.Key)} ({f.Value})").ToList();
            if (_prefs.IsDirty) list.Insert(0, $"{Path.GetFileName(_prefs.FilePath)} ({_prefs.LastSaveProblem ?? "not saved"})");
            return list;
        }
    }

    /// <summary>
    /// The last save of the run: writes the preferences and returns 0, or logs what could not be
    /// kept and returns <see cref="UnsavedExitCode"/>.
    /// </summary>
    public int UnsavedAtExit()
    {
        _prefs.Save();
        var unsaved = Unsaved;
        if (unsaved.Count == 0) return 0;
        Log.Error($"Kickstand: what was done in this run could not all be kept: {string.Join("; ", unsaved)}.");
        return UnsavedExitCode;
    }
}
