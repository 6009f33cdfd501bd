using Kickstand.Engine.Audio;

namespace Kickstand.Game.Audio;

/// <summary>Which clip the game plays under each of its names.</summary>
public static class GameClips
{
    public const string ButtonSound = "ButtonSound";
    public const string Checkpoint = "Checkpoint";
    public const string LevelUp = "LevelUp";
    public const string LevelFail = "LevelFail";
    public const string PopUp = "PopUp";
    public const string GameMusic = "GameMusic";

    /// <summary>Every name with its clip, the game's six names first.</summary>
    public static IEnumerable<(string Name, AudioClip Clip)> All()
    {
        yield return (ButtonSound, Tone("ButtonClick", 1800f, 0.05f));
        yield return (Checkpoint, Tone("Chime", 1320f, 0.6f));
        yield return (LevelUp, Tone("JingleUp", 660f, 1.2f));
        yield return (LevelFail, Tone("JingleDown", 220f, 1.2f));
        yield return (PopUp, Tone("Pop", 900f, 0.12f));
        yield return (GameMusic, Tone("MusicLoop", 330f, 30f));
    }

    private static AudioClip Tone(string name, float hz, float seconds)
    {
        int n = (int)(seconds * AudioClip.DefaultSampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = 0.3f * MathF.Sin(2f * MathF.PI * hz * i / AudioClip.DefaultSampleRate);
        return new AudioClip(name, s);
    }
}
