/*
 * Holds fixed look values with no changing state and no order of calls. The plain numbers are
 * compile-time constants, copied into each assembly that uses them, so a change reaches those
 * assemblies only when they are rebuilt. Vectors and colours are structs, which C# cannot make
 * const, so they are readonly fields set once at run time.
 */
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.UI;

/// <summary>The look shared by every screen: colours, type sizes, corner radii, control sizes.</summary>
public static class UiTheme
{
    // Type, in canvas reference pixels per em.
    public const int TitleSize = 72;
    public const int HeadingSize = 52;
    public const int BodySize = 36;
    public const int SmallSize = 28;
    public const int ButtonTextSize = 40;

    // Shapes.
    public const float PanelRadius = 36f;
    /// <summary>
    /// Under half of either button height (55 and 60), so corners round without the ends becoming
    /// semicircles.
    /// </summary>
    public const float ButtonRadius = 28f;
    public const float BarRadius = 14f;
    public static readonly Vector2 ButtonSize = new(360f, 110f);
    public static readonly Vector2 SmallButtonSize = new(120f, 120f);
    public const float SliderHeight = 56f;
    /// <summary>
    /// Larger than the slider height: centred on it, the handle overhangs by (64 - 56) / 2 = 4 on
    /// each side.
    /// </summary>
    public const float SliderHandleSize = 64f;
    public const float Padding = 32f;

    // Colours.
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.08f, 0.6f);
    public static readonly Color Panel = new(0.11f, 0.14f, 0.25f, 0.96f);
    /// <summary>
    /// Same alpha as the panel colour, so a blend between the two keeps one opacity.
    /// </summary>
    public static readonly Color PanelBottom = new(0.07f, 0.09f, 0.17f, 0.96f);
    public static readonly Color PanelBorder = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Primary = new(1f, 0.62f, 0.1f);
    public static readonly Color PrimaryBottom = new(0.93f, 0.38f, 0.05f);
    public static readonly Color Secondary = new(0.2f, 0.55f, 0.98f);
    public static readonly Color SecondaryBottom = new(0.12f, 0.36f, 0.86f);
    public static readonly Color Success = new(0.25f, 0.8f, 0.35f);
    public static readonly Color SuccessBottom = new(0.12f, 0.6f, 0.22f);
    public static readonly Color Danger = new(0.92f, 0.26f, 0.26f);
    /// <summary>
    /// Black at 0.35 alpha: with ordinary blending, 65% of what lies beneath remains.
    /// </summary>
    public static readonly Color Track = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Fill = new(1f, 0.78f, 0.16f);
    public static readonly Color Knob = new(1f, 1f, 1f);
    public static readonly Color TextColor = new(1f, 1f, 1f);
    public static readonly Color TextDim = new(0.74f, 0.78f, 0.9f);
    public static readonly Color TextDark = new(0.1f, 0.1f, 0.14f);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.45f);
}
