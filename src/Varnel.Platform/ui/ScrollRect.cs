namespace Varnel.Platform.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> by dragging (after the drag threshold,
/// so taps still reach buttons in the list) and by the mouse wheel. The viewport clips what it shows
/// and what the pointer can hit. Content is kept inside the viewport (no overscroll); after a drag it
/// glides on with <see cref="Inertia"/>.
/// </summary>
public sealed class ScrollRect : Component, ICloneHook, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? viewport;
    [NonCloned] private Vector2 velocity;
    [NonCloned] private bool dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The clipping window; the scroll rect's own rect when not set. It gets a <see cref="RectMask"/>.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            if (value != null && value.GetComponent<RectMask>() == null) value.GameObject.AddComponent<RectMask>();
        }
    }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    public Vector2 Velocity => velocity;

    public bool IsDragging => dragging;

    public RectTransform ViewRect => viewport ?? UIElement.RectOf(GameObject);

    /// <summary>0 at the bottom of the content, 1 at the top (where a list starts).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (lo, hi) = Range(1);
            if (hi - lo < 1e-3f) return 1f;
            return 1f - Mathf.InverseLerp(lo, hi, Content!.AnchoredPosition.Y);
        }
        set
        {
            var (lo, hi) = Range(1);
            if (Content == null) return;
            var p = Content.AnchoredPosition;
            p.Y = Mathf.Lerp(lo, hi, 1f - Mathf.Clamp01(value));
            Content.AnchoredPosition = p;
        }
    }

    /// <summary>0 at the left of the content, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var (lo, hi) = Range(0);
            if (hi - lo < 1e-3f) return 0f;
            return Mathf.InverseLerp(hi, lo, Content!.AnchoredPosition.X);
        }
        set
        {
            var (lo, hi) = Range(0);
            if (Content == null) return;
            var p = Content.AnchoredPosition;
            p.X = Mathf.Lerp(hi, lo, Mathf.Clamp01(value));
            Content.AnchoredPosition = p;
        }
    }

    /// <summary>The allowed anchored positions on an axis that keep the content covering the viewport.</summary>
    private (float Lo, float Hi) Range(int axis)
    {
        if (Content == null) return (0f, 0f);
        var view = ViewRect.ScreenRect;
        var content = Content.ScreenRect;
        float scale = ScreenScale(axis);
        float pos = axis == 0 ? Content.AnchoredPosition.X : Content.AnchoredPosition.Y;
        if (axis == 1)
        {
            // Content top at the viewport top .. content bottom at the viewport bottom.
            float topAligned = pos + (view.YMax - content.YMax) / scale;
            float bottomAligned = pos + (view.Y - content.Y) / scale;
            return content.Height <= view.Height ? (topAligned, topAligned) : (topAligned, bottomAligned);
        }
        float leftAligned = pos + (view.X - content.X) / scale;
        float rightAligned = pos + (view.XMax - content.XMax) / scale;
        return content.Width <= view.Width ? (leftAligned, leftAligned) : (rightAligned, leftAligned);
    }

    private float ScreenScale(int axis)
    {
        if (Content == null) return 1f;
        var a = Content.ScreenRect;
        var r = Content.Rect;
        float s = axis == 0 ? (r.Width == 0f ? 0f : a.Width / r.Width) : (r.Height == 0f ? 0f : a.Height / r.Height);
        if (s > 1e-6f) return s;
        var canvas = Content.Canvas;
        return canvas != null && canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? canvas.ScaleFactor : 1f;
    }

    /// <summary>Moves the content by a screen-pixel delta on the enabled axes and keeps it in range.</summary>
    public void ScrollBy(Vector2 screenDelta)
    {
        if (Content == null) return;
        var p = Content.AnchoredPosition;
        if (Horizontal) p.X += screenDelta.X / ScreenScale(0);
        if (Vertical) p.Y += screenDelta.Y / ScreenScale(1);
        Content.AnchoredPosition = p;
        ClampContent();
        OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    private void ClampContent()
    {
        if (Content == null) return;
        var p = Content.AnchoredPosition;
        var (xl, xh) = Range(0);
        var (yl, yh) = Range(1);
        if (Horizontal) p.X = Mathf.Clamp(p.X, MathF.Min(xl, xh), MathF.Max(xl, xh));
        if (Vertical) p.Y = Mathf.Clamp(p.Y, MathF.Min(yl, yh), MathF.Max(yl, yh));
        Content.AnchoredPosition = p;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        ScrollBy(e.Delta);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f) velocity = Vector2.Lerp(velocity, e.Delta / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        float px = e.ScrollDelta * ScrollSensitivity * ScreenScale(1);
        // Wheel up shows what is above: the content moves down.
        ScrollBy(Vertical ? new Vector2(0f, -px) : new Vector2(px, 0f));
        velocity = Vector2.Zero;
    }

    /// <summary>Called by the event system every frame to glide after a drag.</summary>
    internal void Tick(float unscaledDt)
    {
        if (dragging || !Inertia || velocity.LengthSquared() < 1f || unscaledDt <= 0f)
        {
            if (!dragging) velocity = Vector2.Zero;
            return;
        }
        velocity *= MathF.Pow(DecelerationRate, unscaledDt);
        ScrollBy(velocity * unscaledDt);
    }

    protected override void Awake()
    {
        if (viewport != null && viewport.GetComponent<RectMask>() == null) viewport.GameObject.AddComponent<RectMask>();
        if (viewport == null && GetComponent<RectMask>() == null) GameObject.AddComponent<RectMask>();
    }

    protected override void OnEnable() => EventSystem.Current.Register(this);

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
        Runtime.CurrentOrNull?.FindSystem<EventSystem>()?.Unregister(this);
    }

    public void AfterClone(Component original, IReadOnlyDictionary<object, object> map)
    {
        OnValueChanged = new UIEvent<Vector2>();
    }
}
