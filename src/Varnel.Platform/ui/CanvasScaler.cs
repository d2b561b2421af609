namespace Varnel.Platform.UI;

public enum ScaleMode
{
    /// <summary>The canvas's manual scale factor, whatever the screen size.</summary>
    ConstantPixelSize,
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Scale by the ratio of the short sides (the reference is turned to match the screen's orientation).</summary>
    MatchShortSide,

    /// <summary>Blend of the width and height ratios by <see cref="CanvasScaler.MatchWidthOrHeight"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller ratio: the whole reference layout fits on screen.</summary>
    Expand,

    /// <summary>The larger ratio: the reference layout fills the screen.</summary>
    Shrink,
}

/// <summary>Turns the screen size into the canvas scale factor, so a layout made for one size fits others.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchShortSide;

    public float MatchWidthOrHeight { get; set; }

    public float ComputeScaleFactor(int width, int height)
    {
        var canvas = GetComponent<Canvas>();
        float manual = canvas?.ManualScaleFactor ?? 1f;
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return manual;
        return Compute(width, height, ReferenceResolution, ScreenMatchMode, MatchWidthOrHeight);
    }

    public static float Compute(int width, int height, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (width <= 0 || height <= 0 || reference.X <= 0f || reference.Y <= 0f) return 1f;
        float wr = width / reference.X, hr = height / reference.Y;
        return mode switch
        {
            ScreenMatchMode.MatchShortSide => MathF.Min(width, height) / MathF.Min(reference.X, reference.Y),
            ScreenMatchMode.MatchWidthOrHeight => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(wr), MathF.Log2(hr), Mathf.Clamp01(match))),
            ScreenMatchMode.Expand => MathF.Min(wr, hr),
            _ => MathF.Max(wr, hr),
        };
    }
}
