/*
 * Holds an on/off state that clicks or code can flip, hiding or showing the mark before listeners
 * are told.
 */
namespace Varnel.Platform.UI;

/// <summary>An on/off switch; its <see cref="Graphic"/> (the check mark) shows only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>The mark drawn while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            // Assigning the current state does nothing, so a listener that writes the same value
            // back does not start a loop.
            if (isOn == value) return;
            isOn = value;
            UpdateGraphic();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        UpdateGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        // IsInteractable looks only at the flag and canvas groups, so active state is checked
        // separately.
        if (IsActiveAndEnabled && IsInteractable()) IsOn = !IsOn;
    }

    public override void AfterClone(Component original, IReadOnlyDictionary<object, object> map)
    {
        base.AfterClone(original, map);
        // Gives the copy its own listener list, separate from the original's.
        OnValueChanged = new UIEvent<bool>();
    }

    internal void UpdateGraphic()
    {
        if (Graphic != null) Graphic.hiddenByOwner = !isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateGraphic();
    }
}
