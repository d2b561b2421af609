namespace Varnel.Presentation;

/// <summary>
/// On a wide screen the experience bar shares the top row with the counters hung from the two top
/// corners. Centred, it runs into the money counter on a screen nearer square (4:3): this slides it
/// sideways just enough to keep <see cref="gap"/> clear of both, and shrinks it where the row is too
/// narrow even so. On a tall screen it leaves the bar at its own size and place.
/// </summary>
public sealed class RowFit : Component
{
    /// <summary>The counter hung from the top-left corner.</summary>
    public RectTransform? left;

    /// <summary>The counter hung from the top-right corner.</summary>
    public RectTransform? right;

    /// <summary>Canvas units kept clear on each side.</summary>
    public float gap = 24f;

    private RectTransform? rect;

    protected override void Awake() => rect = UIElement.RectOf(GameObject);

    protected override void LateUpdate()
    {
        if (rect == null || left == null || right == null) return;
        if (Screen.Width <= Screen.Height)
        {
            if (rect.Scale != Vector2.One) rect.Scale = Vector2.One;
            return;
        }
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f) return;
        // In canvas units across the screen, from the counters' own places (not their drawn rects, which
        // a bump on the money grows for a moment).
        float width = Screen.Width / scale;
        float from = left.AnchoredPosition.X + left.SizeDelta.X * (1f - left.Pivot.X) + gap;
        float to = width + right.AnchoredPosition.X - right.SizeDelta.X * right.Pivot.X - gap;
        float size = rect.SizeDelta.X;
        float k = Math.Clamp((to - from) / size, 0.1f, 1f);
        float half = size * k * 0.5f;
        float centre = Math.Clamp(width * 0.5f, from + half, MathF.Max(from + half, to - half));
        var x = centre - width * 0.5f;
        if (rect.AnchoredPosition.X != x) rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
        if (rect.Scale.X != k) rect.Scale = new Vector2(k, k);
    }
}
