namespace Varnel.Platform.UI;

public enum ImageType
{
    Simple,

    /// <summary>A sprite stretched with its borders kept (nine-slice).</summary>
    Sliced,

    /// <summary>Only the <see cref="Image.FillAmount"/> part is drawn.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A rectangle on a canvas: a sprite, or (without one) a solid shape of the colour with rounded corners
/// of <see cref="CornerRadius"/> canvas units (a radius of half the short side makes a pill or a disc).
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in canvas units for solid shapes; clamped by the host to half the short side.</summary>
    public float CornerRadius { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills run clockwise when set.</summary>
    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Keeps the sprite's proportions inside the rect (letterboxed).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The part of a horizontal or vertical fill that is drawn, in screen pixels of <paramref name="rect"/>.</summary>
    public Rect FilledRect(Rect rect)
    {
        if (Type != ImageType.Filled) return rect;
        float f = fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == 1
                ? new Rect(rect.XMax - rect.Width * f, rect.Y, rect.Width * f, rect.Height)
                : new Rect(rect.X, rect.Y, rect.Width * f, rect.Height),
            FillMethod.Vertical => FillOrigin == 1
                ? new Rect(rect.X, rect.YMax - rect.Height * f, rect.Width, rect.Height * f)
                : new Rect(rect.X, rect.Y, rect.Width, rect.Height * f),
            _ => rect,
        };
    }

    /// <summary>
    /// Radial fills: the start angle in degrees, counter-clockwise from +X (screen right), for the
    /// origin (bottom 270, right 0, top 90, left 180), and the signed sweep (negative is clockwise).
    /// </summary>
    public (float StartDegrees, float SweepDegrees) RadialArc()
    {
        float start = (FillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * fillAmount * (FillClockwise ? -1f : 1f);
        return (start, sweep);
    }
}
