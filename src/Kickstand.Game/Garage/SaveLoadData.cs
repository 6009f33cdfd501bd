using Kickstand.Engine.Storage;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Garage;

/// <summary>
/// Reads and writes the garage table of <see cref="shopUI"/> as "ShopData.json" in the data folder.
/// A file in place is the table, whatever the preferences say: "ShopFirstTime" only tells a first
/// launch from a lost file when there is none, so preferences that were lost never cost the
/// bought bikes. Writes go through a temporary file and a rename, so a kill mid-save keeps the
/// previous file. A damaged or oversized file is kept aside and the garage goes on with the
/// built-in table and whatever could be read of it; a file that cannot be read (or moved aside)
/// is left in place and never written over: the garage runs on the built-in table for that launch.
/// </summary>
public sealed class SaveLoadData : Behaviour
{
    /// <summary>The garage screen whose table is read and written.</summary>
    public ShopUI? shopUI;

    // Until the table is in place (read, or written the first time), a save would put the built-in
    // table over the player's file.
    private bool _tableReady;

    // Why the file on disk must not be written over in this launch, or null.
    private string? _keepFile;

    // The table as it stood when the file was kept: saving that same table loses nothing.
    private string? _tableAtKeep;

    /// <summary>True once <see cref="Initialize"/> has put a table in place.</summary>
    public bool TableReady => _tableReady;

    /// <summary>Why the file on disk is not written over in this launch (it could not be read or moved aside), or null.</summary>
    public string? KeptFileReason => _keepFile;

    /// <summary>The garage file of the running game.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, ShopFile.FileName);

