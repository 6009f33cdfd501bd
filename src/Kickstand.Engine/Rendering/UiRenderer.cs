using Kickstand.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// Draws the engine's canvases in the window, after the 3D scene and before ad overlays: it builds
/// the frame's <see cref="UiDrawList"/> and replays it with Raylib as quads, sorted into batches of
/// one program and texture where that cannot change the picture (<see cref="UiBatches"/>), since
/// each draw call is dear on a software rasteriser. Shapes draw with <see cref="UiShader"/>, which
/// rounds a rectangle's quarters and gives fills a one-pixel soft edge, so they look smooth without
/// multisampling and without a triangle fan per corner; text and sprites with Raylib's program.
/// While a window is open, text layout is measured with the real font.
/// </summary>
public sealed class UiRenderer : IOverlayRenderer
{
    public static readonly UiRenderer Instance = new();

    private const int QuadMode = 7; // RL_QUADS
    private const float Feather = 1f;

    private readonly UiDrawList _list = new();
    private readonly Dictionary<Sprite, (RlTexture Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Font> _bold = new();
    private readonly HashSet<uint> _ownedFonts = new();
    private readonly Dictionary<uint, GlyphTable> _glyphs = new();
    private readonly Rect[] _clips = new Rect[32];
    private int _clipDepth;
    private string? _boldPath;
    private bool _boldSearched;
    private Shader _shader;
    private bool _shaderTried;
    private uint _texture;
    // Raylib's white texel: what shapes fill with when the shape program did not compile.
    private uint _white;
    private UiDrawStats _stats;
    private int _quadsInCall;
    private bool _shapeProgram;
    private int[] _batchOf = new int[256];
    private uint[] _keys = new uint[256];
    private Rect[] _bounds = new Rect[256];
    private uint[] _batchKeys = new uint[256];
    // Canvases whose texts' fonts are loaded, so a label first shown while a scene runs loads nothing.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Canvas, object> _preloaded = new();
    private int _preloadedWidth;
    private int _preloadedHeight;

    public int Order => 100;

    /// <summary>The commands drawn last frame (for tests of the window path).</summary>
    public UiDrawList LastDrawList => _list;

    /// <summary>What drawing the last frame's UI took: draw calls, quads, glyphs, clip changes, pixels.</summary>
    public UiDrawStats LastStats => _stats;

    public void DrawOverlay(GameEngine engine, int screenWidth, int screenHeight)
    {
        var ui = engine.GetSystem<EventSystem>();
        if (ui == null || ui.Canvases.Count == 0) return;
        InstallMeasurer();
        PreloadFonts(ui.Canvases, screenWidth, screenHeight);
        _list.Build(ui, screenWidth, screenHeight);
        _stats = default;
        _quadsInCall = 0;
        _stats.Commands = _list.Count;
        if (_list.Count == 0) return;
        LoadShader();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _white = Rlgl.GetTextureIdDefault();
        _texture = _white;
        _shapeProgram = false;
        _clipDepth = 0;
        var cmds = _list.Commands;
        if (_batchOf.Length < cmds.Length)
        {
            int n = Math.Max(cmds.Length, _batchOf.Length * 2);
            _batchOf = new int[n];
            _keys = new uint[n];
            _bounds = new Rect[n];
            _batchKeys = new uint[n];
        }
        // Clips change state: what lies between two of them is sorted into batches on its own.
        int start = 0;
        for (int i = 0; i <= cmds.Length; i++)
        {
            if (i < cmds.Length && cmds[i].Kind is not (UiDrawKind.PushClip or UiDrawKind.PopClip)) continue;
            DrawBatched(cmds, start, i);
            if (i < cmds.Length) Draw(in cmds[i]);
            start = i + 1;
        }
        if (_clipDepth > 0) Raylib.EndScissorMode();
        _clipDepth = 0;
        Rlgl.DrawRenderBatchActive();
        EndCall();
        UseShapeProgram(false);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws commands <paramref name="start"/>..<paramref name="end"/> sorted into batches (<see cref="UiBatches"/>).</summary>
    private void DrawBatched(ReadOnlySpan<UiDrawCommand> cmds, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            _keys[i] = KeyOf(in cmds[i]);
            _bounds[i] = UiBatches.BoundsOf(in cmds[i], Feather);
        }
        int n = end - start;
        int batches = UiBatches.Assign(_keys.AsSpan(start, n), _bounds.AsSpan(start, n), _batchOf.AsSpan(start, n), _batchKeys);
        for (int k = 0; k < batches; k++)
        {
            UseShapeProgram(_batchKeys[k] == ShapeKey);
            for (int i = start; i < end; i++)
            {
                if (_batchOf[i] == k) Draw(in cmds[i]);
            }
        }
    }

    // Shapes draw with their own program; everything else with its texture.
    private const uint ShapeKey = 0;

    private uint KeyOf(in UiDrawCommand c) => c.Kind switch
    {
        UiDrawKind.Sprite or UiDrawKind.SlicedSprite => TextureOf(c.Sprite!).Id,
        UiDrawKind.Radial when c.Sprite != null => TextureOf(c.Sprite).Id,
        UiDrawKind.Text => DrawFontFor(c.Size, c.Flag).Texture.Id,
        _ => ShapeKey,
    };

    private void UseShapeProgram(bool on)
    {
        if (on == _shapeProgram) return;
        _shapeProgram = on;
        if (_shader.Id == 0) return;
        EndCall();
        if (on) Raylib.BeginShaderMode(_shader);
        else Raylib.EndShaderMode();
    }

    /// <summary>Unloads the sprite textures, bold fonts and the program (before the window closes).</summary>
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
        _glyphs.Clear();
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
        _shaderTried = false;
        // The fonts are gone: the running engine measures approximately again.
        if (GameEngine.CurrentOrNull != null && TextMetrics.Measurer is FontMeasurer) TextMetrics.Measurer = ApproximateTextMeasurer.Instance;
    }

