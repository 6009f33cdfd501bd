using System.Diagnostics;

namespace Kickstand;

/// <summary>
/// Keeps the screen from blanking while the game asks for it (<see cref="Screen.SleepTimeout"/> set
/// to <see cref="Screen.NeverSleep"/>): every half minute it resets the X server's idle timer, which
/// the screen saver and display power saving count from. Without an X display it does nothing.
/// </summary>
internal sealed class ScreenAwake : IDisposable
{
    private static readonly long Period = Stopwatch.Frequency * 30;

    private IntPtr _display;
    private bool _unavailable;
    private long _last = long.MinValue;

    /// <summary>Called once a frame with the running engine.</summary>
    public void Tick(GameEngine engine)
    {
        if (_unavailable || engine.SleepTimeout != Screen.NeverSleep) return;
        long now = Stopwatch.GetTimestamp();
        if (_last != long.MinValue && now - _last < Period) return;
        _last = now;
        try
        {
            if (_display == IntPtr.Zero) _display = XOpenDisplay(IntPtr.Zero);
            if (_display == IntPtr.Zero)
            {
                _unavailable = true;
                return;
            }
            XResetScreenSaver(_display);
            XFlush(_display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            Log.Info("ScreenAwake: no X library; the screen may dim while the game runs.");
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XResetScreenSaver(IntPtr display);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
