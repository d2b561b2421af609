namespace Varnel.Platform.UI;

/// <summary>What a pointer did, as given to the handlers of interface elements.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now, screen pixels from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last event, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public float ScrollDelta { get; internal set; }

    /// <summary>The graphic's object that was hit at the press (the deepest one, before bubbling).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer now.</summary>
    public GameObject? PointerCurrent { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Unscaled time of the press.</summary>
    public double PressTime { get; internal set; }

    /// <summary>Set by a handler to say it consumed the event (stops it from reaching the joystick).</summary>
    public bool Used { get; set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Press and release over the same element without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Drags start at once for these (sliders, the joystick) instead of after the drag threshold.</summary>
public interface IImmediateDrag { }
