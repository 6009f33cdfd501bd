using Kickstand.Engine.Audio;

namespace Kickstand.Game.Audio;

/// <summary>
/// The music loop: 16 bars in A minor at 120 bpm. Four bars of intro (pads, arpeggio, kick and
/// hats), then a lead tune over bass and full drums, a bridge, and a last phrase with a snare fill
/// that runs back into the intro. Rendered with two seconds of tail folded onto the start, so the
/// loop has no seam.
/// </summary>
internal static class MusicLoopSynth
{
    private const int Bars = 16;
    private const double Eighth = 60.0 / SynthClips.MusicBpm / 2;
    private const double Bar = Eighth * 8;
    private const double TailSeconds = 2.0;

    // Chords as MIDI notes; declared before the table that uses them (statics start in order).
    private static readonly int[] Am = [57, 60, 64];
    private static readonly int[] F = [53, 57, 60];
    private static readonly int[] C = [55, 60, 64];
    private static readonly int[] G = [55, 59, 62];
    private static readonly int[] Em = [55, 59, 64];

    // Chord of each bar.
    private static readonly int[][] Chords =
    [
        Am, F, C, G,
        Am, F, C, G,
        F, G, Em, Am,
        Am, F, C, G,
    ];

    // Bass roots (MIDI) per bar.
    private static readonly int[] Roots = [45, 41, 48, 43, 45, 41, 48, 43, 41, 43, 40, 45, 45, 41, 48, 43];

    // The tune from bar 4: "note:eighths" per bar, "-" a rest.
    private static readonly string[] Tune =
    [
        "76:2 77:1 76:1 72:2 69:2", "72:2 74:1 72:1 69:3 -:1", "67:2 72:2 76:2 79:2", "79:3 77:1 74:2 71:2",
        "81:3 79:1 77:2 72:2", "79:3 77:1 74:2 71:2", "76:2 79:2 83:2 79:2", "81:6 -:2",
        "76:2 77:1 76:1 72:2 69:2", "72:2 74:1 72:1 77:2 76:2", "76:2 74:2 72:2 67:2", "71:2 74:2 79:4",
    ];

    /// <summary>
    /// Renders the loop. Its parts are rendered side by side on worker threads, each into a buffer
    /// of its own, then mixed in a fixed order: the same samples as rendering them one by one.
    /// </summary>
    public static AudioClip Make()
    {
        int loop = Synth.Frames(Bars * Bar);
        int total = loop + Synth.Frames(TailSeconds);
        var left = new float[total];
        var right = new float[total];

        var pad = new float[total];
        var padWide = new float[total];
        var bass = new float[total];
        var arp = new float[total];
        var lead = new float[total];
        var echo = new float[total];
        DrumSounds drums = default;

        Parallel.Invoke(
            () => Pad(pad, 0.9977f),
            () => Pad(padWide, 1.0023f),
            () => Bass(bass),
            () => Arpeggio(arp),
            () => Lead(lead, echo),
            () => drums = DrumSounds.Make());

        for (int i = 0; i < total; i++)
        {
            float centre = 0.38f * bass[i];
            left[i] = centre + 0.1f * pad[i] + 0.04f * padWide[i] + 0.09f * arp[i] + 0.2f * lead[i] + 0.03f * echo[i];
            right[i] = centre + 0.04f * pad[i] + 0.1f * padWide[i] + 0.05f * arp[i] + 0.16f * lead[i] + 0.08f * echo[i];
        }

        Drums(left, right, drums);

        var l = Synth.WrapTail(left, loop);
        var r = Synth.WrapTail(right, loop);
        var samples = new float[loop * 2];
        for (int i = 0; i < loop; i++)
        {
            samples[i * 2] = l[i];
            samples[i * 2 + 1] = r[i];
        }
        Synth.Normalize(samples, 0.8f);
        return new AudioClip("MusicLoop", samples, 2);
    }

