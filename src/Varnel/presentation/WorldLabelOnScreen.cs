namespace Varnel.Presentation;

/// <summary>
/// On a wide world-space label near the edge of the view: slides it sideways along the screen so
/// it stays whole inside the screen instead of running off the edge.
/// </summary>
public sealed class WorldLabelOnScreen : Component
{
    /// <summary>Pixels kept free between the label and the screen edge: as far in as the edge fade reaches, so a slid label shows whole.</summary>
    public float margin = WorldLabelFade.EdgeFade;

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
        float dx = Shift(rect.ScreenRect, cam.PixelWidth, margin);
        if (dx == 0f) return;
        Transform.Position += cam.Transform.Right * (dx / cam.PixelsPerUnitAt(depth));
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
