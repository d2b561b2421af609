using Varnel.Presentation;

namespace Varnel.Modes.Runner;

/// <summary>
/// Esc, Enter or the pad's south button on the runner's win or lose card presses its main button (NEXT, RETRY or AGAIN), as the
/// pause key cannot: the card holds the finished game, and it has no other way to close.
/// </summary>
public sealed class RunnerEndKeys : Component
{
    public UIControl? ui;

    protected override void Update()
    {
        if (ui == null) return;
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetKeyDown(Key.Enter) && !Input.GetGamepadButtonDown(GamepadButton.South)) return;
        var open = Open(ui.winPanel) ?? Open(ui.losePanel);
        if (open == null) return;
        foreach (var button in open.GetComponentsInChildren<Button>())
        {
            if (button.Name != "ActionButton") continue;
            button.OnClick.Invoke();
            return;
        }
    }

    private static GameObject? Open(GameObject? panel) => panel != null && panel.ActiveInHierarchy ? panel : null;
}
