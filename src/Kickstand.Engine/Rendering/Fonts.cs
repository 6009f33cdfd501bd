using System.Diagnostics;
using Raylib_cs;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// The game's TrueType fonts, shipped with it in a "fonts" folder beside its assemblies and loaded
/// per pixel size on first use (render side only, with a window open). The system's copy of the
/// family (through fontconfig) is only a fallback when the game's own file is missing, and logged;
/// without either the UI falls back, logged too, to Raylib's built-in font.
/// </summary>
public static class Fonts
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private static readonly Dictionary<int, Font> Loaded = new();
    private static string? _path, _boldPath;
    private static bool _searched, _boldSearched;

    /// <summary>Where the game's own font files are: the "fonts" folder beside the game's assemblies.</summary>
    public static string ShippedFolder { get; } = System.IO.Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>The regular UI font's file, or null when there is none (see <see cref="Resolve"/>).</summary>
    public static string? Path
    {
        get
        {
            if (!_searched)
            {
                _searched = true;
                _path = Resolve(ShippedFolder, RegularFile, "DejaVu Sans", FindFontFile);
            }
            return _path;
        }
    }

    /// <summary>The bold UI font's file, or null when there is none.</summary>
    public static string? BoldPath
    {
        get
        {
            if (!_boldSearched)
            {
                _boldSearched = true;
                _boldPath = Resolve(ShippedFolder, BoldFile, "DejaVu Sans:bold", FindFontFile);
            }
            return _boldPath;
        }
    }

    /// <summary>
    /// The game's own <paramref name="file"/> in <paramref name="folder"/>; when it is missing, the
    /// system's <paramref name="family"/> through <paramref name="systemLookup"/>, with a warning; else
    /// null, with a warning that the built-in font stands in.
    /// </summary>
    public static string? Resolve(string folder, string file, string family, Func<string, string?> systemLookup)
    {
        ArgumentNullException.ThrowIfNull(systemLookup);
        string shipped = System.IO.Path.Combine(folder, file);
        if (File.Exists(shipped)) return shipped;
        string? system = systemLookup(family);
        if (system != null)
        {
            Log.Warning($"Fonts: the game's font {shipped} is missing; using the system's {family} ({system}) instead.");
            return system;
        }
        Log.Warning($"Fonts: the game's font {shipped} is missing and the system has no {family}; the UI uses the built-in pixel font.");
        return null;
    }

    /// <summary>True while a window is open and fonts can be loaded.</summary>
    internal static bool CanLoad { get; set; }

    /// <summary>The font at <paramref name="pixelSize"/> (render thread, window open).</summary>
    public static Font Get(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 256);
        if (Loaded.TryGetValue(pixelSize, out var f)) return f;
        Font font;
        string? path = Path;
        if (CanLoad && path != null)
        {
            font = LoadFile(path, pixelSize);
            if (font.Texture.Id == 0)
            {
                Log.Warning($"Fonts: could not load '{path}'; using the built-in font.");
                font = Raylib.GetFontDefault();
            }
        }
        else font = Raylib.GetFontDefault();
        Loaded[pixelSize] = font;
        return font;
    }

    /// <summary>The loaded font at <paramref name="pixelSize"/>, else at the nearest size up to a quarter larger.</summary>
    internal static bool TryGetLoadedNear(int pixelSize, out Font font)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 256);
        if (Loaded.TryGetValue(pixelSize, out font)) return true;
        return TryGetNearAbove(Loaded, pixelSize, out font);
    }

    /// <summary>The font of <paramref name="fonts"/> at the smallest size above <paramref name="pixelSize"/> and at most a quarter larger.</summary>
    internal static bool TryGetNearAbove(Dictionary<int, Font> fonts, int pixelSize, out Font font)
    {
        int best = int.MaxValue;
        font = default;
        foreach (var (size, f) in fonts)
        {
            if (size > pixelSize && size * 4 <= pixelSize * 5 && size < best)
            {
                best = size;
                font = f;
            }
        }
        return best != int.MaxValue;
    }

    /// <summary>
    /// The characters every font is loaded with: ASCII, Latin-1, Latin Extended-A, typographic
    /// punctuation, the euro sign, arrows, a tick and stars.
    /// </summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605, 0x2606]);
        return list.ToArray();
    }

    /// <summary>Loads a TrueType file at a pixel size with <see cref="Codepoints"/>, smoothly filtered (window open).</summary>
    public static Font LoadFile(string path, int pixelSize)
    {
        // Raylib warns for every glyph taller than the nominal size; those glyphs are fine.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (font.Texture.Id != 0) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Size in pixels of one line of text; measured with the real font when loaded, else estimated.</summary>
    public static Vector2 Measure(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, pixelSize);
        if (CanLoad)
        {
            var font = Get((int)MathF.Round(pixelSize));
            return Raylib.MeasureTextEx(font, text, pixelSize, 0f);
        }
        return new Vector2(text.Length * pixelSize * 0.55f, pixelSize);
    }

    /// <summary>Unloads every loaded font (before the window closes).</summary>
    internal static void UnloadAll()
    {
        var defaultId = CanLoad ? Raylib.GetFontDefault().Texture.Id : 0;
        foreach (var f in Loaded.Values)
        {
            if (f.Texture.Id != 0 && f.Texture.Id != defaultId) Raylib.UnloadFont(f);
        }
        Loaded.Clear();
    }

    /// <summary>Asks fontconfig for a family's file; null when fc-match is missing or names nothing (always on a system without fontconfig).</summary>
    public static string? FindFontFile(string family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(family);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) return null;
            return file.Length > 0 && File.Exists(file) && IsTrueType(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private static bool IsTrueType(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
