using Kickstand.Engine.Testing;
using Kickstand.Game.Flow;
using Kickstand.Game.Progress;

namespace Kickstand.SaveTorture;

/// <summary>The stunt levels' progress file, saved by the level manager: high score, stars and unlock flags all from the write number.</summary>
public sealed class ProgressWriter : ISaveWriter
{
    private const int Levels = 12;

    public string Name => "progress";

    private static string PathIn(string folder) => Path.Combine(folder, LevelManger.SafeFileName(Deployment.ProgressFileName) + ".dat");

    public ISaveSession Open(string folder)
    {
        var h = new EngineHarness(folder);
        Kickstand.Engine.Storage.Prefs.SetString(PrefKeys.Mode, Deployment.ProgressFileName);
        Kickstand.Engine.Storage.Prefs.SetInt(PrefKeys.MaxLevels, Levels);
        var manager = new GameObject("LevelManager").AddComponent<LevelManger>();
        return new Session(h, manager);
    }

    public ReadBack Read(string folder)
    {
        string path = PathIn(folder);
        if (!File.Exists(path)) return ReadBack.Missing;
        using var stream = File.OpenRead(path);
        var data = LevelDataFile.Read(stream, out string? problem);
        if (data == null) return ReadBack.Corrupt(problem ?? "unreadable");
        long n = data.getHighScore();
        if (!data.getStars().SequenceEqual(Session.StarsOf(n)) || !data.getLevels().SequenceEqual(Session.LevelsOf(n)))
            return ReadBack.Corrupt($"mixed values: high score {n}, stars {string.Join("", data.getStars())}");
        return ReadBack.Written(n);
    }

    private sealed class Session(EngineHarness harness, LevelManger manager) : ISaveSession
    {
        // The first launch writes a fresh record: high score 0, no stars, the first level open.
        public static int[] StarsOf(long n) => Enumerable.Range(0, Levels).Select(i => n == 0 ? 0 : (int)((n + i) % 4)).ToArray();
        public static bool[] LevelsOf(long n) => Enumerable.Range(0, Levels).Select(i => n == 0 ? i == 0 : ((n >> i) & 1) == 1).ToArray();

        // The engine the manager lives in, held for the child's whole run.
        public EngineHarness Harness { get; } = harness;

        public void Write(long n)
        {
            manager.highScore = (int)n;
            manager.Stars = StarsOf(n);
            manager.Levels = LevelsOf(n);
            manager.Save();
        }
    }
}
