namespace Kickstand.Engine.Audio;

/// <summary>The game's sounds, synthesised in code on first use and cached for the process.</summary>
public static class SynthClips
{
    private static readonly Lazy<AudioClip> _engineLoop = new(() => Tone("EngineLoop", 60, 1f));
    private static readonly Lazy<AudioClip> _skidLoop = new(() => Tone("SkidLoop", 900, 2f));
    private static readonly Lazy<AudioClip> _gearShift = new(() => Tone("GearShift", 120, 0.3f));
    private static readonly Lazy<AudioClip> _buttonClick = new(() => Tone("ButtonClick", 2000, 0.05f));
    private static readonly Lazy<AudioClip> _chime = new(() => Tone("Chime", 1320, 1f));
    private static readonly Lazy<AudioClip> _pop = new(() => Tone("Pop", 600, 0.12f));
    private static readonly Lazy<AudioClip> _jingleUp = new(() => Tone("JingleUp", 523, 1.2f));
    private static readonly Lazy<AudioClip> _jingleDown = new(() => Tone("JingleDown", 392, 1.4f));
    private static readonly Lazy<AudioClip> _musicLoop = new(() => Tone("MusicLoop", 220, 32f));

    /// <summary>A seamless engine loop; its tone follows the playing source's pitch.</summary>
    public static AudioClip EngineLoop => _engineLoop.Value;

    /// <summary>A seamless tyre-skid loop.</summary>
    public static AudioClip SkidLoop => _skidLoop.Value;

    public static AudioClip GearShift => _gearShift.Value;
    public static AudioClip ButtonClick => _buttonClick.Value;
    public static AudioClip Chime => _chime.Value;
    public static AudioClip Pop => _pop.Value;

    /// <summary>A short rising jingle (a level passed).</summary>
    public static AudioClip JingleUp => _jingleUp.Value;

    /// <summary>A short falling jingle (a level failed).</summary>
    public static AudioClip JingleDown => _jingleDown.Value;

    /// <summary>A seamless music loop of 32 s.</summary>
    public static AudioClip MusicLoop => _musicLoop.Value;

    private static AudioClip Tone(string name, float hz, float seconds)
    {
        int n = (int)(seconds * AudioClip.DefaultSampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = 0.3f * MathF.Sin(2 * MathF.PI * hz * i / AudioClip.DefaultSampleRate);
        return new AudioClip(name, s);
    }
}
