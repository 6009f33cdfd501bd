using Kickstand.Engine;
using Kickstand.Engine.Storage;

namespace Kickstand.SaveTorture;

/// <summary>
/// Every save file the game writes, one entry each. A new save file joins the torture with one
/// line here and a small <see cref="ISaveWriter"/> that saves through the game's own code.
/// </summary>
public static class SaveWriters
{
    public static IReadOnlyList<ISaveWriter> All { get; } =
    [
        new PreferencesWriter(),
        new ProgressWriter(),
        new GarageWriter(),
    ];

    public static ISaveWriter? Find(string name) => All.FirstOrDefault(w => w.Name == name);
}

/// <summary>The preferences file: an int, a float and a string, all from the write number, saved by <see cref="PreferenceStore"/>.</summary>
public sealed class PreferencesWriter : ISaveWriter
{
    public string Name => "prefs";

    public ISaveSession Open(string folder) => new Session(new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName)));

    public ReadBack Read(string folder)
    {
        string path = Path.Combine(folder, PreferenceStore.FileName);
        if (!File.Exists(path)) return ReadBack.Missing;
        bool console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            var store = new PreferenceStore(path);
            int coins = store.GetInt("Coins", -1);
            float volume = store.GetFloat("Volume", -1f);
            string name = store.GetString("Name", "");
            // A file the store found bad is moved or copied aside, or left alone and not written over.
            var aside = Directory.GetFiles(folder, PreferenceStore.FileName + ".corrupt*");
            if (aside.Length > 0 || store.KeptFileReason != null) return ReadBack.Corrupt($"the store kept the file aside or refused it ({store.KeptFileReason ?? aside[0]})");
            if (coins < 0) return ReadBack.Corrupt("no coins entry");
            // The three values come from one write, or the file mixes two.
            if (volume != Session.VolumeOf(coins) || name != Session.NameOf(coins))
                return ReadBack.Corrupt($"mixed values: coins {coins}, volume {volume}, name '{name}'");
            return ReadBack.Written(coins);
        }
        finally
        {
            Log.WriteToConsole = console;
        }
    }

    private sealed class Session(PreferenceStore store) : ISaveSession
    {
        public static float VolumeOf(long n) => (n % 1000) / 1000f;
        public static string NameOf(long n) => "write " + n + new string('.', (int)(n % 97));

        public void Write(long n)
        {
            store.SetInt("Coins", (int)n);
            store.SetFloat("Volume", VolumeOf(n));
            store.SetString("Name", NameOf(n));
            store.Save();
        }
    }
}