    private void LoadShader()
    {
        if (_shaderTried) return;
        _shaderTried = true;
        var shader = Raylib.LoadShaderFromMemory(UiShader.Vertex, UiShader.Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("UiRenderer: the UI program did not compile; shapes draw square and flat.");
            return;
        }
        _shader = shader;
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

    // Batching ---------------------------------------------------------------------------------------

    /// <summary>Starts up to <paramref name="quads"/> quads on <paramref name="texture"/>; a new texture is a new draw call.</summary>
    private void BeginQuads(uint texture, int quads)
    {
        if (texture != _texture)
        {
            if (_quadsInCall > 0) _stats.TextureSwitches++;
            EndCall();
            _texture = texture;
        }
        // A full batch is drawn first (the texture stays).
        if (Rlgl.CheckRenderBatchLimit(quads * 4)) EndCall();
        Rlgl.Begin(QuadMode);
        Rlgl.SetTexture(_texture);
    }

    private void Emitted(int quads, float pixels)
    {
        _stats.Quads += quads;
        _quadsInCall += quads;
        _stats.Pixels += (long)MathF.Max(0f, pixels);
    }

    /// <summary>Counts the draw call the quads since the last break make (drawn at the next flush).</summary>
    private void EndCall()
    {
        if (_quadsInCall == 0) return;
        _stats.DrawCalls++;
        _quadsInCall = 0;
    }

    private static void Vertex(float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    // Rounded rectangles -----------------------------------------------------------------------------

    private void FillRounded(Rect r, float radius, Color top, Color bottom)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        // Under half a pixel a corner is square.
        if (radius <= 0.5f) radius = 0f;
        Shape(r, radius, 0f, Feather, top, bottom);
    }

    private void DrawBorder(Rect r, float radius, float width, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f || width <= 0f) return;
        Shape(r, MathF.Max(0f, radius), width, 0f, color, color);
    }

    /// <summary>
    /// A rounded rectangle as quads in its four quarters: a fill covers each quarter, grown by
    /// <paramref name="grow"/> for the soft edge; a border only the band along the edge and the
    /// corner. Texture coordinates are a pixel's offset from its quarter's corner centre, outwards.
    /// </summary>
    private void Shape(Rect r, float radius, float border, float grow, Color top, Color bottom)
    {
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        radius = MathF.Min(radius, MathF.Min(hw, hh));
        float bx = hw - radius, by = hh - radius;
        BeginQuads(_shader.Id != 0 ? _texture : _white, 12);
        Rlgl.Normal3f(radius, border, 1f);
        bool flat = top == bottom;
        if (flat) Colour(ToRl(top));
        var c = r.Center;
        float o = radius + grow;
        for (int sy = -1; sy <= 1; sy += 2)
        {
            for (int sx = -1; sx <= 1; sx += 2)
            {
                var q = new Quarter(r, new Vector2(c.X + sx * bx, c.Y + sy * by), sx, sy, flat, top, bottom);
                if (border <= 0f)
                {
                    QuarterQuad(q, -bx, o, -by, o);
                    continue;
                }
                // Inside the inner edge nothing shows: the band along each side and the corner square.
                float e = radius - border;
                float kx = MathF.Max(-bx, MathF.Min(0f, e)), ky = MathF.Max(-by, MathF.Min(0f, e));
                QuarterQuad(q, kx, o, ky, o);
                QuarterQuad(q, -bx, kx, MathF.Max(-by, e), o);
                QuarterQuad(q, MathF.Max(-bx, e), o, -by, ky);
            }
        }
        Rlgl.End();
    }

