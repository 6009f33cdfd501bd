using Kickstand.Engine.UI;

namespace Kickstand.Game.Menus;

/// <summary>
/// Scales a UI element together with the text inside it. An element's local scale shrinks the
/// rectangles under it but not the font sizes of their labels, which would then wrap or spill out.
/// </summary>
public sealed class ScaledGroup(RectTransform root)
{
    private readonly List<(Text Text, int Size)> _texts = [];
    private bool _captured;

    public RectTransform Root { get; } = root;

    public void Set(float scale)
    {
        if (!Root.IsAlive()) return;
        if (!_captured)
        {
            // The sizes the screen was built with are the full-size ones.
            // Labels that fit themselves (FitToWidth) follow their rectangle on their own.
            foreach (var t in Root.GetComponentsInChildren<Text>(includeInactive: true))
            {
                if (t.GetComponent<FitToWidth>() == null) _texts.Add((t, t.FontSize));
            }
            _captured = true;
        }
        Root.Transform.LocalScale = new Vector3(scale, scale, 1f);
        foreach (var (text, size) in _texts)
        {
            // Rounded down, so a label never outgrows its scaled rectangle.
            if (text.IsAlive()) text.FontSize = Math.Max(1, (int)MathF.Floor(size * scale + 1e-3f));
        }
    }
}
