using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// Wall-clock time of each drawing pass, for tuning. While on, every pass waits for the GPU to
/// finish before its time is taken, which costs a little speed; off, it does nothing.
/// </summary>
public sealed class PassTimer
{
    public static readonly string[] Names = ["sky", "shadows", "opaque", "transparent", "particles", "overlays", "present", "smoothing"];

    private readonly double[] _total = new double[Names.Length];
    private readonly long[] _calls = new long[Names.Length];
    private long _mark;
    private bool _noFinish;

    public bool Enabled { get; set; }

    /// <summary>Starts timing from now (the beginning of a frame's drawing).</summary>
    public void Start()
    {
        if (!Enabled) return;
        Finish();
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the pass at <paramref name="index"/> in <see cref="Names"/> and starts the next.</summary>
    public void Lap(int index)
    {
        if (!Enabled) return;
        Finish();
        long now = Stopwatch.GetTimestamp();
        _total[index] += Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _calls[index]++;
        _mark = now;
    }

    /// <summary>Mean milliseconds per frame of each pass since the last call, then starts over.</summary>
    public string Report(int frames)
    {
        var parts = new List<string>();
        for (int i = 0; i < Names.Length; i++)
        {
            if (_calls[i] == 0) continue;
            parts.Add($"{Names[i]} {_total[i] / Math.Max(1, frames):0.00}");
            _total[i] = 0;
            _calls[i] = 0;
        }
        return string.Join(", ", parts);
    }

    private void Finish()
    {
        if (_noFinish) return;
        if (!WaitForGpu()) _noFinish = true;
    }

    private static bool s_noGlFinish;

    /// <summary>Hands Raylib's batch to the GPU and waits until everything queued is drawn; false where it cannot wait.</summary>
    public static bool WaitForGpu()
    {
        if (s_noGlFinish) return false;
        Rlgl.DrawRenderBatchActive();
        try { GlFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_noGlFinish = true; }
        return !s_noGlFinish;
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();
}
