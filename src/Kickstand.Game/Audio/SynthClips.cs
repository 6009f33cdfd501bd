using Kickstand.Engine.Audio;

namespace Kickstand.Game.Audio;

/// <summary>
/// The game's sounds, synthesised in code on first use and cached for the process (clips are
/// immutable, so every engine shares them). Loops join end to start without a seam.
/// </summary>
public static class SynthClips
{
    /// <summary>The engine's firing frequency at pitch 1: the bike idles near pitch 0.5 and tops a gear at 2.</summary>
    public const float EngineFiringHz = 70f;

    /// <summary>Tempo of the music loop; 16 bars of 4/4 make 32 s.</summary>
    public const float MusicBpm = 120f;

    private static readonly Lazy<AudioClip> _engineLoop = new(MakeEngineLoop);
    private static readonly Lazy<AudioClip> _skidLoop = new(MakeSkidLoop);
    private static readonly Lazy<AudioClip> _gearShift = new(MakeGearShift);
    private static readonly Lazy<AudioClip> _buttonClick = new(MakeButtonClick);
    private static readonly Lazy<AudioClip> _chime = new(MakeChime);
    private static readonly Lazy<AudioClip> _pop = new(MakePop);
    private static readonly Lazy<AudioClip> _jingleUp = new(MakeJingleUp);
    private static readonly Lazy<AudioClip> _jingleDown = new(MakeJingleDown);
    private static readonly Lazy<AudioClip> _musicLoop = new(MusicLoopSynth.Make);
    private static int _warming;

    /// <summary>A 1 s engine loop, rich in harmonics; played looping, its tone follows the source's pitch.</summary>
    public static AudioClip EngineLoop => _engineLoop.Value;

    /// <summary>A 2 s tyre-skid loop: a squeal over filtered noise.</summary>
    public static AudioClip SkidLoop => _skidLoop.Value;

    /// <summary>A short mechanical clunk (0.35 s): the length gates how fast shift effects may repeat.</summary>
    public static AudioClip GearShift => _gearShift.Value;

    public static AudioClip ButtonClick => _buttonClick.Value;

    /// <summary>A two-note bell (checkpoints).</summary>
    public static AudioClip Chime => _chime.Value;

    /// <summary>A bubbly pop (a panel appearing).</summary>
    public static AudioClip Pop => _pop.Value;

    /// <summary>A rising major arpeggio (a level passed).</summary>
    public static AudioClip JingleUp => _jingleUp.Value;

    /// <summary>A falling minor figure (a level failed).</summary>
    public static AudioClip JingleDown => _jingleDown.Value;

    /// <summary>32 s of music (pads, bass, lead, drums) in stereo, looping seamlessly.</summary>
    public static AudioClip MusicLoop => _musicLoop.Value;

    /// <summary>
    /// Makes every clip on worker threads, one apiece, so the first scenes do not wait for them; a
    /// clip asked for before its worker is done is waited for, never made twice.
    /// </summary>
    public static void WarmUpInBackground()
    {
        // Once a process: a second call would only tie up workers waiting for the first one's clips.
        if (Interlocked.Exchange(ref _warming, 1) != 0) return;
        foreach (var lazy in (Lazy<AudioClip>[])[_musicLoop, _engineLoop, _skidLoop, _gearShift, _buttonClick, _chime, _pop, _jingleUp, _jingleDown])
        {
            ThreadPool.QueueUserWorkItem(static l => _ = l.Value.Frames, lazy, preferLocal: false);
        }
    }

    /// <summary>Every clip, for warming the cache at start-up or dumping them to listen.</summary>
    public static IEnumerable<AudioClip> All()
    {
        yield return EngineLoop;
        yield return SkidLoop;
        yield return GearShift;
        yield return ButtonClick;
        yield return Chime;
        yield return Pop;
        yield return JingleUp;
        yield return JingleDown;
        yield return MusicLoop;
    }

    /// <summary>Synthesises the named clip afresh, bypassing the cache (benchmarks, tools); null for an unknown name.</summary>
    public static AudioClip? Render(string name) => name switch
    {
        "EngineLoop" => MakeEngineLoop(),
        "SkidLoop" => MakeSkidLoop(),
        "GearShift" => MakeGearShift(),
        "ButtonClick" => MakeButtonClick(),
        "Chime" => MakeChime(),
        "Pop" => MakePop(),
        "JingleUp" => MakeJingleUp(),
        "JingleDown" => MakeJingleDown(),
        "MusicLoop" => MusicLoopSynth.Make(),
        _ => null,
    };

    // Loops -------------------------------------------------------------------------------------------

