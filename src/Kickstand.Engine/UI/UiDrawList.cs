using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A filled (optionally rounded) rectangle with a vertical gradient from Color to Color2.</summary>
    Rect,

    /// <summary>The outline of a (rounded) rectangle, Value = line width.</summary>
    Border,

    /// <summary>A sprite over Rect with the UV window Uv (x0, y0, x1, y1), turned by Rotation degrees about its centre.</summary>
    Sprite,

    /// <summary>A nine-slice sprite over Rect.</summary>
    SlicedSprite,

    /// <summary>A pie of Value (0..1) of Rect from the top, clockwise unless Flag; textured when Sprite is set.</summary>
    Radial,

    /// <summary>A run of text with its top left at Rect's position; Size in window pixels, Flag = bold.</summary>
    Text,

    /// <summary>Starts clipping to Rect (intersected with any clip already on).</summary>
    PushClip,

    PopClip,
}

/// <summary>One drawing command, in window pixels.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public Color Color2;
    public float Radius;
    public float Value;
    public float Rotation;
    public Vector4 Uv;
    public Sprite? Sprite;
    public string? Text;
    public float Size;
    public bool Flag;
}

/// <summary>
/// The drawing commands of every visible canvas for one frame, built headless from the UI tree (so
/// layout and drawing order can be tested without a window) and replayed by the renderer. The list
/// is reused from frame to frame.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => _items.AsSpan(0, Count);

    public ref UiDrawCommand this[int index] => ref _items[index];

    public void Clear() => Count = 0;

    internal ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    /// <summary>Fills the list with the canvases of <paramref name="ui"/> for a window of the given size.</summary>
    public void Build(EventSystem ui, int screenWidth, int screenHeight)
    {
        Clear();
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || EventSystem.IsNested(canvas)) continue;
            float scale = Canvas.ScaleFor(screenWidth, screenHeight, canvas.MatchWidthOrHeight);
            var root = new Rect(0f, 0f, screenWidth / scale, screenHeight / scale);
            var b = new Walker(this, scale);
            b.Emit(canvas.GameObject, root, 1f);
            var children = canvas.Transform.Children;
            for (int c = 0; c < children.Count; c++) b.Visit(children[c], root, Vector2.One);
        }
    }

    private readonly struct Walker(UiDrawList list, float scale)
    {
        public void Visit(Transform t, Rect parentRect, Vector2 parentScale)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf || !go.Alive) return;
        // A nested canvas that is switched off hides its part of the tree.
        if (go.GetComponent<Canvas>() is { Enabled: false }) return;
            var rt = go.GetComponent<RectTransform>();
            Vector2 s = parentScale;
            Rect rect = rt != null ? rt.Layout(parentRect, parentScale, out s) : parentRect;
            // A scaled element draws its text, corners and borders at its scale, as its box is.
            Emit(go, rect, MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y)));
            bool clip = go.GetComponent<RectMask>() != null;
            if (clip) list.Add(UiDrawKind.PushClip).Rect = ToScreen(rect);
            var children = t.Children;
            for (int i = 0; i < children.Count; i++) Visit(children[i], rect, s);
            if (clip) list.Add(UiDrawKind.PopClip);
        }

        private Rect ToScreen(Rect r) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

        public void Emit(GameObject go, Rect rect, float local)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                switch (g)
                {
                    case Image img: EmitImage(img, rect, local); break;
                    case Text text: EmitText(text, rect, local); break;
                    case UiParticleBurst burst: EmitBurst(burst, rect); break;
                }
            }
        }

        private void EmitImage(Image img, Rect rect, float local)
        {
            var color = img.DrawColor;
            if (color.A <= 0f) return;
            var r = ToScreen(rect);
            float radius = img.CornerRadius * local * scale;
            var bottom = img.GradientBottom is { } gb ? img.Finish(gb) : color;
            var sprite = img.Sprite;
            if (sprite != null && img.PreserveAspect) r = FitAspect(r, sprite.Width / (float)sprite.Height);
            if (img.Type == ImageType.Filled)
            {
                float f = img.FillAmount;
                if (f <= 0f) return;
                if (img.FillMethod == FillMethod.Radial360)
                {
                    ref var c = ref list.Add(UiDrawKind.Radial);
                    c.Rect = r;
                    c.Color = color;
                    c.Value = f;
                    c.Sprite = sprite;
                    c.Flag = !img.FillClockwise;
                    return;
                }
                bool horizontal = img.FillMethod == FillMethod.Horizontal;
                bool fromEnd = img.FillOrigin == FillOrigin.End;
                var uv = new Vector4(0f, 0f, 1f, 1f);
                if (horizontal)
                {
                    float w = r.Width * f;
                    r = fromEnd ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                    uv = fromEnd ? new Vector4(1f - f, 0f, 1f, 1f) : new Vector4(0f, 0f, f, 1f);
                }
                else
                {
                    // Vertical bars fill upwards from the bottom, or down from the top with the End origin.
                    float h = r.Height * f;
                    r = fromEnd ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
                    uv = fromEnd ? new Vector4(0f, 0f, 1f, f) : new Vector4(0f, 1f - f, 1f, 1f);
                }
                if (sprite != null) AddSprite(r, sprite, color, uv, 0f);
                else AddRect(r, color, bottom, radius);
                return;
            }
            if (sprite != null)
            {
                if (img.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
                {
                    ref var c = ref list.Add(UiDrawKind.SlicedSprite);
                    c.Rect = r;
                    c.Color = color;
                    c.Sprite = sprite;
                    c.Size = local * scale;
                }
                else AddSprite(r, sprite, color, new Vector4(0f, 0f, 1f, 1f), 0f);
            }
            else AddRect(r, color, bottom, radius);
            if (img.BorderWidth > 0f && img.BorderColor.A > 0f)
            {
                ref var c = ref list.Add(UiDrawKind.Border);
                c.Rect = r;
                c.Color = img.BorderColor * new Color(1f, 1f, 1f, color.A);
                c.Radius = sprite == null ? radius : MathF.Min(r.Width, r.Height) * 0.5f;
                c.Value = MathF.Max(1f, img.BorderWidth * local * scale);
            }
        }

        private static Rect FitAspect(Rect r, float aspect)
        {
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            float h = r.Width / aspect;
            return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        }

        private void AddRect(Rect r, Color top, Color bottom, float radius)
        {
            ref var c = ref list.Add(UiDrawKind.Rect);
            c.Rect = r;
            c.Color = top;
            c.Color2 = bottom;
            c.Radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        }

        private void AddSprite(Rect r, Sprite sprite, Color color, Vector4 uv, float rotation)
        {
            ref var c = ref list.Add(UiDrawKind.Sprite);
            c.Rect = r;
            c.Color = color;
            c.Sprite = sprite;
            c.Uv = uv;
            c.Rotation = rotation;
        }

        private void EmitText(Text text, Rect rect, float local)
        {
            var color = text.DrawColor;
            if (color.A <= 0f || text.Value.Length == 0 || local <= 0f) return;
            // Laid out in the element's own units, then scaled about its corner with the box.
            var box = new Rect(0f, 0f, rect.Width / local, rect.Height / local);
            var layout = text.GetLayout(box.Width);
            int a = (int)text.Alignment;
            float ax = (a % 3) * 0.5f, ay = (a / 3) * 0.5f;
            float top = (box.Height - layout.Height) * ay;
            var place = new Placement(rect.Position, local);
            if (text.ShadowColor.A > 0f) EmitRuns(text, layout, box, place, top, ax, text.ShadowOffset, text.ShadowColor * new Color(1f, 1f, 1f, color.A), true);
            if (text.OutlineColor.A > 0f)
            {
                var oc = text.OutlineColor * new Color(1f, 1f, 1f, color.A);
                float o = MathF.Max(1.5f, text.FontSize * 0.06f);
                EmitRuns(text, layout, box, place, top, ax, new Vector2(-o, 0f), oc, true);
                EmitRuns(text, layout, box, place, top, ax, new Vector2(o, 0f), oc, true);
                EmitRuns(text, layout, box, place, top, ax, new Vector2(0f, -o), oc, true);
                EmitRuns(text, layout, box, place, top, ax, new Vector2(0f, o), oc, true);
            }
            EmitRuns(text, layout, box, place, top, ax, Vector2.Zero, color, false);
        }

        /// <summary>Where an element's own units land on the canvas: its corner, and its scale.</summary>
        private readonly record struct Placement(Vector2 Origin, float Scale);

        private void EmitRuns(Text text, TextLayout layout, Rect box, Placement place, float top, float ax, Vector2 offset, Color color, bool flat)
        {
            var lines = layout.Lines;
            var runs = layout.Runs;
            float spacing = text.LineSpacing;
            float k = place.Scale * scale;
            for (int i = 0; i < runs.Count; i++)
            {
                var run = runs[i];
                if (run.Text.Length == 0) continue;
                var line = lines[run.Line];
                float x = (box.Width - line.Width) * ax + run.X;
                // Runs of one line share a baseline: smaller runs sit lower in a taller line.
                float y = top + line.Top + line.Height - run.Size * spacing + run.Size * (spacing - 1f) * 0.5f;
                ref var c = ref list.Add(UiDrawKind.Text);
                c.Rect = new Rect(place.Origin.X * scale + (x + offset.X) * k, place.Origin.Y * scale + (y + offset.Y) * k, run.Width * k, run.Size * k);
                c.Text = run.Text;
                c.Size = run.Size * k;
                c.Flag = run.Bold;
                c.Color = flat || run.Color is not { } rc ? color : rc * new Color(1f, 1f, 1f, color.A);
            }
        }

        private void EmitBurst(UiParticleBurst burst, Rect rect)
        {
            var sprite = burst.Sprite ?? UiSprites.Circle;
            var centre = rect.Center;
            var color = burst.DrawColor;
            foreach (ref readonly var p in burst.Particles)
            {
                float alpha = UiParticleBurst.Alpha(p);
                if (alpha <= 0f) continue;
                var pos = (centre + p.Position) * scale;
                float size = p.Size * scale;
                AddSprite(new Rect(pos.X - size * 0.5f, pos.Y - size * 0.5f, size, size), sprite, color.WithAlpha(color.A * alpha), new Vector4(0f, 0f, 1f, 1f), p.Angle);
            }
        }
    }
}
