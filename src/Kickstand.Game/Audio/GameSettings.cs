namespace Kickstand.Game.Audio;

/// <summary>Authored game settings, loaded by the name "GameSettings". Nothing reads them at run time.</summary>
public sealed class GameSettings
{
    public float timeScale = 1f;
    public int framerate = 60;
    public bool showFPSCounter;
    public float MusicVolume = 0.7f;
    public float SFXVolume = 0.9f;
}
