using System.Globalization;
using Varnel.Presentation;

namespace Varnel.Progression;

/// <summary>
/// The two panels and their HUD buttons. A panel opens like the pause menu (the HUD hides and the
/// game waits) and its close button brings the HUD back.
/// </summary>
public sealed class ProgressionPanels : Component
{
    public UIControl? ui;
    public GameObject? statsPanel;
    public GameObject? achievementsPanel;
    public GameObject? hudButtons;
    public StatsManager? stats;

    /// <summary>"N of 54 unlocked" under the achievements title.</summary>
    public Text? unlockedCount;

    // The HUD is built after this content. The buttons join it so they hide and show with it; the
    // panels join its canvas just under the pop-ups, like the pause menu: they cover the HUD and
    // its hints, while banners and the fade stay on top.
    protected override void Awake()
    {
        var hud = ui?.inGamePanel;
        if (hud != null && hudButtons != null) hudButtons.Transform.SetParent(hud.Transform, false);
        var popups = ui?.communicator?.Transform;
        if (popups?.Parent == null) return;
        foreach (var panel in new[] { statsPanel, achievementsPanel })
        {
            if (panel == null) continue;
            panel.Transform.SetParent(popups.Parent, false);
            panel.Transform.SetSiblingIndex(popups.GetSiblingIndex());
        }
    }

    // Testers open a panel straight away with VARNEL_PANEL=stats or VARNEL_PANEL=achievements.
    protected override void Start()
    {
        switch (Environment.GetEnvironmentVariable("VARNEL_PANEL"))
        {
            case "stats": ToggleStats(); break;
            case "achievements": ToggleAchievements(); break;
        }
    }

    public void ToggleStats() => Toggle(statsPanel);

    public void ToggleAchievements() => Toggle(achievementsPanel);

    private void Toggle(GameObject? panel)
    {
        if (panel == null) return;
        // The statistics refresh on physics steps, which wait while a panel holds the game:
        // bring the texts up to date as the panel opens.
        if (!panel.ActiveSelf) Refresh();
        if (ui?.inGamePanel != null) ui.TogglePausePanel(panel);
        else panel.SetActive(!panel.ActiveSelf);
    }

    private void Refresh()
    {
        if (stats == null) return;
        stats.UpdateText();
        if (unlockedCount != null)
        {
            unlockedCount.Value = stats.unlockedAchievements.ToString(CultureInfo.InvariantCulture) + " of "
                + AchievementRules.All.Count.ToString(CultureInfo.InvariantCulture) + " unlocked";
        }
    }
}