    private static AudioClip MakeEngineLoop()
    {
        // Everything here repeats a whole number of times per second, so the 1 s buffer loops cleanly.
        const int harmonics = 40;
        int n = Synth.Rate;
        var noise = new Noise(0xE1u);
        var amps = new float[harmonics];
        var phases = new float[harmonics];
        for (int h = 0; h < harmonics; h++)
        {
            // Strong low harmonics, then a steeper slope: raspy without fizz at the top of a gear.
            amps[h] = h < 12 ? 1f / MathF.Pow(h + 1, 0.85f) : 0.121f * MathF.Pow(12f / (h + 1), 1.4f);
            phases[h] = noise.Next01();
        }
        // A dip around the 5th to 8th harmonics and a lift at the 2nd gives a hollow, throaty exhaust.
        amps[1] *= 1.3f;
        for (int h = 4; h < 8; h++) amps[h] *= 0.55f;
        var cycle = new Wavetable(amps, phases);

        int cycles = (int)EngineFiringHz;
        var jitter = new float[cycles];
        for (int c = 0; c < cycles; c++) jitter[c] = 0.85f + 0.3f * noise.Next01();

        var hiss = new float[n];
        for (int i = 0; i < n; i++) hiss[i] = noise.Next();
        Biquad.BandPass(900f, 0.8f).ProcessLoop(hiss);

        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n; // 0..1 over the loop
            double firing = t * cycles;
            int c = (int)firing;
            float f = (float)(firing - c);
            // Cycle-to-cycle unevenness, eased between cycles and wrapping at the loop's end.
            float ease = 0.5f - 0.5f * MathF.Cos(MathF.PI * f);
            float amp = jitter[c] + (jitter[(c + 1) % cycles] - jitter[c]) * ease;
            // The lumpy half-speed beat of a twin.
            float lump = 1f + 0.22f * MathF.Sin((float)(2 * Math.PI * t * cycles / 2));
            float body = cycle[firing] * amp * lump;
            // Exhaust hiss pulses with each firing.
            float pulse = MathF.Exp(-5f * f);
            s[i] = body + 0.35f * hiss[i] * pulse * amp;
        }
        Synth.Normalize(s, 0.8f);
        return new AudioClip("EngineLoop", s);
    }

    private static AudioClip MakeSkidLoop()
    {
        const double seconds = 2.0;
        int n = Synth.Frames(seconds);
        var noise = new Noise(0x5C1Du);
        var grit = new float[n];
        for (int i = 0; i < n; i++) grit[i] = noise.Next();
        var g2 = (float[])grit.Clone();
        Biquad.BandPass(2400f, 1.2f).ProcessLoop(grit);
        Biquad.BandPass(650f, 0.9f).ProcessLoop(g2);

        // The squeal: whole cycles per loop for the carrier (1100 Hz) and its wobble (6 Hz), so the phase joins.
        const double carrier = 1100, wobble = 6, depth = 28;
        var scrub = new float[40];
        for (int k = 0; k < scrub.Length; k++) scrub[k] = 0.6f + 0.4f * noise.Next01();
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.Rate;
            double phase = carrier * t + depth / (2 * Math.PI * wobble) * Math.Sin(2 * Math.PI * wobble * t);
            float squeal = (float)(Math.Sin(2 * Math.PI * phase) + 0.3 * Math.Sin(4 * Math.PI * phase) + 0.12 * Math.Sin(6 * Math.PI * phase));
            float swell = 0.75f + 0.25f * (float)Math.Sin(2 * Math.PI * 1.5 * t);
            // Rubber scrubbing: 20 grains a second, their loudness wrapping with the loop.
            double g = t / seconds * scrub.Length;
            int a = (int)g;
            float f = (float)(g - a);
            float grain = scrub[a % scrub.Length] + (scrub[(a + 1) % scrub.Length] - scrub[a % scrub.Length]) * f;
            s[i] = 0.45f * squeal * swell + 1.6f * grit[i] * grain + 0.9f * g2[i];
        }
        Synth.Normalize(s, 0.75f);
        return new AudioClip("SkidLoop", s);
    }

    // One-shots ---------------------------------------------------------------------------------------

    private static AudioClip MakeGearShift()
    {
        int n = Synth.Frames(0.35);
        var noise = new Noise(0x6EA2u);
        var hp = Biquad.HighPass(3000f);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            // The clunk: a thump falling from 150 to 80 Hz.
            float hz = 80f + 70f * MathF.Exp(-t / 0.03f);
            phase += hz / Synth.Rate;
            float thump = MathF.Sin((float)(2 * Math.PI * phase)) * MathF.Exp(-t / 0.07f);
            // The click of the dogs engaging, and a short metallic ring.
            float click = hp.Process(noise.Next()) * MathF.Exp(-t / 0.006f);
            float ring = (MathF.Sin(2 * MathF.PI * 2300f * t) + 0.6f * MathF.Sin(2 * MathF.PI * 3170f * t)) * MathF.Exp(-t / 0.04f);
            // A second, softer knock as the lever returns.
            float t2 = t - 0.11f;
            float knock = t2 > 0 ? MathF.Sin(2 * MathF.PI * 110f * t2) * MathF.Exp(-t2 / 0.04f) * 0.4f : 0f;
            s[i] = 0.9f * thump + 0.7f * click + 0.18f * ring + knock;
        }
        Synth.FadeEdges(s, 16, Synth.Frames(0.02));
        Synth.Normalize(s, 0.85f);
        return new AudioClip("GearShift", s);
    }

    private static AudioClip MakeButtonClick()
    {
        int n = Synth.Frames(0.06);
        var noise = new Noise(0xB7u);
        var hp = Biquad.HighPass(4000f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            float tone = (MathF.Sin(2 * MathF.PI * 1750f * t) + 0.35f * MathF.Sin(2 * MathF.PI * 3500f * t)) * MathF.Exp(-t / 0.009f);
            float tick = hp.Process(noise.Next()) * MathF.Exp(-t / 0.0015f);
            s[i] = tone + 0.8f * tick;
        }
        Synth.FadeEdges(s, 8, Synth.Frames(0.01));
        Synth.Normalize(s, 0.7f);
        return new AudioClip("ButtonClick", s);
    }

    private static AudioClip MakeChime()
    {
        int n = Synth.Frames(1.4);
        var s = new float[n];
        Bell(s, 0.0, Synth.MidiToHz(88), 0.7f, 1f); // E6
        Bell(s, 0.11, Synth.MidiToHz(95), 0.6f, 0.9f); // B6
        Synth.FadeEdges(s, 16, Synth.Frames(0.1));
        Synth.Normalize(s, 0.75f);
        return new AudioClip("Chime", s);
    }

    /// <summary>Adds a struck bell: inharmonic partials, the higher ones dying sooner.</summary>
    private static void Bell(float[] s, double start, float hz, float decay, float gain)
    {
        ReadOnlySpan<float> ratio = [1f, 2.0f, 2.76f, 5.40f, 8.93f];
        ReadOnlySpan<float> amp = [1f, 0.35f, 0.45f, 0.2f, 0.08f];
        int from = Synth.Frames(start);
        for (int i = from; i < s.Length; i++)
        {
            float t = (float)(i - from) / Synth.Rate;
            float attack = MathF.Min(1f, t / 0.002f);
            float v = 0f;
            for (int p = 0; p < ratio.Length; p++)
            {
                v += amp[p] * MathF.Sin(2 * MathF.PI * hz * ratio[p] * t) * MathF.Exp(-t * (1f + p * 1.5f) / decay);
            }
            s[i] += gain * attack * v;
        }
    }

    private static AudioClip MakePop()
    {
        int n = Synth.Frames(0.15);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            float hz = 260f * MathF.Pow(4f, MathF.Min(1f, t / 0.06f));
            phase += hz / Synth.Rate;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.035f);
            float p = (float)(2 * Math.PI * phase);
            s[i] = env * (MathF.Sin(p) + 0.25f * MathF.Sin(2 * p));
        }
        Synth.FadeEdges(s, 8, Synth.Frames(0.015));
        Synth.Normalize(s, 0.75f);
        return new AudioClip("Pop", s);
    }

    private static AudioClip MakeJingleUp()
    {
        int n = Synth.Frames(1.5);
        var s = new float[n];
        // C5 E5 G5 C6, the last held, with a high bell on top.
        ReadOnlySpan<int> notes = [72, 76, 79, 84];
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            Pluck(s, k * 0.11, Synth.MidiToHz(notes[k]), last ? 0.9 : 0.16, last ? 0.5f : 0.18f, 0.8f, Wavetable.Pulse, 0f);
        }
        Bell(s, 0.33, Synth.MidiToHz(96), 0.5f, 0.35f);
        Synth.FadeEdges(s, 16, Synth.Frames(0.1));
        Synth.Normalize(s, 0.8f);
        return new AudioClip("JingleUp", s);
    }

    private static AudioClip MakeJingleDown()
    {
        int n = Synth.Frames(1.7);
        var s = new float[n];
        // G4 Eb4 C4, then a drooping B3 that sags a semitone.
        ReadOnlySpan<int> notes = [67, 63, 60, 59];
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            Pluck(s, k * 0.2, Synth.MidiToHz(notes[k]), last ? 0.9 : 0.2, last ? 0.45f : 0.2f, 0.85f, Wavetable.SoftSaw, last ? -1f : 0f);
        }
        Synth.FadeEdges(s, 16, Synth.Frames(0.12));
        Synth.Normalize(s, 0.8f);
        return new AudioClip("JingleDown", s);
    }

    /// <summary>Adds a note: quick attack, held for <paramref name="hold"/> s, then an exponential release; may bend by semitones over its length.</summary>
    internal static void Pluck(Span<float> s, double start, float hz, double hold, float release, float gain, Wavetable wave, float bend)
    {
        int from = Synth.Frames(start);
        int holdFrames = Synth.Frames(hold);
        double phase = 0;
        for (int i = from; i < s.Length; i++)
        {
            int k = i - from;
            float t = (float)k / Synth.Rate;
            float env = MathF.Min(1f, t / 0.006f) * (k < holdFrames ? 1f - 0.3f * (float)k / holdFrames : 0.7f * MathF.Exp(-(float)(k - holdFrames) / Synth.Rate / release));
            if (env < 1e-4f && k > holdFrames) break;
            float bent = bend == 0f ? hz : hz * MathF.Pow(2f, bend / 12f * MathF.Min(1f, t / (float)(hold + release)));
            phase += bent / Synth.Rate;
            s[i] += gain * env * wave[phase];
        }
    }
}
