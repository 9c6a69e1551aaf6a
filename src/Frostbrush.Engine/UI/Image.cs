namespace Frostbrush.Engine.UI;

/// <summary>How an <see cref="Image"/> is cut down to show <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>The whole image shows, whatever the fill amount.</summary>
    None,

    /// <summary>A share of the width shows, from the left or the right edge.</summary>
    Horizontal,

    /// <summary>A share of the height shows, from the bottom or the top edge.</summary>
    Vertical,

    /// <summary>A pie slice around the centre, a full turn at 1, like a clock hand sweeping.</summary>
    Radial360,
}

/// <summary>Where a fill starts. Each fill method uses the origins that make sense for it.</summary>
public enum FillOrigin
{
    /// <summary>The usual start for the method: the left edge, the bottom edge, or twelve o'clock for radial.</summary>
    Auto,

    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>Names of the shapes the renderer draws without an image file, for <see cref="Image.Sprite"/>.</summary>
public static class BuiltInSprites
{
    /// <summary>An ellipse filling the rectangle (a circle in a square one).</summary>
    public const string Circle = "circle";

    /// <summary>A rectangle with fully rounded ends, like a pill.</summary>
    public const string Rounded = "rounded";

    /// <summary>A five-pointed star, one point up, filling the rectangle.</summary>
    public const string Star = "star";

    /// <summary>A cut gem with a flat top and a point below, its facets shaded, filling the rectangle.</summary>
    public const string Gem = "gem";
}

/// <summary>A filled shape: a plain or rounded rectangle, or one of the <see cref="BuiltInSprites"/>.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The shape to draw; null draws a rectangle (rounded by <see cref="CornerRadius"/>).</summary>
    public string? Sprite { get; set; }

    /// <summary>How much of the image shows with a <see cref="FillMethod"/> other than None, from 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>
    /// Where the fill starts: Left or Right for horizontal, Bottom or Top for vertical, and for radial the edge
    /// the sweep starts pointing at (Top is twelve o'clock). Auto, or an origin that does not fit the method, means
    /// left, bottom and top respectively.
    /// </summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Auto;

    /// <summary>Radial fills sweep clockwise on screen unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Radius of the corners of a plain rectangle, in reference pixels.</summary>
    public float CornerRadius { get; set; }
}
