using Varnel.Shell;

namespace Varnel.Presentation;

/// <summary>
/// On a world-space label: keeps it readable or out of the way. It fades out as it rises into the
/// HUD's top band (so far price tags never slide under the counters and the experience bar), as it
/// reaches a screen edge (a label is whole or not shown, never cut), under the minimap and the side
/// buttons, and dims while it would be drawn over the player.
/// </summary>
public sealed class WorldLabelFade : Component
{
    /// <summary>Pixels over which a label fades as it nears a screen edge; it is gone when it touches it.</summary>
    public const float EdgeFade = 24f;

    /// <summary>How much of a label shows while it covers the player.</summary>
    public const float OverPlayer = 0.45f;

    private CanvasGroup? group;
    private RectTransform? rect;
    private WorldLabelOnScreen? slide;
    private WorldLabelMinimumSize? size;
    private bool onPlayer;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        rect = UIElement.RectOf(GameObject);
        slide = GetComponent<WorldLabelOnScreen>();
        size = GetComponent<WorldLabelMinimumSize>();
    }

    protected override void Start()
    {
        // The player's own labels (its carry count) belong over it.
        var player = HudSafeArea.Current?.player ?? GameObject.FindWithTag(Tags.Player)?.Transform;
        for (var t = Transform.Parent; t != null && player != null; t = t.Parent)
        {
            if (t == player) onPlayer = true;
        }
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
        // A label that grows to stay readable or slides to stay on screen does so first, so the rules
        // below see where and how large it is drawn.
        size?.Apply();
        slide?.Place();
        float depth = cam.WorldToScreenPoint(Transform.Position).Z;
        if (depth < cam.NearClip) return;
        var area = HudSafeArea.Current;
        var r = rect.ScreenRect;
        float alpha = MathF.Min(Visibility(HudSafeArea.TopBandBottom, r), EdgeVisibility(r, cam.PixelWidth, cam.PixelHeight));
        if (area != null)
        {
            if (area.UnderSideCover(r)) alpha = 0f;
            else if (!onPlayer && !AtPlayer(area) && area.PlayerRect(out var figure) && figure.Overlaps(r)) alpha = MathF.Min(alpha, OverPlayer);
        }
        group.Alpha = alpha;
    }

    /// <summary>Metres from the player within which a label is what the player stands at (the pad being paid) and stays clear.</summary>
    public const float AtPlayerDistance = 1.5f;

    private bool AtPlayer(HudSafeArea area)
    {
        if (area.player == null) return false;
        var d = Transform.Position - area.player.Position;
        return d.X * d.X + d.Z * d.Z < AtPlayerDistance * AtPlayerDistance;
    }

    /// <summary>
    /// Pixels from an edge within which a label is already gone: the camera still follows the player after
    /// the labels are judged, and a frame's step must not carry a faint label over the edge.
    /// </summary>
    public const float EdgeGone = 6f;

    /// <summary>
    /// 1 while the label is at least <see cref="EdgeFade"/> pixels inside the screen, 0 once any side
    /// comes within <see cref="EdgeGone"/> of an edge, linear between: it fades out before it could be
    /// cut, rather than showing a stump.
    /// </summary>
    public static float EdgeVisibility(Rect label, float width, float height)
    {
        float inside = MathF.Min(MathF.Min(label.X, width - label.XMax), MathF.Min(label.Y, height - label.YMax));
        return Mathf.Clamp01((inside - EdgeGone) / (EdgeFade - EdgeGone));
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
