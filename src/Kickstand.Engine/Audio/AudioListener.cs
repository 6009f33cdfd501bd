namespace Kickstand.Engine.Audio;

/// <summary>The ear of the engine running on this thread: a global gain and a pause over all sound.</summary>
public static class AudioListener
{
    /// <summary>Gain over every voice, 0 to 1 (1 at start).</summary>
    public static float Volume
    {
        get => AudioSystem.Current.ListenerVolume;
        set => AudioSystem.Current.ListenerVolume = value;
    }

    /// <summary>While true every voice holds its place and nothing is heard.</summary>
    public static bool Pause
    {
        get => AudioSystem.Current.ListenerPaused;
        set => AudioSystem.Current.ListenerPaused = value;
    }
}
