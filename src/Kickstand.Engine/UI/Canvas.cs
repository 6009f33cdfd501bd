namespace Kickstand.Engine.UI;

/// <summary>
/// A screen-space canvas: the root of a UI tree. Its layout works in a reference resolution of
/// 1920x1080 scaled to the window, matching width and height half and half, so a window of another
/// size or shape keeps the layout. Canvases draw in ascending <see cref="SortOrder"/> (later wins on
/// ties); disabling the canvas or its object hides it and stops its input.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    private int _sortOrder;

    internal long RegistrationOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; GameObject.Engine.GetSystem<EventSystem>()?.MarkCanvasOrderDirty(); }
    }

    /// <summary>
    /// False for overlays that stand outside the game's own screens (an ad's close button): a press
    /// on them leaves <see cref="EventSystem.CurrentSelectedGameObject"/> as it was.
    /// </summary>
    public bool AffectsSelection { get; set; } = true;

    /// <summary>False: the keyboard never moves focus to or presses this canvas's controls (a HUD over direct keyboard control).</summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>False: the arrow keys are left to the screen (browsing) and only Tab moves focus here.</summary>
    public bool ArrowNavigation { get; set; } = true;

    /// <summary>0 matches the width, 1 the height; the default 0.5 blends both (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Window pixels per canvas reference pixel at the current window size.</summary>
    public float ScaleFactor => ScaleFor(GameObject.Engine.ScreenWidth, GameObject.Engine.ScreenHeight, MatchWidthOrHeight);

    /// <summary>The canvas's own rectangle in reference pixels: the window divided by the scale factor.</summary>
    public Rect RootRect
    {
        get
        {
            var (w, h) = ScreenSize(GameObject.Engine);
            float s = ScaleFor(w, h, MatchWidthOrHeight);
            return new Rect(0f, 0f, w / s, h / s);
        }
    }

    /// <summary>Converts window pixels to this canvas's reference pixels.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    internal static (int W, int H) ScreenSize(GameEngine engine)
    {
        int w = engine.ScreenWidth > 0 ? engine.ScreenWidth : (int)ReferenceWidth;
        int h = engine.ScreenHeight > 0 ? engine.ScreenHeight : (int)ReferenceHeight;
        return (w, h);
    }

    /// <summary>The scale for a window: width and height ratios blended in log space by <paramref name="match"/>.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight, float match = 0.5f)
    {
        float w = screenWidth > 0 ? screenWidth : ReferenceWidth;
        float h = screenHeight > 0 ? screenHeight : ReferenceHeight;
        match = Math.Clamp(match, 0f, 1f);
        float logW = MathF.Log2(w / ReferenceWidth);
        float logH = MathF.Log2(h / ReferenceHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>(r => r.Stretch());
    }

    protected internal override void OnEnable() => EventSystem.For(GameObject.Engine).AddCanvas(this);

    protected internal override void OnDisable() => GameObject.Engine.GetSystem<EventSystem>()?.RemoveCanvas(this);

    protected internal override void OnDestroy() => GameObject.Engine.GetSystem<EventSystem>()?.RemoveCanvas(this);
}
