using Varnel.Shell;

namespace Varnel.Presentation;

/// <summary>
/// Escape on a desktop build works like the pause button: it opens the pause panel during play,
/// and closes whichever paused panel is open (pause, levels) to go back to the game.
/// </summary>
public sealed class PauseKey : Component
{
    private UIControl? ui;

    /// <summary>The level selector; found beside the pause panel when not set.</summary>
    public GameObject? levelSelectPanel;

    /// <summary>The Modes panel; found beside the pause panel when not set.</summary>
    public GameObject? modesPanel;

    protected override void Start()
    {
        ui = GetComponent<UIControl>();
        // ui.levelsPanel is the HUD's level tag, not the selector the pause menu opens.
        levelSelectPanel ??= ui?.pausePanel?.Transform.Parent?.Find("LevelSelectPanel")?.GameObject;
        modesPanel ??= ui?.pausePanel?.Transform.Parent?.Find("ModesPanel")?.GameObject;
    }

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
            : levelSelectPanel != null && levelSelectPanel.ActiveInHierarchy ? levelSelectPanel
            : modesPanel != null && modesPanel.ActiveInHierarchy ? modesPanel
            : ui.levelsPanel != null && ui.levelsPanel.ActiveInHierarchy ? ui.levelsPanel : null;
        if (open != null) ui.TogglePausePanel(open);
    }
}
