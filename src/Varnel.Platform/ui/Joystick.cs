namespace Varnel.Platform.UI;

public enum AxisOptions
{
    Both,
    Horizontal,
    Vertical,
}

/// <summary>
/// The on-screen stick. It appears where the pointer goes down on a part of the screen that no other
/// interface element covers, follows the drag (the handle stays within <see cref="HandleRange"/> of
/// the centre; past <see cref="FollowThreshold"/> the centre is pulled along), and reads
/// <see cref="Horizontal"/> and <see cref="Vertical"/> in −1..1 (right and up positive). On release it
/// returns to 0 and hides. A connected gamepad's left stick gives the same deflections while the
/// pointer is not on the stick. Optional <see cref="Background"/> and <see cref="Handle"/> elements are
/// moved and shown for the host; the positions are also given in screen pixels.
/// </summary>
public sealed class Joystick : Component
{
    [NonCloned] private Vector2 input;
    [NonCloned] private Vector2 center;
    [NonCloned] private bool pressed;
    [NonCloned] private bool fromGamepad;

    /// <summary>Radius the handle may travel, in canvas units.</summary>
    public float HandleRange { get; set; } = 110f;

    /// <summary>Deflections shorter than this fraction of the range read as 0.</summary>
    public float DeadZone { get; set; }

    public AxisOptions AxisOptions { get; set; } = AxisOptions.Both;

    /// <summary>How far (in ranges) the pointer may get from the centre before the centre follows; 0 keeps it fixed.</summary>
    public float FollowThreshold { get; set; } = 1f;

    /// <summary>When set, presses only start the stick inside this element's own rect; otherwise anywhere.</summary>
    public bool RestrictToRect { get; set; }

    public RectTransform? Background { get; set; }

    public RectTransform? Handle { get; set; }

    public float Horizontal => AxisOptions == AxisOptions.Vertical ? 0f : input.X;

    public float Vertical => AxisOptions == AxisOptions.Horizontal ? 0f : input.Y;

    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>The pointer is holding the stick (it is shown).</summary>
    public bool IsPressed => pressed;

    public bool IsVisible => pressed;

    /// <summary>Whether the current deflection comes from a gamepad.</summary>
    public bool FromGamepad => fromGamepad;

    /// <summary>Centre of the stick's background, screen pixels.</summary>
    public Vector2 BackgroundPosition => center;

    /// <summary>Centre of the handle, screen pixels.</summary>
    public Vector2 HandlePosition => center + RawOffset * RadiusPixels;

    private Vector2 RawOffset { get; set; }

    /// <summary>The handle range in screen pixels (canvas units times the canvas scale).</summary>
    public float RadiusPixels
    {
        get
        {
            var canvas = UILayout.RootCanvasOf(GameObject);
            float scale = canvas != null && canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? canvas.ScaleFactor : CanvasScaler.Compute(Screen.Width, Screen.Height, new Vector2(1080f, 1920f), ScreenMatchMode.MatchShortSide, 0f);
            return MathF.Max(1f, HandleRange * scale);
        }
    }

    internal bool Accepts(Vector2 screen)
    {
        if (!RestrictToRect) return true;
        var rt = GetComponent<RectTransform>();
        return rt == null || rt.ScreenRect.Contains(screen);
    }

    internal void Press(Vector2 screen)
    {
        pressed = true;
        fromGamepad = false;
        center = screen;
        RawOffset = Vector2.Zero;
        input = Vector2.Zero;
        UpdateVisuals();
    }

    internal void Drag(Vector2 screen)
    {
        if (!pressed) return;
        float r = RadiusPixels;
        var offset = (screen - center) / r;
        float len = offset.Length();
        if (FollowThreshold > 0f && len > FollowThreshold)
        {
            // Pull the centre along so the finger never gets further than the threshold.
            center += offset / len * (len - FollowThreshold) * r;
            offset = offset / len * FollowThreshold;
            len = FollowThreshold;
        }
        if (len > 1f) offset /= len;
        RawOffset = offset;
        input = Shape(offset);
        UpdateVisuals();
    }

    internal void Release()
    {
        pressed = false;
        RawOffset = Vector2.Zero;
        input = Vector2.Zero;
        UpdateVisuals();
    }

    internal void FeedGamepad(bool connected, Vector2 stick)
    {
        if (pressed) return;
        if (!connected)
        {
            if (fromGamepad) { input = Vector2.Zero; fromGamepad = false; }
            return;
        }
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
        input = Shape(stick);
        fromGamepad = input != Vector2.Zero;
    }

    private Vector2 Shape(Vector2 v)
    {
        if (v.Length() < DeadZone) return Vector2.Zero;
        if (AxisOptions == AxisOptions.Horizontal) v.Y = 0f;
        if (AxisOptions == AxisOptions.Vertical) v.X = 0f;
        return new Vector2(Mathf.Clamp(v.X, -1f, 1f), Mathf.Clamp(v.Y, -1f, 1f));
    }

    private void UpdateVisuals()
    {
        if (Background != null)
        {
            if (Background.GameObject.ActiveSelf != pressed) Background.GameObject.SetActive(pressed);
            if (pressed) Background.Position = center;
        }
        if (Handle != null)
        {
            if (Handle.GameObject.ActiveSelf != pressed && Handle.Transform.Parent != Background?.Transform) Handle.GameObject.SetActive(pressed);
            if (pressed) Handle.Position = HandlePosition;
        }
    }

    protected override void OnEnable()
    {
        UpdateVisuals();
        EventSystem.Current.Register(this);
    }

    protected override void OnDisable()
    {
        // Only state here: the visuals may already be going away with the scene.
        pressed = false;
        RawOffset = Vector2.Zero;
        input = Vector2.Zero;
        fromGamepad = false;
        Runtime.CurrentOrNull?.FindSystem<EventSystem>()?.Unregister(this);
    }
}