    /// <summary>The chords, a bar each, tuned by <paramref name="detune"/> (two of them, a little apart, make the pad wide); low-passed.</summary>
    private static void Pad(float[] pad, float detune)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            foreach (int note in Chords[bar]) PadNote(pad, bar * Bar, Synth.MidiToHz(note) * detune, Bar + 0.02);
        }
        var lp = Biquad.LowPass(2200f);
        for (int i = 0; i < pad.Length; i++) pad[i] = lp.Process(pad[i]);
    }

    /// <summary>Quarter notes in the intro, a driving eighth pattern after; low-passed.</summary>
    private static void Bass(float[] bass)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            double t0 = bar * Bar;
            int root = Roots[bar];
            if (bar < 4)
            {
                for (int q = 0; q < 4; q++) SynthClips.Pluck(bass, t0 + q * 2 * Eighth, Synth.MidiToHz(root), Eighth * 1.5, 0.08f, 0.9f, Wavetable.Bass, 0f);
            }
            else
            {
                ReadOnlySpan<int> offsets = [0, 0, 12, 0, 0, 0, 12, 7];
                for (int e = 0; e < 8; e++) SynthClips.Pluck(bass, t0 + e * Eighth, Synth.MidiToHz(root + offsets[e]), Eighth * 0.7, 0.05f, e % 2 == 0 ? 1f : 0.8f, Wavetable.Bass, 0f);
            }
        }
        var lp = Biquad.LowPass(900f);
        for (int i = 0; i < bass.Length; i++) bass[i] = lp.Process(bass[i]);
    }

    /// <summary>Sixteenths up through the chord an octave higher, in the intro and from the bridge on.</summary>
    private static void Arpeggio(float[] arp)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            if (bar >= 4 && bar < 8) continue;
            var chord = Chords[bar];
            for (int k = 0; k < 16; k++)
            {
                int note = chord[k % 3] + 12 + (k % 6 >= 3 ? 12 : 0);
                SynthClips.Pluck(arp, bar * Bar + k * Eighth / 2, Synth.MidiToHz(note), 0.03, 0.07f, k % 4 == 0 ? 1f : 0.7f, Wavetable.Sine, 0f);
            }
        }
    }

    /// <summary>The tune from bar 4, and its dotted-eighth echo (thrown to the other side in the mix).</summary>
    private static void Lead(float[] lead, float[] echo)
    {
        for (int bar = 4; bar < Bars; bar++) TuneBar(lead, bar * Bar, Tune[bar - 4]);
        int delay = Synth.Frames(Eighth * 1.5);
        for (int i = delay; i < lead.Length; i++) echo[i] = lead[i - delay] + 0.35f * echo[i - delay];
    }

    private static void PadNote(float[] s, double start, float hz, double length)
    {
        int from = Synth.Frames(start);
        int n = Synth.Frames(length);
        int release = Synth.Frames(0.3);
        int attack = Synth.Frames(0.12);
        double phase = (hz * 0.37) % 1.0;
        for (int k = 0; k < n + release && from + k < s.Length; k++)
        {
            float env = k < attack ? (float)k / attack : k < n ? 1f : 1f - (float)(k - n) / release;
            phase += hz / Synth.Rate;
            s[from + k] += env * Wavetable.SoftSaw[phase];
        }
    }

    private static void TuneBar(float[] s, double t0, string bar)
    {
        int at = 0;
        foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':', StringComparison.Ordinal);
            int len = int.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
            if (token[0] != '-')
            {
                int note = int.Parse(token.AsSpan(0, colon), System.Globalization.CultureInfo.InvariantCulture);
                LeadNote(s, t0 + at * Eighth, Synth.MidiToHz(note), len * Eighth - 0.03);
            }
            at += len;
        }
    }

    /// <summary>A lead note with a delayed vibrato.</summary>
    private static void LeadNote(float[] s, double start, float hz, double hold)
    {
        int from = Synth.Frames(start);
        int holdFrames = Synth.Frames(hold);
        int release = Synth.Frames(0.12);
        double phase = 0;
        for (int k = 0; k < holdFrames + release && from + k < s.Length; k++)
        {
            float t = (float)k / Synth.Rate;
            float env = MathF.Min(1f, t / 0.01f) * (k < holdFrames ? 1f - 0.25f * MathF.Min(1f, t / 0.2f) : 0.75f * (1f - (float)(k - holdFrames) / release));
            float vib = 1f + 0.004f * MathF.Min(1f, MathF.Max(0f, t - 0.15f) / 0.2f) * MathF.Sin(2 * MathF.PI * 5.5f * t);
            phase += hz * vib / Synth.Rate;
            s[from + k] += env * Wavetable.Pulse[phase];
        }
    }

    /// <summary>The kit's one-shots, made from one noise sequence in a fixed order.</summary>
    private readonly record struct DrumSounds(float[] Kick, float[] Snare, float[] Hat, float[] OpenHat, float[] Crash)
    {
        public static DrumSounds Make()
        {
            var noise = new Noise(0xD2u);
            var kick = MusicLoopSynth.Kick(ref noise);
            var snare = MusicLoopSynth.Snare(ref noise);
            var hat = MusicLoopSynth.Hat(ref noise, 0.014f, 0.06);
            var openHat = MusicLoopSynth.Hat(ref noise, 0.11f, 0.35);
            var crash = MusicLoopSynth.Hat(ref noise, 0.5f, 1.6, 5000f);
            return new DrumSounds(kick, snare, hat, openHat, crash);
        }
    }

    private static void Drums(float[] left, float[] right, DrumSounds sounds)
    {
        var (kick, snare, hat, openHat, crash) = sounds;

        for (int bar = 0; bar < Bars; bar++)
        {
            double t0 = bar * Bar;
            bool full = bar >= 4;
            for (int e = 0; e < 8; e++)
            {
                double t = t0 + e * Eighth;
                if (e == 0 || e == 4 || (full && bar % 2 == 1 && e == 5)) Hit(left, right, kick, t, 0.75f, 0.5f);
                if (full && (e == 2 || e == 6) && !(bar == 15 && e >= 4)) Hit(left, right, snare, t, 0.5f, 0.48f);
                if (e == 7 && bar % 4 == 3) Hit(left, right, openHat, t, 0.12f, 0.6f);
                else Hit(left, right, hat, t, e % 2 == 1 ? 0.16f : 0.1f, 0.62f);
            }
            if (bar == 3) Hit(left, right, snare, t0 + 6 * Eighth, 0.35f, 0.48f);
            if (bar == 4 || bar == 8 || bar == 12) Hit(left, right, crash, t0, 0.16f, 0.4f);
        }

        // The fill back into the top: sixteenths over the last two beats, growing louder.
        double fill = 15 * Bar + 4 * Eighth;
        for (int k = 0; k < 8; k++) Hit(left, right, snare, fill + k * Eighth / 2, 0.22f + 0.04f * k, 0.48f);
    }

    private static void Hit(float[] left, float[] right, float[] sound, double at, float gain, float pan)
    {
        int from = Synth.Frames(at);
        float gl = gain * (1f - pan) * 2f, gr = gain * pan * 2f;
        for (int i = 0; i < sound.Length && from + i < left.Length; i++)
        {
            left[from + i] += sound[i] * gl;
            right[from + i] += sound[i] * gr;
        }
    }

    private static float[] Kick(ref Noise noise)
    {
        var s = new float[Synth.Frames(0.4)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            phase += (45f + 95f * MathF.Exp(-t / 0.035f)) / Synth.Rate;
            s[i] = MathF.Sin((float)(2 * Math.PI * phase)) * MathF.Exp(-t / 0.17f) + 0.25f * noise.Next() * MathF.Exp(-t / 0.003f);
        }
        Synth.FadeEdges(s, 4, Synth.Frames(0.03));
        return s;
    }

    private static float[] Snare(ref Noise noise)
    {
        var s = new float[Synth.Frames(0.28)];
        var bp = Biquad.BandPass(1900f, 0.7f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            s[i] = 1.4f * bp.Process(noise.Next()) * MathF.Exp(-t / 0.075f) + 0.5f * MathF.Sin(2 * MathF.PI * 185f * t) * MathF.Exp(-t / 0.045f);
        }
        Synth.FadeEdges(s, 4, Synth.Frames(0.03));
        return s;
    }

    private static float[] Hat(ref Noise noise, float decay, double length, float cutoff = 7000f)
    {
        var s = new float[Synth.Frames(length)];
        var hp = Biquad.HighPass(cutoff);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Synth.Rate;
            s[i] = hp.Process(noise.Next()) * MathF.Exp(-t / decay);
        }
        Synth.FadeEdges(s, 4, Synth.Frames(0.02));
        return s;
    }
}
