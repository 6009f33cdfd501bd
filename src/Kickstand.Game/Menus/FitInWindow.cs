using Kickstand.Engine.UI;

namespace Kickstand.Game.Menus;

/// <summary>
/// Shrinks a panel built for 1920x1080, text and all, as far as a narrow or short window needs to
/// show the whole of it, keeping <see cref="Margin"/> round it. Never enlarges it.
/// </summary>
public sealed class FitInWindow : Behaviour
{
    public float Margin = 30f;

    private Vector2 _fittedFor = new(-1f, -1f);

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || rt.Canvas is not { } canvas) return;
        var root = canvas.RootRect;
        var size = new Vector2(root.Width, root.Height);
        if (size == _fittedFor) return;
        _fittedFor = size;
        var full = rt.SizeDelta;
        if (full.X <= 0f || full.Y <= 0f) return;
        float scale = Math.Min(1f, Math.Min((root.Width - 2f * Margin) / full.X, (root.Height - 2f * Margin) / full.Y));
        scale = Math.Max(0.3f, scale);
        rt.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
