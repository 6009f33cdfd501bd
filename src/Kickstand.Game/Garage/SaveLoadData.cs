using Kickstand.Engine.Storage;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Garage;

/// <summary>
/// Reads and writes the garage table of <see cref="shopUI"/> as "ShopData.json" in the data folder.
/// The first garage start writes the built-in table; later starts read the file, which then wins over
/// the built-in table. Writes go through a temporary file and a rename, so a kill mid-save keeps the
/// previous file. A damaged file is kept aside and the garage goes on with the built-in table and
/// whatever could be read of it.
/// </summary>
public sealed class SaveLoadData : Behaviour
{
    /// <summary>The garage screen whose table is read and written.</summary>
    public ShopUI? shopUI;

    // Until the table is in place (read, or written the first time), a save would put the built-in
    // table over the player's file.
    private bool _tableReady;

    /// <summary>True once <see cref="Initialize"/> has put a table in place.</summary>
    public bool TableReady => _tableReady;

    /// <summary>The garage file of the running game.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, ShopFile.FileName);

    /// <summary>First launch: write the built-in table. Later launches: read the file.</summary>
    public void Initialize()
    {
        var builtIn = Screen(nameof(Initialize)).shopData.Copy();
        if (Prefs.GetInt(PrefKeys.ShopFirstTime, 0) == 1)
        {
            if (File.Exists(FilePath))
            {
                try
                {
                    LoadData();
                }
                catch (Exception e) when (e is ShopFileException or IOException or UnauthorizedAccessException)
                {
                    Recover(e, builtIn);
                }
                _tableReady = true;
            }
            else
            {
                Log.Warning($"SaveLoadData: {ShopFile.FileName} is missing although it was written before; the built-in table is written again.");
                WriteFirstTable();
            }
        }
        else
        {
            WriteFirstTable();
        }
        GarageLedger.FinishPendingUnlock(this);
    }

    private void WriteFirstTable()
    {
        SaveData();
        Prefs.SetInt(PrefKeys.ShopFirstTime, 1);
        _tableReady = true;
    }

    // The bad file goes aside whole; the table is the built-in one with what could be read laid over it,
    // and it is written at once so the next start reads a good file.
    private void Recover(Exception error, ShopData builtIn)
    {
        var table = error is ShopFileException damaged ? damaged.Salvaged : builtIn;
        var aside = AtomicFile.KeepAside(FilePath);
        Log.Error($"SaveLoadData: {ShopFile.FileName} could not be read ({error.Message}); it is kept as '{aside ?? "(could not be moved)"}' "
                  + "and the garage goes on with the built-in table and what could be read of the file.");
        shopUI!.shopData = table;
        _tableReady = true;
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
    public void SaveData()
    {
        try
        {
            string json = ShopFile.Write(Screen(nameof(SaveData)).shopData);
            Log.Info("Save:" + json);
            AtomicFile.WriteAllText(FilePath, json);
            Log.Info("Data Saved");
        }
        catch (Exception e)
        {
            Log.Error("Error Saving Data:" + e.Message);
            throw;
        }
    }

    /// <summary>Reads the file into the table (members and bikes the file lacks come from the table in place).</summary>
    public void LoadData()
    {
        try
        {
            var screen = Screen(nameof(LoadData));
            string text = File.ReadAllText(FilePath);
            Log.Info("Load:" + text);
            screen.shopData = ShopFile.Read(text, screen.shopData);
            Log.Info("Data Loaded");
        }
        catch (Exception e)
        {
            Log.Error("Error Loading Data:" + e.Message);
            throw;
        }
    }

    /// <summary>Marks the file as not written: the next garage start writes the built-in table over it.</summary>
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
        SaveData();
    }

    private ShopUI Screen(string what) =>
        shopUI.IsAlive() ? shopUI : throw new InvalidOperationException($"SaveLoadData.{what}: no garage screen (shopUI) is set.");
}
