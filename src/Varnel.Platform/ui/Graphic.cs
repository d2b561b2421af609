namespace Varnel.Platform.UI;

/// <summary>
/// Something drawn on a canvas. It needs a <see cref="RectTransform"/> on its object (added when missing).
/// <see cref="RaycastTarget"/> graphics catch the pointer even when fully transparent, so an invisible
/// image can shield what lies below.
/// </summary>
public abstract class Graphic : Component
{
    [NonCloned] private RectTransform? rect;
    [NonCloned] internal Color stateTint = Color.White;
    [NonCloned] internal bool hiddenByOwner;

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rect != null && rect.GameObject == GameObject ? rect : rect = UIElement.RectOf(GameObject);

    /// <summary>The tint a button or slider applies for its state (hover, pressed, disabled).</summary>
    public Color StateTint => stateTint;

    /// <summary>Colour as drawn before any canvas group fades it.</summary>
    public Color DrawColor => Color * stateTint;

    /// <summary>Alpha, for fades that leave the colour alone.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = Mathf.Clamp01(value) };
    }

    public Canvas? Canvas => UILayout.RootCanvasOf(GameObject);

    protected override void Awake() => _ = RectTransform;
}
