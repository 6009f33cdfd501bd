using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite (or a flat colour) stretched over the rectangle, corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's border stays unstretched; without a sprite, a rounded panel.</summary>
    Sliced,

    /// <summary>A rounded panel (flat colour or sprite), the same as a sliced image without a sprite.</summary>
    Rounded,

    /// <summary>Only <see cref="Image.FillAmount"/> of the image is drawn, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: left / top for the bars, the top for the radial fill.</summary>
public enum FillOrigin { Start, End }

/// <summary>A coloured or textured rectangle, optionally rounded, bordered or partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Start;

    /// <summary>Radial fills run clockwise from the top unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Part of the image drawn when <see cref="Type"/> is Filled; clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in canvas pixels (clamped to half the shorter side when drawn).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Colour at the bottom edge for a vertical gradient (flat panels only); null draws flat.</summary>
    public Color? GradientBottom { get; set; }

    public Color BorderColor { get; set; } = Color.Clear;
    public float BorderWidth { get; set; }
}