    /// <summary>A file in place: read it. None: write the built-in table (the first launch, or a lost file).</summary>
    public void Initialize()
    {
        var builtIn = Screen(nameof(Initialize)).shopData.Copy();
        if (Directory.Exists(FilePath))
        {
            Keep("a folder is in its place");
            Log.Error($"SaveLoadData: {FilePath} is a folder, not a file; the garage runs on the built-in table for this launch and leaves it as it is.");
        }
        else if (File.Exists(FilePath) && ClearedOnPurpose)
        {
            Log.Info($"SaveLoadData: the garage was cleared; {ShopFile.FileName} is written again from the built-in table.");
            WriteFirstTable();
        }
        else if (File.Exists(FilePath))
        {
            try
            {
                LoadData();
            }
            catch (ShopFileException e)
            {
                Recover(e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Unreadable is not damaged: the file may be fine once it can be read again.
                shopUI!.shopData = builtIn;
                Keep("it could not be read");
                Log.Error($"SaveLoadData: {ShopFile.FileName} could not be read ({e.Message}); the garage runs on the built-in table for this launch "
                          + "and the file is left as it is, not written over.");
            }
        }
        else if (Prefs.GetInt(PrefKeys.ShopFirstTime, 0) == 1)
        {
            Log.Warning($"SaveLoadData: {ShopFile.FileName} is missing although it was written before; the built-in table is written again.");
            WriteFirstTable();
        }
        else
        {
            WriteFirstTable();
        }
        _tableReady = true;
        GarageLedger.FinishPendingUnlock(this);
    }

    // Only the clear operation stores a 0: preferences that were lost or damaged have no entry at
    // all, and those must never cost the bought bikes.
    private static bool ClearedOnPurpose =>
        Prefs.HasKey(PrefKeys.ShopFirstTime) && Prefs.GetInt(PrefKeys.ShopFirstTime, 0) == 0;

    private void WriteFirstTable()
    {
        SaveData();
        Prefs.SetInt(PrefKeys.ShopFirstTime, 1);
    }

    private void Keep(string reason)
    {
        _keepFile ??= reason;
        _tableAtKeep = ShopFile.Write(shopUI!.shopData);
    }

    // The bad file goes aside whole; the table is the built-in one with what could be read laid over it,
    // and it is written at once so the next start reads a good file. A file that cannot be moved
    // aside stays where it is and is not written over.
    private void Recover(ShopFileException error)
    {
        shopUI!.shopData = error.Salvaged;
        var aside = AtomicFile.KeepAside(FilePath);
        if (aside == null)
        {
            Keep("it could not be moved aside");
            Log.Error($"SaveLoadData: {ShopFile.FileName} could not be read ({error.Message}) nor moved aside; the garage runs on the built-in table "
                      + "and what could be read of it for this launch, and the file is left as it is.");
            return;
        }
        Log.Error($"SaveLoadData: {ShopFile.FileName} could not be read ({error.Message}); it is kept as '{Path.GetFileName(aside)}' "
                  + "and the garage goes on with the built-in table and what could be read of the file.");
        try
        {
            SaveData();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logged by SaveData; the table in memory still serves this visit.
        }
    }

    /// <summary>Writes the table to the file (whole, atomically).</summary>
    /// <exception cref="IOException">The file could not be written, or is kept as it is in this launch.</exception>
    public void SaveData()
    {
        try
        {
            var table = Screen(nameof(SaveData)).shopData;
            string json = ShopFile.Write(table);
            if (_keepFile != null)
            {
                if (json == _tableAtKeep)
                {
                    Log.Info($"SaveLoadData: {ShopFile.FileName} is left as it is ({_keepFile}); the table is unchanged, nothing is lost.");
                    return;
                }
                throw new IOException($"{ShopFile.FileName} is not written over in this launch: {_keepFile}");
            }
            int bytes = System.Text.Encoding.UTF8.GetByteCount(json);
            if (bytes > ShopFile.MaxFileBytes)
                throw new IOException($"the table takes {bytes} bytes, over the {ShopFile.MaxFileBytes} a garage file may hold");
            // The log names the save; the table itself is in the file.
            Log.Info("Save:" + ShopFile.Describe(table, bytes));
            AtomicFile.WriteAllText(FilePath, json);
            SaveHealth.Current.Kept(FilePath);
            Log.Info("Data Saved");
        }
        catch (Exception e)
        {
            Log.Error("Error Saving Data:" + e.Message);
            SaveHealth.Current.Failed(FilePath, e.Message);
            throw;
        }
    }

    /// <summary>Reads the file into the table (members and bikes the file lacks come from the table in place).</summary>
    /// <exception cref="ShopFileException">The file is damaged or oversized; it carries what could be read.</exception>
    public void LoadData()
    {
        try
        {
            var screen = Screen(nameof(LoadData));
            string text = ShopFile.ReadText(FilePath)
                          ?? throw new ShopFileException($"it is over the {ShopFile.MaxFileBytes} bytes a garage file may hold", screen.shopData.Copy());
            Log.Info($"Load:{ShopFile.FileName} ({System.Text.Encoding.UTF8.GetByteCount(text)} bytes)");
            screen.shopData = ShopFile.Read(text, screen.shopData);
            Log.Info("Data Loaded");
        }
        catch (Exception e)
        {
            Log.Error("Error Loading Data:" + e.Message);
            throw;
        }
    }

    /// <summary>
    /// Marks the file as not written: the next start writes the built-in table over it. Only this
    /// stored 0 does that; preferences that lost the mark leave a file in place as the table.
    /// </summary>
    public void ClearData()
    {
        Log.Info("Data Cleared");
        Prefs.SetInt(PrefKeys.ShopFirstTime, 0);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_tableReady)
        {
            Log.Info("SaveLoadData: the garage table is not read yet; nothing is saved.");
            return;
        }
        try
        {
            SaveData();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Logged and noted by SaveData; the table in memory still serves this visit.
        }
    }

    private ShopUI Screen(string what) =>
        shopUI.IsAlive() ? shopUI : throw new InvalidOperationException($"SaveLoadData.{what}: no garage screen (shopUI) is set.");
}
