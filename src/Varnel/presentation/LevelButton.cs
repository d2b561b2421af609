using Varnel.Shell;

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
            var ui = GameSingleton.Shell.Ui;
            // The tap itself selects the button; a press from code selects it here.
            if (EventSystem.Current.CurrentSelectedGameObject != GameObject) EventSystem.Current.SetSelectedGameObject(GameObject);
            ui?.LevelSelect();
        });
    }

    private static readonly Color LockedFace = new(0.74f, 0.77f, 0.81f, 1f);
    private static readonly Color LockedLip = new(0.56f, 0.60f, 0.66f, 1f);
    private static readonly Color LockInk = new(0.33f, 0.37f, 0.44f, 1f);

    /// <summary>Whether the button was drawn as a level not yet reached.</summary>
    public bool Locked { get; private set; }

    /// <summary>
    /// A level not yet reached reads as one: grey instead of the orange face, a padlock in the
    /// corner, and no press. The button's own tint only reaches its lip, so the face is set here.
    /// </summary>
    public void ShowLocked(bool locked)
    {
        Locked = locked;
        var button = GetComponent<Button>();
        if (button != null) button.Interactable = !locked;
        if (!locked) return;
        if (Transform.Find("Face")?.GameObject.GetComponent<Image>() is { } face) face.Color = LockedFace;
        if (GetComponent<Image>() is { } lip) lip.Color = LockedLip;
        if (GetComponentInChildren<Text>(true) is { } caption) caption.Color = new Color(1f, 1f, 1f, 0.85f);
        if (Transform.Find("Lock") != null) return;
        var badge = UiKit.Rect(Transform, "Lock", new Vector2(1f, 1f), new Vector2(-30f, -34f), new Vector2(40f, 48f));
        var shackle = UiKit.Rect(badge.Transform, "Shackle", new Vector2(0.5f, 1f), new Vector2(0f, -13f), new Vector2(28f, 28f));
        UiKit.Panel(shackle, LockInk, 14f).RaycastTarget = false;
        var hole = UiKit.Rect(shackle.Transform, "Hole", new Vector2(0.5f, 0.5f), new Vector2(0f, -2f), new Vector2(14f, 16f));
        UiKit.Panel(hole, LockedFace, 7f).RaycastTarget = false;
        var body = UiKit.Rect(badge.Transform, "Body", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(40f, 28f));
        UiKit.Panel(body, LockInk, 7f).RaycastTarget = false;
    }
}
