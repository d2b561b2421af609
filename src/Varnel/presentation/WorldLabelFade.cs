namespace Varnel.Presentation;

/// <summary>
/// On a world-space label: fades it out as it rises into the HUD's top band, so far price tags
/// never slide under the counters and the experience bar.
/// </summary>
public sealed class WorldLabelFade : Component
{
    private CanvasGroup? group;
    private RectTransform? rect;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        rect = UIElement.RectOf(GameObject);
    }

    protected override void OnDisable()
    {
        if (group != null) group.Alpha = 1f;
    }

    protected override void LateUpdate()
    {
        if (group == null || rect == null) return;
        var cam = Camera.Main;
        if (cam == null) return;
        float depth = cam.WorldToScreenPoint(Transform.Position).Z;
        if (depth < cam.NearClip) return;
        group.Alpha = Visibility(HudSafeArea.TopBandBottom, rect.ScreenRect);
    }

    /// <summary>
    /// 1 while the label's top is below the band, 0 once its middle reaches it, and a linear fade between,
    /// so the tag dims as it goes under the bar rather than blinking out.
    /// </summary>
    public static float Visibility(float bandBottom, Rect label)
    {
        float top = label.YMax, middle = label.Center.Y;
        if (top <= bandBottom) return 1f;
        if (middle >= bandBottom || top <= middle) return 0f;
        return Mathf.Clamp01((bandBottom - middle) / (top - middle));
    }
}
