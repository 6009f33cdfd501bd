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
/// The sound device through Raylib: one float stereo stream fed from the mixer at the end of each
/// frame. Only one engine in the process may hold the device.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream buffer: about 46 ms, enough for frames as slow as 20 fps without gaps.</summary>
    public const int BufferFrames = 2048;

    private static readonly object DeviceLock = new();
    private static bool _deviceHeld;

    private readonly float[] _buffer = new float[BufferFrames * 2];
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
                Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
                var stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
                if (!Raylib.IsAudioStreamValid(stream))
                {
                    Raylib.CloseAudioDevice();
                    reason = "the sound device refused a float stereo stream";
                    return null;
                }
                Raylib.PlayAudioStream(stream);
                _deviceHeld = true;
                reason = "";
                return new RaylibAudioBackend(stream);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException or InvalidOperationException)
            {
                reason = e.GetType().Name + ": " + e.Message;
                return null;
            }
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

    public void Render(AudioMixer mixer, float dt)
    {
        if (_disposed) return;
        // Refill every buffer the device has finished with; a bounded loop so a stall never spins.
        for (int i = 0; i < 4 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Mix(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (DeviceLock)
        {
            try
            {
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
