namespace Varnel.Presentation;

/// <summary>
/// Binds a level-selector button to <see cref="UIControl.LevelSelect()"/>. Copies of a button lose
/// the listeners added in code, so the binding lives on a component that every copy carries.
/// </summary>
public sealed class LevelButton : Component
{
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button == null) return;
        button.OnClick.AddListener(() =>
        {
            var ui = GameObject.FindWithTag("Settings")?.GetComponent<UIControl>();
            // The tap itself selects the button; a press from code selects it here.
            if (EventSystem.Current.CurrentSelectedGameObject != GameObject) EventSystem.Current.SetSelectedGameObject(GameObject);
            ui?.LevelSelect();
        });
    }
}