    private readonly record struct Quarter(Rect Shape, Vector2 Corner, int Sx, int Sy, bool Flat, Color Top, Color Bottom);

    /// <summary>The quad of offsets <paramref name="qx0"/>..<paramref name="qx1"/>, <paramref name="qy0"/>..<paramref name="qy1"/> from a quarter's corner centre.</summary>
    private void QuarterQuad(in Quarter q, float qx0, float qx1, float qy0, float qy1)
    {
        if (qx1 - qx0 <= 0f || qy1 - qy0 <= 0f) return;
        float x0 = q.Corner.X + q.Sx * qx0, x1 = q.Corner.X + q.Sx * qx1;
        float y0 = q.Corner.Y + q.Sy * qy0, y1 = q.Corner.Y + q.Sy * qy1;
        RlColor c0 = default, c1 = default;
        if (!q.Flat)
        {
            c0 = ToRl(Shade(q.Shape, y0, q.Top, q.Bottom));
            c1 = ToRl(Shade(q.Shape, y1, q.Top, q.Bottom));
            Colour(c0);
        }
        Vertex(x0, y0, qx0, qy0);
        if (!q.Flat) Colour(c1);
        Vertex(x0, y1, qx0, qy1);
        Vertex(x1, y1, qx1, qy1);
        if (!q.Flat) Colour(c0);
        Vertex(x1, y0, qx1, qy0);
        Emitted(1, (qx1 - qx0) * (qy1 - qy0));
    }

    private static void Colour(RlColor c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);

    // The vertical gradient, carried on past the edges for the soft edge's pixels.
    private static Color Shade(Rect r, float y, Color top, Color bottom)
    {
        float t = r.Height <= 0f ? 0f : (y - r.Y) / r.Height;
        return new Color(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t, top.A + (bottom.A - top.A) * t);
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
        var r = c.Rect;
        BeginQuads(tex.Id, 1);
        Colour(ToRl(c.Color));
        TexturedQuad(r, c.Uv, c.Rotation);
        Rlgl.End();
        Emitted(1, r.Width * r.Height);
    }

