using Raylib_cs;

namespace Kickstand.Engine.Audio;

/// <summary>Where the mixed sound goes: the sound device, or nowhere (recorded only).</summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>Called once per frame: takes from the mixer what the output needs for <paramref name="dt"/> real seconds.</summary>
    void Render(AudioMixer mixer, float dt);
}

/// <summary>
/// The backend without a device: voices move on in real time and end when their clip does, exactly
/// as they would be heard, and nothing is output. With <see cref="CaptureOutput"/> on, the mix is
/// kept in <see cref="Captured"/> for inspection.
/// </summary>
public sealed class RecordingBackend : IAudioBackend
{
    private float[] _captured = [];
    private int _capturedCount;
    private float[] _block = [];
    private double _frameDebt;

    public string Name => "recording";

    /// <summary>When true, every frame's mix is rendered and appended to <see cref="Captured"/> (interleaved stereo).</summary>
    public bool CaptureOutput { get; set; }

    public ReadOnlySpan<float> Captured => _captured.AsSpan(0, _capturedCount);

    public void ClearCaptured() => _capturedCount = 0;

    public void Render(AudioMixer mixer, float dt)
    {
        if (!CaptureOutput)
        {
            mixer.Advance(dt);
            return;
        }
        _frameDebt += dt * AudioMixer.OutputRate;
        int frames = (int)_frameDebt;
        _frameDebt -= frames;
        if (frames <= 0) return;
        if (_block.Length < frames * 2) _block = new float[frames * 2];
        var block = _block.AsSpan(0, frames * 2);
        mixer.Mix(block);
        if (_captured.Length < _capturedCount + block.Length)
        {
            Array.Resize(ref _captured, Math.Max(_captured.Length * 2, _capturedCount + block.Length));
        }
        block.CopyTo(_captured.AsSpan(_capturedCount));
        _capturedCount += block.Length;
    }

    public void Dispose() { }
}

/// <summary>
/// A device that asks for sound on its own thread, as much as it needs when it needs it: the game's
/// frames only change what plays, so a slow frame never leaves the device without sound. The frame
/// end hands over the mixer; the device calls <see cref="Pull"/> from then on.
/// </summary>
public sealed class PulledBackend : IAudioBackend
{
    private AudioMixer? _mixer;

    public PulledBackend(string name = "pulled") => Name = name;

    public string Name { get; }

    /// <summary>Frames the device asked for before a mixer was there, or after it was closed (given silence).</summary>
    public long SilentFrames => Interlocked.Read(ref _silentFrames);

    private long _silentFrames;

    public void Render(AudioMixer mixer, float dt)
    {
        if (_mixer == null) Volatile.Write(ref _mixer, mixer);
    }

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) from the mixer; the device's thread calls this.</summary>
    public void Pull(Span<float> output)
    {
        var mixer = Volatile.Read(ref _mixer);
        if (mixer == null)
        {
            output.Clear();
            Interlocked.Add(ref _silentFrames, output.Length / 2);
            return;
        }
        mixer.Mix(output);
    }

    /// <summary>The device asks no more: from now on it gets silence.</summary>
    public void Dispose() => Volatile.Write(ref _mixer, null);
}

/// <summary>
/// The sound device through Raylib: one float stereo stream that the device fills on its own thread
/// through a <see cref="PulledBackend"/>. Only one engine in the process may hold the device.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>The size of a block the mixer is asked for at a time elsewhere (benchmarks), about 46 ms.</summary>
    public const int BufferFrames = 2048;

    private static readonly object DeviceLock = new();
    private static bool _deviceHeld;

    // The device's callback is a plain function: it finds the backend here (one device per process).
    private static PulledBackend? _active;

    private readonly PulledBackend _pulled = new("raylib");
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioBackend(AudioStream stream)
    {
        _stream = stream;
    }

    public string Name => "raylib";

    /// <summary>Opens the device; null with the reason when there is none (or it is already held).</summary>
    public static RaylibAudioBackend? TryOpen(out string reason)
    {
        lock (DeviceLock)
        {
            if (_deviceHeld)
            {
                reason = "the sound device is held by another engine";
                return null;
            }
            if (!SoundOutputPresent(out reason)) return null;
            try
            {
                Raylib.InitAudioDevice();
                if (!Raylib.IsAudioDeviceReady())
                {
                    reason = "no sound device opened";
                    return null;
                }
                var stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
                if (!Raylib.IsAudioStreamValid(stream))
                {
                    Raylib.CloseAudioDevice();
                    reason = "the sound device refused a float stereo stream";
                    return null;
                }
                var backend = new RaylibAudioBackend(stream);
                Volatile.Write(ref _active, backend._pulled);
                Raylib.SetAudioStreamCallback(stream, &OnDeviceWants);
                Raylib.PlayAudioStream(stream);
                _deviceHeld = true;
                reason = "";
                return backend;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException or InvalidOperationException)
            {
                reason = e.GetType().Name + ": " + e.Message;
                return null;
            }
        }
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnDeviceWants(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, checked((int)frames * 2));
        try
        {
            if (Volatile.Read(ref _active) is { } pulled) pulled.Pull(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // Nothing may leave a native callback: a block that failed is heard as silence.
            output.Clear();
        }
    }
    /// <summary>
    /// On Linux, whether a sound card or a sound server is there to open. Without either, opening
    /// the device only fills the terminal with the sound library's complaints before it fails.
    /// </summary>
    internal static bool SoundOutputPresent(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // cannot tell: let the device try
        }
        reason = "no sound card or sound server found";
        return false;
    }

    public void Render(AudioMixer mixer, float dt) => _pulled.Render(mixer, dt);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (DeviceLock)
        {
            try
            {
                Volatile.Write(ref _active, null);
                _pulled.Dispose();
                Raylib.StopAudioStream(_stream);
                Raylib.UnloadAudioStream(_stream);
                Raylib.CloseAudioDevice();
            }
            finally
            {
                _deviceHeld = false;
            }
        }
    }
}
