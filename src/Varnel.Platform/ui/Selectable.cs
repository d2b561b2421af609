namespace Varnel.Platform.UI;

/// <summary>
/// Base of the controls the player presses. Tracks hover, press and selection from the
/// <see cref="EventSystem"/> and tints <see cref="TargetGraphic"/> for the state.
/// </summary>
public abstract class Selectable : Component, ICloneHook, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [NonCloned] private bool hovered;
    [NonCloned] private bool pressed;
    [NonCloned] private Color tint = Color.White;

    public bool Interactable { get; set; } = true;

    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsHovered => hovered;

    public bool IsPressed => pressed;

    /// <summary>Interactable, and no canvas group above switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pressed && hovered) return SelectionState.Pressed;
            if (hovered) return SelectionState.Highlighted;
            if (EventSystem.CurrentOrNull?.CurrentSelectedGameObject == GameObject) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    /// <summary>The tint currently applied to the target graphic (fades toward the state's colour).</summary>
    public Color CurrentTint => tint;

    public void Select() => EventSystem.Current.SetSelectedGameObject(GameObject);

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => EventSystem.Current.Register(this);

    protected override void OnDisable()
    {
        hovered = false;
        pressed = false;
        tint = Colors.For(IsInteractable() ? SelectionState.Normal : SelectionState.Disabled);
        if (TargetGraphic != null) TargetGraphic.stateTint = tint;
        Runtime.CurrentOrNull?.FindSystem<EventSystem>()?.Unregister(this);
    }

    internal void UpdateTint(float unscaledDt)
    {
        var goal = Colors.For(CurrentState);
        float fade = Colors.FadeDuration;
        tint = fade <= 0f ? goal : Color.Lerp(tint, goal, unscaledDt / fade);
        if (TargetGraphic != null) TargetGraphic.stateTint = tint;
    }

    internal void SnapTint()
    {
        tint = Colors.For(CurrentState);
        if (TargetGraphic != null) TargetGraphic.stateTint = tint;
    }

    public virtual void OnPointerEnter(PointerEventData e) => hovered = true;

    public virtual void OnPointerExit(PointerEventData e) => hovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        EventSystem.Current.SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerUp(PointerEventData e) => pressed = false;

    /// <summary>Listeners added in code stay with the original; a copy starts with none.</summary>
    public virtual void AfterClone(Component original, IReadOnlyDictionary<object, object> map)
    {
        hovered = false;
        pressed = false;
        tint = Color.White;
    }

    /// <summary>Called when the selection moves away from this control.</summary>
    protected internal virtual void OnDeselect() { }

    /// <summary>Called when this control becomes the selected object.</summary>
    protected internal virtual void OnSelect() { }
}
