namespace Varnel.Presentation;

/// <summary>
/// On a wide world-space label that tells the player what to do (a tutorial instruction): slides it
/// sideways along the screen so it stays whole inside the screen instead of running off the edge, and
/// lifts it over the player's head while it would cover the player, so it never has to dim there.
/// </summary>
public sealed class WorldLabelOnScreen : Component
{
    /// <summary>Pixels kept free between the label and the screen edge: as far in as the edge fade reaches, so a slid label shows whole.</summary>
    public float margin = WorldLabelFade.EdgeFade;

    /// <summary>Pixels kept between a lifted label and the top of the player's figure.</summary>
    public float playerGap = 6f;

    private Vector3 home;
    private RectTransform? rect;

    protected override void Awake()
    {
        home = Transform.LocalPosition;
        rect = UIElement.RectOf(GameObject);
    }

    protected override void LateUpdate()
    {
        // With a fade on the label, the fade places it first and then judges where it is.
        if (GetComponent<WorldLabelFade>() == null) Place();
    }

    public void Place()
    {
        if (rect == null) return;
        Transform.LocalPosition = home;
        var cam = Camera.Main;
        if (cam == null || rect == null) return;
        float depth = cam.WorldToScreenPoint(Transform.Position).Z;
        if (depth < cam.NearClip) return;
        float perPixel = 1f / cam.PixelsPerUnitAt(depth);
        var r = rect.ScreenRect;
        float dx = Shift(r, cam.PixelWidth, margin);
        if (dx != 0f)
        {
            Transform.Position += cam.Transform.Right * (dx * perPixel);
            r = r with { X = r.X + dx };
        }
        float lift = HudSafeArea.Current is { } area && area.PlayerRect(out var figure) ? Lift(r, figure, playerGap) : 0f;
        if (lift != 0f) Transform.Position += cam.Transform.Up * (lift * perPixel);
    }

    /// <summary>
    /// Pixels to raise a label so its bottom clears the top of <paramref name="figure"/> by <paramref name="gap"/>.
    /// It follows the figure continuously, never in a jump: it starts rising as the figure comes within a
    /// figure's width from the side (fully risen by the time they would meet), rises at most twice its own
    /// height plus the gap, and settles back as a figure passing upwards goes on under it.
    /// </summary>
    public static float Lift(Rect label, Rect figure, float gap)
    {
        float need = figure.YMax + gap - label.Y;
        float most = label.Height * 2f + gap;
        if (need <= 0f || need >= most * 2f || figure.Width <= 0f) return 0f;
        float up = need <= most ? need : most - (need - most);
        float apart = MathF.Max(figure.X - label.XMax, label.X - figure.XMax);
        float near = Mathf.Clamp01(1f - apart / figure.Width);
        return up * near * near * (3f - 2f * near);
    }

    /// <summary>
    /// Pixels to move a label sideways to bring it inside [margin, width − margin]; a label wider than
    /// that is centred. One whose middle is already off the screen is left there: what it names is out
    /// of view, and pulling it in would point at nothing.
    /// </summary>
    public static float Shift(Rect label, float width, float margin)
    {
        if (label.Center.X < 0f || label.Center.X > width) return 0f;
        if (label.Width + margin * 2f >= width) return width * 0.5f - label.Center.X;
        if (label.X < margin) return margin - label.X;
        if (label.XMax > width - margin) return width - margin - label.XMax;
        return 0f;
    }
}
