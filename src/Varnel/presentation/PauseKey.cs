using Varnel.Shell;

namespace Varnel.Presentation;

/// <summary>
/// Escape on a desktop build works like the pause button: it opens the pause panel during play,
/// and closes whichever paused panel is open (pause, levels) to go back to the game.
/// </summary>
public sealed class PauseKey : Component
{
    private UIControl? ui;

    protected override void Start() => ui = GetComponent<UIControl>();

    protected override void Update()
    {
        if (ui == null || !Input.GetKeyDown(Key.Escape)) return;
        if (ui.game != null && ui.game.isGameFinished) return;
        if (ui.inGamePanel == null || ui.pausePanel == null) return;
        if (ui.inGamePanel.ActiveInHierarchy)
        {
            ui.TogglePausePanel(ui.pausePanel);
            return;
        }
        var open = ui.pausePanel.ActiveInHierarchy ? ui.pausePanel
            : ui.levelsPanel != null && ui.levelsPanel.ActiveInHierarchy ? ui.levelsPanel : null;
        if (open != null) ui.TogglePausePanel(open);
    }
}
