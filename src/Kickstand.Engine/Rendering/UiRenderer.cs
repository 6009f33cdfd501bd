using Kickstand.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// Draws the engine's canvases in the window, after the 3D scene and before ad overlays: it builds
/// the frame's <see cref="UiDrawList"/> and replays it with Raylib. Rounded shapes get a one-pixel
/// soft edge so they look smooth without multisampling. While a window is open, text layout is
/// measured with the real font.
/// </summary>
public sealed class UiRenderer : IOverlayRenderer
{
    public static readonly UiRenderer Instance = new();

    private const int TriangleMode = 4; // RL_TRIANGLES
    private const float Feather = 1f;

    private readonly UiDrawList _list = new();
    private readonly Dictionary<Sprite, (RlTexture Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Font> _bold = new();
    private readonly HashSet<uint> _ownedFonts = new();
    private readonly Rect[] _clips = new Rect[32];
    private readonly Vector2[] _outer = new Vector2[4 * 17];
    private readonly Vector2[] _inner = new Vector2[4 * 17];
    private int _clipDepth;
    private string? _boldPath;
    private bool _boldSearched;
    // Canvases whose texts' fonts are loaded, so a label first shown mid-ride loads nothing.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Canvas, object> _preloaded = new();
    private int _preloadedWidth;
    private int _preloadedHeight;

    public int Order => 100;

    /// <summary>The commands drawn last frame (for tests of the window path).</summary>
    public UiDrawList LastDrawList => _list;

    public void DrawOverlay(GameEngine engine, int screenWidth, int screenHeight)
    {
        var ui = engine.GetSystem<EventSystem>();
        if (ui == null || ui.Canvases.Count == 0) return;
        InstallMeasurer();
        PreloadFonts(ui.Canvases, screenWidth, screenHeight);
        _list.Build(ui, screenWidth, screenHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _clipDepth = 0;
        var cmds = _list.Commands;
        for (int i = 0; i < cmds.Length; i++) Draw(in cmds[i]);
        if (_clipDepth > 0) Raylib.EndScissorMode();
        _clipDepth = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Unloads the sprite textures and bold fonts (before the window closes).</summary>
    public void ReleaseResources()
    {
        foreach (var (tex, _) in _textures.Values) Raylib.UnloadTexture(tex);
        _textures.Clear();
        // Only the bold faces loaded here; fallbacks belong to Fonts.
        foreach (var f in _bold.Values)
        {
            if (_ownedFonts.Contains(f.Texture.Id)) Raylib.UnloadFont(f);
        }
        _bold.Clear();
        _ownedFonts.Clear();
        // The fonts are gone: the running engine measures approximately again.
        if (GameEngine.CurrentOrNull != null && TextMetrics.Measurer is FontMeasurer) TextMetrics.Measurer = ApproximateTextMeasurer.Instance;
    }

    private void Draw(in UiDrawCommand c)
    {
        switch (c.Kind)
        {
            case UiDrawKind.Rect: FillRounded(c.Rect, c.Radius, c.Color, c.Color2); break;
            case UiDrawKind.Border: DrawBorder(c.Rect, c.Radius, c.Value, c.Color); break;
            case UiDrawKind.Sprite: DrawSprite(c); break;
            case UiDrawKind.SlicedSprite: DrawSliced(c); break;
            case UiDrawKind.Radial: DrawRadial(c); break;
            case UiDrawKind.Text: DrawText(c); break;
            case UiDrawKind.PushClip: PushClip(c.Rect); break;
            case UiDrawKind.PopClip: PopClip(); break;
        }
    }

    private static RlColor ToRl(Color c)
    {
        var b = Color32.FromColor(c);
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    // The texture is set after Begin: a new batch entry (mode change) starts on the default texture,
    // and triangles drawn after a textured fan would otherwise keep sampling its texture.
    private static void BeginTriangles(uint texture)
    {
        Rlgl.Begin(TriangleMode);
        Rlgl.SetTexture(texture);
    }

    private static void Vertex(Vector2 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // Rounded rectangles -----------------------------------------------------------------------------

    private static int Segments(float radius) => radius <= 0.5f ? 0 : Math.Clamp((int)(radius / 3f), 3, 16);

    /// <summary>Fills <paramref name="pts"/> with the outline, clockwise on screen from the top-left arc.</summary>
    private static int Outline(Rect r, float radius, int n, Vector2[] pts)
    {
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        Span<Vector2> centres =
        [
            new(r.X + radius, r.Y + radius), new(r.XMax - radius, r.Y + radius),
            new(r.XMax - radius, r.YMax - radius), new(r.X + radius, r.YMax - radius),
        ];
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float start = MathF.PI + corner * MathF.PI * 0.5f;
            for (int s = 0; s <= n; s++)
            {
                float a = start + (n == 0 ? 0f : s * (MathF.PI * 0.5f) / n);
                pts[k++] = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return k;
    }

    private void FillRounded(Rect r, float radius, Color top, Color bottom)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        int n = Segments(radius);
        int count = Outline(r, radius, n, _outer);
        var centre = r.Center;
        Rlgl.CheckRenderBatchLimit(count * 9);
        BeginTriangles(Rlgl.GetTextureIdDefault());
        var cc = ToRl(Color.Lerp(top, bottom, 0.5f));
        for (int i = 0; i < count; i++)
        {
            var a = _outer[i];
            var b = _outer[(i + 1) % count];
            Vertex(centre, cc);
            Vertex(a, ToRl(Shade(r, a.Y, top, bottom)));
            Vertex(b, ToRl(Shade(r, b.Y, top, bottom)));
        }
        Rlgl.End();
        // A soft edge fading out over a pixel.
        var outer = new Rect(r.X - Feather, r.Y - Feather, r.Width + 2f * Feather, r.Height + 2f * Feather);
        Outline(outer, n == 0 ? 0f : MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f) + Feather, n, _inner);
        Strip(count, _outer, _inner, r, top, bottom, 1f, 0f);
    }

    private static Color Shade(Rect r, float y, Color top, Color bottom) => Color.Lerp(top, bottom, r.Height <= 0f ? 0f : (y - r.Y) / r.Height);

    /// <summary>Quads between two outlines of equal point count; alphas scale the colour on each side.</summary>
    private static void Strip(int count, Vector2[] a, Vector2[] b, Rect shadeRect, Color top, Color bottom, float alphaA, float alphaB)
    {
        Rlgl.CheckRenderBatchLimit(count * 6);
        BeginTriangles(Rlgl.GetTextureIdDefault());
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            var ca = Shade(shadeRect, a[i].Y, top, bottom);
            var cb = Shade(shadeRect, a[j].Y, top, bottom);
            RlColor ai = ToRl(ca * new Color(1f, 1f, 1f, alphaA)), aj = ToRl(cb * new Color(1f, 1f, 1f, alphaA));
            RlColor bi = ToRl(ca * new Color(1f, 1f, 1f, alphaB)), bj = ToRl(cb * new Color(1f, 1f, 1f, alphaB));
            Vertex(a[i], ai); Vertex(b[i], bi); Vertex(b[j], bj);
            Vertex(a[i], ai); Vertex(b[j], bj); Vertex(a[j], aj);
        }
        Rlgl.End();
    }

    private void DrawBorder(Rect r, float radius, float width, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f || width <= 0f) return;
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        int n = Math.Max(Segments(radius), 1);
        int count = Outline(r, radius, n, _outer);
        var inner = new Rect(r.X + width, r.Y + width, MathF.Max(0f, r.Width - 2f * width), MathF.Max(0f, r.Height - 2f * width));
        Outline(inner, MathF.Max(0f, radius - width), n, _inner);
        Strip(count, _outer, _inner, r, color, color, 1f, 1f);
    }

    // Sprites ----------------------------------------------------------------------------------------

    private RlTexture TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var entry))
        {
            if (entry.Version == sprite.Version) return entry.Texture;
            Raylib.UpdateTexture(entry.Texture, sprite.Pixels);
            _textures[sprite] = (entry.Texture, sprite.Version);
            return entry.Texture;
        }
        var image = Raylib.GenImageColor(sprite.Width, sprite.Height, new RlColor(0, 0, 0, 0));
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(tex, sprite.Pixels);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _textures[sprite] = (tex, sprite.Version);
        return tex;
    }

    private void DrawSprite(in UiDrawCommand c)
    {
        var tex = TextureOf(c.Sprite!);
        var src = new Rectangle(c.Uv.X * tex.Width, c.Uv.Y * tex.Height, (c.Uv.Z - c.Uv.X) * tex.Width, (c.Uv.W - c.Uv.Y) * tex.Height);
        var r = c.Rect;
        var dest = new Rectangle(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width, r.Height);
        Raylib.DrawTexturePro(tex, src, dest, new Vector2(r.Width * 0.5f, r.Height * 0.5f), c.Rotation, ToRl(c.Color));
    }

    private void DrawSliced(in UiDrawCommand c)
    {
        var s = c.Sprite!;
        var tex = TextureOf(s);
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, s.Width, s.Height),
            Left = (int)s.Border.X, Top = (int)s.Border.Y, Right = (int)s.Border.Z, Bottom = (int)s.Border.W,
            Layout = NPatchLayout.NinePatch,
        };
        var r = c.Rect;
        Raylib.DrawTextureNPatch(tex, info, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, ToRl(c.Color));
    }

    private void DrawRadial(in UiDrawCommand c)
    {
        var r = c.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        const int Steps = 96;
        int n = Math.Max(2, (int)MathF.Ceiling(Steps * c.Value));
        float sweep = c.Value * MathF.PI * 2f * (c.Flag ? -1f : 1f);
        float start = -MathF.PI * 0.5f;
        var centre = r.Center;
        var col = ToRl(c.Color);
        bool textured = c.Sprite != null;
        uint texture = textured ? TextureOf(c.Sprite!).Id : Rlgl.GetTextureIdDefault();
        Rlgl.CheckRenderBatchLimit(n * 3);
        BeginTriangles(texture);
        Vector2 prev = RadialPoint(r, start, textured);
        for (int i = 1; i <= n; i++)
        {
            var p = RadialPoint(r, start + sweep * i / n, textured);
            RadialVertex(r, centre, col);
            RadialVertex(r, prev, col);
            RadialVertex(r, p, col);
            prev = p;
        }
        Rlgl.End();
    }

    // Textured fills reach the rectangle's edge (the sprite has the shape); flat ones are an ellipse.
    private static Vector2 RadialPoint(Rect r, float angle, bool toEdge)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        if (!toEdge) return r.Center + new Vector2(d.X * hw, d.Y * hh);
        float tx = MathF.Abs(d.X) < 1e-6f ? float.PositiveInfinity : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.PositiveInfinity : hh / MathF.Abs(d.Y);
        return r.Center + d * MathF.Min(tx, ty);
    }

    private static void RadialVertex(Rect r, Vector2 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // Text -------------------------------------------------------------------------------------------

    /// <summary>
    /// Loads, once per canvas and window size, the font of every text under the canvas, hidden
    /// ones included: loading a size allocates, and a note first shown mid-ride should not.
    /// </summary>
    private void PreloadFonts(IReadOnlyList<Canvas> canvases, int screenWidth, int screenHeight)
    {
        if (screenWidth != _preloadedWidth || screenHeight != _preloadedHeight)
        {
            _preloaded.Clear();
            _preloadedWidth = screenWidth;
            _preloadedHeight = screenHeight;
        }
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (_preloaded.TryGetValue(canvas, out _)) continue;
            _preloaded.Add(canvas, canvas);
            float scale = Canvas.ScaleFor(screenWidth, screenHeight, canvas.MatchWidthOrHeight);
            foreach (var text in canvas.GameObject.GetComponentsInChildren<Text>(includeInactive: true))
                FontFor(text.FontSize * scale, text.Bold);
        }
    }

    /// <summary>
    /// The font to draw <paramref name="size"/> with: its own size when loaded, else a loaded size
    /// up to a quarter larger, scaled down (a label growing in or out draws with its full-size font
    /// instead of loading one per frame's size), else its own size, loaded now.
    /// </summary>
    private Font DrawFontFor(float size, bool bold)
    {
        int px = Math.Clamp((int)MathF.Round(size), 6, 256);
        if (bold && Fonts.CanLoad)
        {
            if (_bold.TryGetValue(px, out var exact)) return exact;
            if (Fonts.TryGetNearAbove(_bold, px, out var near)) return near;
        }
        else if (Fonts.TryGetLoadedNear(px, out var near)) return near;
        return FontFor(size, bold);
    }

    private Font FontFor(float size, bool bold)
    {
        int px = Math.Clamp((int)MathF.Round(size), 6, 256);
        if (!bold || !Fonts.CanLoad) return Fonts.Get(px);
        if (_bold.TryGetValue(px, out var f)) return f;
        if (!_boldSearched)
        {
            _boldSearched = true;
            _boldPath = Fonts.FindFontFile("DejaVu Sans:bold");
        }
        f = _boldPath != null ? Fonts.LoadFile(_boldPath, px) : default;
        if (f.Texture.Id == 0) f = Fonts.Get(px);
        else _ownedFonts.Add(f.Texture.Id);
        _bold[px] = f;
        return f;
    }

    private void DrawText(in UiDrawCommand c)
    {
        var font = DrawFontFor(c.Size, c.Flag);
        float spacing = font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? c.Size / 10f : 0f;
        // Encoded afresh into one buffer each time: cheaper than any cache, and it allocates nothing.
        string text = c.Text!;
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = System.Text.Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        unsafe
        {
            fixed (byte* p = _utf8) Raylib.DrawTextEx(font, (sbyte*)p, c.Rect.Position, c.Size, spacing, ToRl(c.Color));
        }
    }

    private byte[] _utf8 = new byte[256];

    private void InstallMeasurer()
    {
        if (Fonts.CanLoad && TextMetrics.Measurer is not FontMeasurer) TextMetrics.Measurer = new FontMeasurer(this);
    }

    /// <summary>Measures with the window's fonts: one 64 px face of each weight, scaled to the asked size.</summary>
    private sealed class FontMeasurer(UiRenderer owner) : ITextMeasurer
    {
        private const int BaseSize = 64;

        public float Measure(ReadOnlySpan<char> text, int size, bool bold)
        {
            if (text.IsEmpty) return 0f;
            var font = owner.FontFor(BaseSize, bold);
            float spacing = font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;
            // Raylib takes zero-terminated UTF-8; short strings go through the stack.
            int max = text.Length * 3 + 1;
            if (max > 1024) return Raylib.MeasureTextEx(font, text.ToString(), size, spacing).X;
            Span<byte> utf8 = stackalloc byte[max];
            int n = System.Text.Encoding.UTF8.GetBytes(text, utf8);
            utf8[n] = 0;
            unsafe
            {
                fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
            }
        }
    }

    // Clipping ---------------------------------------------------------------------------------------

    private void PushClip(Rect r)
    {
        if (_clipDepth > 0) r = r.Intersect(_clips[_clipDepth - 1]);
        if (_clipDepth < _clips.Length) _clips[_clipDepth] = r;
        _clipDepth++;
        ApplyClip();
    }

    private void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        ApplyClip();
    }

    private void ApplyClip()
    {
        Rlgl.DrawRenderBatchActive();
        if (_clipDepth == 0)
        {
            Raylib.EndScissorMode();
            return;
        }
        var r = _clips[Math.Min(_clipDepth, _clips.Length) - 1];
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }
}
