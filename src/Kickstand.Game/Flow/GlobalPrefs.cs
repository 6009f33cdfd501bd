using Kickstand.Engine.Storage;

namespace Kickstand.Game.Flow;

/// <summary>Typed preferences: nine values with fixed keys and defaults, read fresh every time.</summary>
public static class GlobalPrefs
{
    public static readonly string Currency = "Coins";
    public static readonly string CarIndex = "CarIndex";
    public static readonly string CharacterIndex = "CharacterIndex";
    public static readonly string Controls = "SelectedControls";
    public static readonly string Level = "CurrentLevel";
    public static readonly string Sound = "SoundSFX";
    public static readonly string Music = "MusicSFX";
    public static readonly string Volume = "Volume";
    public static readonly string Language = "LanguageSet";

    /// <summary>The player's coin total.</summary>
    public static int TotalCoins { get => Prefs.GetInt(Currency, 0); set => Prefs.SetInt(Currency, value); }

    /// <summary>Index of the chosen bike (garage list and gameplay rig list).</summary>
    public static int SelectedCar { get => Prefs.GetInt(CarIndex, 0); set => Prefs.SetInt(CarIndex, value); }

    /// <summary>Index of the chosen rider.</summary>
    public static int SelectedCharacter { get => Prefs.GetInt(CharacterIndex, 0); set => Prefs.SetInt(CharacterIndex, value); }

    /// <summary>Control scheme; kept for the stored key, nothing uses it yet.</summary>
    public static int SelectedControls { get => Prefs.GetInt(Controls, 0); set => Prefs.SetInt(Controls, value); }

    /// <summary>Stunt level number to play next.</summary>
    public static int LevelNo { get => Prefs.GetInt(Level, 1); set => Prefs.SetInt(Level, value); }

    /// <summary>Master volume, 0 to 1 (callers clamp).</summary>
    public static float GameVolume { get => Prefs.GetFloat(Volume, 1.0f); set => Prefs.SetFloat(Volume, value); }

    /// <summary>Music volume, 0 to 1 (callers clamp).</summary>
    public static float MusicVolume { get => Prefs.GetFloat(Music, 0.7f); set => Prefs.SetFloat(Music, value); }

    /// <summary>Sound-effects volume, 0 to 1 (callers clamp).</summary>
    public static float SoundVolume { get => Prefs.GetFloat(Sound, 1.0f); set => Prefs.SetFloat(Sound, value); }

    /// <summary>Language; kept for the stored key, nothing uses it yet.</summary>
    public static int LanguageSet { get => Prefs.GetInt(Language, 0); set => Prefs.SetInt(Language, value); }
}

/// <summary>Preference keys read and written directly by the parts that own them.</summary>
public static class PrefKeys
{
    public const string GameMode = "GameMode";
    public const string Scene = "Scene";
    public const string Complete = "Complete";
    public const string Mode = "Mode";
    public const string MaxLevels = "MaxLevels";
    public const string SelectedBike = "SelectedBike";
    public const string SelectedCharacter = "SelectedCharacter";
    public const string Handling = "handling";
    public const string Brake = "brake";
    public const string Speed = "speed";
    public const string ConsentAd = "ConsentAd";
    public const string FirstRun = "FirstRun";
    public const string ShopFirstTime = "ShopFirstTime";
    public const string AutoQualityApplied = "auto_quality_applied";
    public const string DoubleClaim = "DoubleClaim";

    /// <summary>The two game modes stored under <see cref="GameMode"/>.</summary>
    public const string ModeWheelie = "Wheelie";
    public const string ModeStunt = "Stunt";
}
