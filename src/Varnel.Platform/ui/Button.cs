namespace Varnel.Platform.UI;

/// <summary>A pressable control: a press and release over it calls <see cref="OnClick"/> while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();

    /// <summary>Clicks the button from code (what a tap would do), if it is interactable and active.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public void OnPointerClick(PointerEventData e) => Press();

    public override void AfterClone(Component original, IReadOnlyDictionary<object, object> map)
    {
        base.AfterClone(original, map);
        OnClick = new UIEvent();
    }
}