    /// <summary>A quad over <paramref name="r"/> turned by <paramref name="degrees"/> about its centre, corners as Raylib places them.</summary>
    private static void TexturedQuad(Rect r, Vector4 uv, float degrees)
    {
        Vector2 tl, tr, bl, br;
        if (degrees == 0f)
        {
            tl = new(r.X, r.Y); tr = new(r.XMax, r.Y); bl = new(r.X, r.YMax); br = new(r.XMax, r.YMax);
        }
        else
        {
            float sin = MathF.Sin(degrees * (MathF.PI / 180f)), cos = MathF.Cos(degrees * (MathF.PI / 180f));
            float x = r.X + r.Width * 0.5f, y = r.Y + r.Height * 0.5f;
            float dx = -r.Width * 0.5f, dy = -r.Height * 0.5f;
            tl = new(x + dx * cos - dy * sin, y + dx * sin + dy * cos);
            tr = new(x + (dx + r.Width) * cos - dy * sin, y + (dx + r.Width) * sin + dy * cos);
            bl = new(x + dx * cos - (dy + r.Height) * sin, y + dx * sin + (dy + r.Height) * cos);
            br = new(x + (dx + r.Width) * cos - (dy + r.Height) * sin, y + (dx + r.Width) * sin + (dy + r.Height) * cos);
        }
        Vertex(tl.X, tl.Y, uv.X, uv.Y);
        Vertex(bl.X, bl.Y, uv.X, uv.W);
        Vertex(br.X, br.Y, uv.Z, uv.W);
        Vertex(tr.X, tr.Y, uv.Z, uv.Y);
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
        // Raylib's nine-patch: textured to the program (its depth is below a half).
        BeginQuads(tex.Id, 9);
        Rlgl.End();
        Raylib.DrawTextureNPatch(tex, info, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, ToRl(c.Color));
        Emitted(9, r.Width * r.Height);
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
        bool textured = c.Sprite != null;
        BeginQuads(textured ? TextureOf(c.Sprite!).Id : _shader.Id != 0 ? _texture : _white, n);
        // A flat pie is a shape that is inside everywhere: square, and far from its edge.
        if (!textured) Rlgl.Normal3f(0f, 0f, 1f);
        Colour(ToRl(c.Color));
        Vector2 prev = RadialPoint(r, start, textured);
        for (int i = 1; i <= n; i++)
        {
            var p = RadialPoint(r, start + sweep * i / n, textured);
            // A triangle is a quad with its last corner repeated.
            RadialVertex(r, centre, textured);
            RadialVertex(r, prev, textured);
            RadialVertex(r, p, textured);
            RadialVertex(r, p, textured);
            prev = p;
        }
        Rlgl.End();
        Emitted(n, r.Width * r.Height * c.Value);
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

    private static void RadialVertex(Rect r, Vector2 p, bool textured)
    {
        if (textured) Vertex(p.X, p.Y, (p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        else Vertex(p.X, p.Y, -1e4f, -1e4f);
    }

    // Text -------------------------------------------------------------------------------------------

    /// <summary>
    /// Loads, once per canvas and window size, the font and the layout of every text under the
    /// canvas, hidden ones included: both allocate, and a label first shown while a scene runs should not.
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
            {
                GlyphsOf(FontFor(text.FontSize * scale, text.Bold));
                text.GetLayout(float.PositiveInfinity); // its layout's room, made now too
            }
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
            _boldPath = Fonts.BoldPath;
        }
        f = _boldPath != null ? Fonts.LoadFile(_boldPath, px) : default;
        if (f.Texture.Id == 0) f = Fonts.Get(px);
        else _ownedFonts.Add(f.Texture.Id);
        _bold[px] = f;
        return f;
    }

    private void InstallMeasurer()
    {
        if (Fonts.CanLoad && TextMetrics.Measurer is not FontMeasurer) TextMetrics.Measurer = new FontMeasurer(this);
    }

    private unsafe GlyphTable GlyphsOf(Font font)
    {
        if (_glyphs.TryGetValue(font.Texture.Id, out var table) && table.Font.Glyphs == font.Glyphs) return table;
        table = GlyphTable.For(font);
        _glyphs[font.Texture.Id] = table;
        return table;
    }

    /// <summary>A run of text as Raylib's DrawTextEx places it, one quad a glyph, in the current batch.</summary>
    private unsafe void DrawText(in UiDrawCommand c)
    {
        var font = DrawFontFor(c.Size, c.Flag);
        if (font.GlyphCount == 0 || font.Texture.Id == 0) return;
        var table = GlyphsOf(font);
        float size = c.Size;
        float spacing = font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;
        float scale = size / font.BaseSize;
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        var text = c.Text.AsSpan();
        BeginQuads(font.Texture.Id, text.Length);
        Colour(ToRl(c.Color));
        float x = 0f, y = 0f;
        int glyphs = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp = GlyphTable.Next(text, ref i);
            if (cp == '\n')
            {
                y += size + LineGap;
                x = 0f;
                continue;
            }
            int g = table.IndexOf(cp);
            var info = font.Glyphs[g];
            var rec = font.Recs[g];
            if (cp != ' ' && cp != '\t')
            {
                float gx = c.Rect.X + x + info.OffsetX * scale - pad * scale;
                float gy = c.Rect.Y + y + info.OffsetY * scale - pad * scale;
                float gw = (rec.Width + 2f * pad) * scale, gh = (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                float u1 = (rec.X - pad + rec.Width + 2f * pad) / tw, v1 = (rec.Y - pad + rec.Height + 2f * pad) / th;
                Vertex(gx, gy, u0, v0);
                Vertex(gx, gy + gh, u0, v1);
                Vertex(gx + gw, gy + gh, u1, v1);
                Vertex(gx + gw, gy, u1, v0);
                glyphs++;
                Emitted(1, gw * gh);
            }
            x += (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale + spacing;
        }
        Rlgl.End();
        _stats.Glyphs += glyphs;
    }

    // Raylib's gap between the lines of one string.
    private const float LineGap = 2f;

    /// <summary>Measures with the window's fonts: one 64 px face of each weight, scaled to the asked size.</summary>
    private sealed class FontMeasurer(UiRenderer owner) : ITextMeasurer
    {
        private const int BaseSize = 64;

        public float Measure(ReadOnlySpan<char> text, int size, bool bold)
        {
            if (text.IsEmpty) return 0f;
            var font = owner.FontFor(BaseSize, bold);
            if (font.Texture.Id == 0) return 0f;
            float spacing = font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;
            return owner.GlyphsOf(font).Measure(text, size, spacing);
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
        _stats.ClipChanges++;
        EndCall();
        if (_clipDepth == 0)
        {
            Raylib.EndScissorMode();
            return;
        }
        var r = _clips[Math.Min(_clipDepth, _clips.Length) - 1];
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }
}
