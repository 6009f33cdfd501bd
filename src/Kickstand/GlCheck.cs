using System.Runtime.InteropServices;

namespace Kickstand;

/// <summary>What stands between this machine and a window with an OpenGL 3.3 context.</summary>
public enum GlVerdict
{
    Ready,
    /// <summary>Neither DISPLAY nor WAYLAND_DISPLAY is set.</summary>
    NoDisplay,
    /// <summary>Only WAYLAND_DISPLAY is set: the bundled window library speaks X11 only.</summary>
    WaylandOnly,
    /// <summary>DISPLAY is set but nothing answers there.</summary>
    DisplayUnreachable,
    /// <summary>No libGL to load.</summary>
    NoGlLibrary,
    /// <summary>The X server has no GLX extension.</summary>
    NoGlx,
    /// <summary>The driver refused a 3.3 core context.</summary>
    NoGl33,
}

/// <summary>The outcome of <see cref="GlCheck.Probe"/>: the verdict, the display asked, and the best version the driver offered.</summary>
public readonly record struct GlFinding(GlVerdict Verdict, string Display = "", string? OfferedVersion = null);

/// <summary>
/// Asks, before the window opens, whether the window library will get an OpenGL 3.3 context: the
/// X display (the bundled library has no Wayland backend), then a real 3.3 core context made through
/// GLX and thrown away. The window library itself dies on a signal when that fails, so this is the
/// only place a clear reason can still be given.
/// </summary>
public static class GlCheck
{
    /// <summary>
    /// Probes this process's display and driver; always <see cref="GlVerdict.Ready"/> off Linux.
    /// With <paramref name="holdDriver"/>, a ready display's connection stays open until
    /// <see cref="ReleaseDriver"/>, so the driver it loaded is still loaded when the window opens
    /// (closing it unloads the driver, and the window would load it again).
    /// </summary>
    public static GlFinding Probe(bool holdDriver = false)
    {
        if (!OperatingSystem.IsLinux()) return new GlFinding(GlVerdict.Ready);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return new GlFinding(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? GlVerdict.NoDisplay : GlVerdict.WaylandOnly);
        }
        try
        {
            return ProbeX(display, holdDriver);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new GlFinding(e.Message.Contains("X11", StringComparison.Ordinal) ? GlVerdict.DisplayUnreachable : GlVerdict.NoGlLibrary, display);
        }
    }

    /// <summary>The one line a player reads when the game cannot open its window; null when it can.</summary>
    public static string? Explain(GlFinding f) => f.Verdict switch
    {
        GlVerdict.Ready => null,
        GlVerdict.NoDisplay =>
            "Kickstand: no display to open a window on (DISPLAY is not set): run it on an X11 desktop, under a virtual display (xvfb-run -a Kickstand, package xvfb), or with --headless.",
        GlVerdict.WaylandOnly =>
            $"Kickstand: no display to open a window on: this session has only a Wayland display ({Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}) and the game's window needs X11: enable XWayland so DISPLAY is set (package xwayland), or run under xvfb-run -a, or with --headless.",
        GlVerdict.DisplayUnreachable =>
            $"Kickstand: no display to open a window on: the X display '{f.Display}' does not answer (or libX11 is missing): check DISPLAY and xhost access, install libx11-6, or run under xvfb-run -a.",
        GlVerdict.NoGlLibrary =>
            "Kickstand: no OpenGL library (libGL.so.1) was found: install Mesa (packages libgl1 and libgl1-mesa-dri) or your graphics driver.",
        GlVerdict.NoGlx =>
            $"Kickstand: the X display '{f.Display}' has no OpenGL (GLX) support: start the X server with GLX (Xvfb has it by default) or install Mesa (libglx-mesa0, libgl1-mesa-dri).",
        GlVerdict.NoGl33 =>
            $"Kickstand: OpenGL 3.3 is needed but the driver on '{f.Display}' offers {(f.OfferedVersion != null ? "only " + f.OfferedVersion : "no usable context")}: update the graphics driver or install Mesa (libgl1-mesa-dri; LIBGL_ALWAYS_SOFTWARE=1 uses its software renderer); where a lower version is forced, unset MESA_GL_VERSION_OVERRIDE or set it to 3.3.",
        _ => throw new ArgumentOutOfRangeException(nameof(f)),
    };

    // GLX and GLX_ARB_create_context tokens.
    private const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDoublebuffer = 5;
    private const int GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10, GlxDepthSize = 12;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 0x1;

    /// <summary>Versions tried after 3.3 fails, to say what the driver does offer.</summary>
    private static readonly (int Major, int Minor)[] Fallbacks = [(3, 2), (3, 1), (3, 0), (2, 1)];

    private static volatile int _xErrors;

    /// <summary>The display connection kept open by a probe that holds the driver.</summary>
    private static IntPtr _held;

    /// <summary>Closes the connection a holding probe kept open (once the window has its own).</summary>
    public static void ReleaseDriver()
    {
        IntPtr dpy = Interlocked.Exchange(ref _held, IntPtr.Zero);
        if (dpy != IntPtr.Zero) XCloseDisplay(dpy);
    }

    private static unsafe GlFinding ProbeX(string display, bool holdDriver)
    {
        var finding = ProbeOpen(display, out IntPtr dpy);
        if (dpy == IntPtr.Zero) return finding;
        if (holdDriver && finding.Verdict == GlVerdict.Ready)
        {
            ReleaseDriver();
            _held = dpy;
        }
        else XCloseDisplay(dpy);
        return finding;
    }

    /// <summary>The probe itself; <paramref name="dpy"/> is the connection it opened (zero when none), for the caller to close.</summary>
    private static unsafe GlFinding ProbeOpen(string display, out IntPtr dpy)
    {
        dpy = XOpenDisplay(IntPtr.Zero);
        if (dpy == IntPtr.Zero) return new GlFinding(GlVerdict.DisplayUnreachable, display);
        // The default X error handler ends the process; the probe's own counts the refusals instead.
        var previous = XSetErrorHandler(&OnXError);
        try
        {
            if (glXQueryExtension(dpy, out _, out _) == 0) return new GlFinding(GlVerdict.NoGlx, display);
            int screen = XDefaultScreen(dpy);
            int[] attributes =
            [
                GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoublebuffer, 1,
                GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, GlxDepthSize, 16, 0,
            ];
            // Without these the window library cannot ask for a 3.3 core context at all.
            string extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(dpy, screen)) ?? "";
            if (!HasExtension(extensions, "GLX_ARB_create_context") || !HasExtension(extensions, "GLX_ARB_create_context_profile"))
            {
                return new GlFinding(GlVerdict.NoGl33, display);
            }
            IntPtr configs = glXChooseFBConfig(dpy, screen, attributes, out int count);
            if (configs == IntPtr.Zero || count == 0) return new GlFinding(GlVerdict.NoGl33, display);
            try
            {
                IntPtr config = Marshal.ReadIntPtr(configs);
                IntPtr create;
                fixed (byte* name = "glXCreateContextAttribsARB\0"u8) create = glXGetProcAddressARB(name);
                if (create == IntPtr.Zero) return new GlFinding(GlVerdict.NoGl33, display);
                var make = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create;
                if (TryContext(dpy, config, make, 3, 3)) return new GlFinding(GlVerdict.Ready, display);
                foreach (var (major, minor) in Fallbacks)
                {
                    if (TryContext(dpy, config, make, major, minor)) return new GlFinding(GlVerdict.NoGl33, display, $"OpenGL {major}.{minor}");
                }
                return new GlFinding(GlVerdict.NoGl33, display);
            }
            finally
            {
                XFree(configs);
            }
        }
        finally
        {
            XSync(dpy, 0);
            XRestoreErrorHandler(previous);
        }
    }

    private static bool HasExtension(string list, string name) =>
        list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(name, StringComparer.Ordinal);

    private static unsafe bool TryContext(IntPtr dpy, IntPtr config, delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr> make, int major, int minor)
    {
        int* attributes = stackalloc int[7];
        attributes[0] = ContextMajor;
        attributes[1] = major;
        attributes[2] = ContextMinor;
        attributes[3] = minor;
        attributes[4] = major * 10 + minor >= 32 ? ContextProfileMask : 0;
        attributes[5] = major * 10 + minor >= 32 ? CoreProfileBit : 0;
        attributes[6] = 0;
        _xErrors = 0;
        IntPtr context = make(dpy, config, IntPtr.Zero, 1, attributes);
        XSync(dpy, 0);
        bool made = context != IntPtr.Zero && _xErrors == 0;
        if (context != IntPtr.Zero) glXDestroyContext(dpy, context);
        XSync(dpy, 0);
        return made;
    }

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        _xErrors++;
        return 0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern unsafe IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [DllImport("libX11.so.6", EntryPoint = "XSetErrorHandler")]
    private static extern IntPtr XRestoreErrorHandler(IntPtr handler);

    [DllImport("libGL.so.1")]
    private static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);

    [DllImport("libGL.so.1")]
    private static extern unsafe IntPtr glXGetProcAddressARB(byte* name);

    [DllImport("libGL.so.1")]
    private static extern void glXDestroyContext(IntPtr display, IntPtr context);
}
