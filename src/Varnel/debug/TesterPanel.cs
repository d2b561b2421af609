using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Debugging;

/// <summary>Testers open a menu straight away with VARNEL_PANEL=pause, levels or modes.</summary>
public sealed class TesterPanel : Component
{
    public GameObject? modes;

    protected override void Start()
    {
        var ui = GameSingleton.Shell.Ui;
        if (ui == null) return;
        var panel = Environment.GetEnvironmentVariable("VARNEL_PANEL") switch
        {
            "pause" => ui.pausePanel,
            "levels" => LevelSelector(ui),
            "modes" => modes,
            _ => null,
        };
        if (panel != null) ui.TogglePausePanel(panel);
    }

    private static GameObject? LevelSelector(UIControl ui)
    {
        // The selector is the full-screen panel that holds the level buttons' grid.
        var t = ui.buttonPrefab?.Transform;
        while (t != null && t.Parent != null && t.Parent.GameObject.GetComponent<Canvas>() == null) t = t.Parent;
        return t?.GameObject;
    }
}
