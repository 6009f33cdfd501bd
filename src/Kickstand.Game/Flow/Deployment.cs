using Kickstand.Engine.Storage;
using Kickstand.Game.Levels;

namespace Kickstand.Game.Flow;

/// <summary>
/// What the deployment provides at every start-up, before the first scene: the number of stunt
/// levels and the name of the level-progress file.
/// </summary>
public static class Deployment
{
    /// <summary>The progress file's name (letters and digits only), stored under "Mode".</summary>
    public const string ProgressFileName = "StuntLevels";

    /// <summary>Stunt levels of the gameplay scene: every level table but the wheelie road.</summary>
    public static int StuntLevels => LevelTables.All.Count - 1;

    public static void WritePrefs(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetInt(PrefKeys.MaxLevels, StuntLevels);
        prefs.SetString(PrefKeys.Mode, ProgressFileName);
    }
}
