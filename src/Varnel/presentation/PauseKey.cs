using Varnel.Shell;

namespace Varnel.Presentation;

/// <summary>
/// Escape on a desktop build works like the pause button: it opens the pause panel during play,
/// and closes whichever paused panel is open (pause, levels, modes, statistics, achievements) to
/// go back to the game.
/// </summary>
public sealed class PauseKey : Component
{
    private UIControl? ui;

    /// <summary>The level selector; found beside the pause panel when not set.</summary>
    public GameObject? levelSelectPanel;

    /// <summary>The Modes panel; found beside the pause panel when not set.</summary>
    public GameObject? modesPanel;

    /// <summary>Further panels that hold the game the way the pause panel does, found beside it by name.</summary>
    public static readonly string[] HoldingPanels = ["StatsPanel", "AchievementsPanel"];

    private readonly List<GameObject> closable = [];

    protected override void Start()
    {
        ui = GetComponent<UIControl>();
        // ui.levelsPanel is the HUD's level tag, not the selector the pause menu opens.
        levelSelectPanel ??= ui?.pausePanel?.Transform.Parent?.Find("LevelSelectPanel")?.GameObject;
        modesPanel ??= ui?.pausePanel?.Transform.Parent?.Find("ModesPanel")?.GameObject;
    }

    private void FindPanels()
    {
        closable.Clear();
        foreach (var panel in new[] { ui?.pausePanel, levelSelectPanel, modesPanel }) if (panel != null) closable.Add(panel);
        // The statistics and achievements move onto the canvas as their content wakes: look them up when needed.
        var root = ui?.pausePanel?.Transform.Root;
        foreach (var name in HoldingPanels)
        {
            if (root != null && Named(root, name) is { } found) closable.Add(found.GameObject);
        }
    }

    private static Transform? Named(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Named(t.GetChild(i), name) is { } found) return found;
        }
        return null;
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
        if (closable.Count < 3 + HoldingPanels.Length) FindPanels();
        // The one drawn on top goes first.
        GameObject? open = null;
        foreach (var panel in closable)
        {
            if (panel.ActiveInHierarchy && (open == null || panel.Transform.GetSiblingIndex() > open.Transform.GetSiblingIndex())) open = panel;
        }
        if (open != null) ui.TogglePausePanel(open);
    }
}
