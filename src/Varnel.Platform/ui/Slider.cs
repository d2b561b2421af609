/*
 * Turns a pointer position or an assigned number into a bounded value and shows it by moving rect
 * anchors. A press or drag goes through SetFromScreenPoint to NormalizedValue and Value, and these
 * end in Set, as do the range setters and SetValueWithoutNotify. Set limits the number, stores it,
 * redraws and only then notifies. Layout works from the 0..1 fraction, so direction matters only
 * when drawing and when reading the pointer.
 */
namespace Varnel.Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging along the slider.
/// Setting <see cref="Value"/> to a different value calls <see cref="OnValueChanged"/>;
/// <see cref="SetValueWithoutNotify"/> does not. The fill rect is stretched to the value and the handle
/// placed at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IImmediateDrag
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// Assigning this, HandleRect or Direction does not redraw; this class redraws only in Awake
    /// and Set.
    /// </summary>
    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => minValue;
        // Re-applies the stored value to the new range: raising the minimum to 3 while the value
        // is 1 moves it to 3 and notifies.
        set { minValue = value; Set(this.value, true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, true); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        // Whole numbers can shift the result: on 0..10, setting 0.34 gives 3.4, stored as 3 and
        // read back as 0.3.
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>
    /// NaN becomes minValue, and the bounds are sorted so a minimum above the maximum still clamps.
    /// MathF.Round sends halves to the even number, so 2.5 becomes 2.
    /// </summary>
    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        float next = Clamp(v);
        bool changed = next != value;
        value = next;
        // Needed even when the value is unchanged, because a new range moves its fraction: 5 sits
        // at 0.5 of 0..10 but 0.25 of 0..20. Listeners run last and so see the finished state.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(next);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Moves the fill and handle anchors to the value.</summary>
    internal void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Reversed fills grow from the far end: at n = 0.25, RightToLeft spans anchors 0.75 to
            // 1.
            if (Reversed) SetAxis(ref min, axis, 1f - n);
            else SetAxis(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
            FillRect.AnchoredPosition = Vector2.Zero;
            // Zero size along the slider leaves the length to the anchors alone; the cross size is
            // kept.
            FillRect.SizeDelta = Vertical ? new Vector2(FillRect.SizeDelta.X, 0f) : new Vector2(0f, FillRect.SizeDelta.Y);
        }
        if (HandleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Both anchors meet at one point along the slider, so the handle keeps its own length
            // there while stretching across.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
            var pos = HandleRect.AnchoredPosition;
            SetAxis(ref pos, axis, 0f);
            HandleRect.AnchoredPosition = pos;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    /// <summary>The rect the pointer is measured against: the handle's or fill's parent, else the slider.</summary>
    public Rect DragRect
    {
        get
        {
            var area = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? UIElement.RectOf(GameObject);
            return area.ScreenRect;
        }
    }

    /// <summary>Sets the value from a screen point along the slider.</summary>
    public void SetFromScreenPoint(Vector2 screen)
    {
        var r = DragRect;
        var n = r.NormalizedPoint(screen);
        float t = Mathf.Clamp01(Vertical ? n.Y : n.X);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The base method returns silently when not interactable, so the check is repeated here.
        if (IsInteractable()) SetFromScreenPoint(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromScreenPoint(e.Position);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public override void AfterClone(Component original, IReadOnlyDictionary<object, object> map)
    {
        base.AfterClone(original, map);
        // A new event keeps the copy from sharing the original's listeners.
        OnValueChanged = new UIEvent<float>();
    }
}
