/*
 * Applies the monitor and section switches at Start, using the DebugControl on the same object and
 * the shell's interface; without either it does nothing.
 */
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Debugging;

/// <summary>The testers' start switches, applied once the scene has started.</summary>
public sealed class TesterStart : Component
{
    public string section = "";
    public bool monitor;

    protected override void Start()
    {
        var debug = GetComponent<DebugControl>();
        var ui = GameSingleton.Shell.Ui;
        if (debug == null || ui == null) return;
        // ToggleFPS flips the state, so an active monitor must be left alone.
        if (monitor && !debug.isFPSMonitorActive) debug.ToggleFPS();
        if (section.Length == 0) return;
        ui.OpenDebugger();
        GameObject?[] sections = [debug.statsPanel, debug.cameraPanel, debug.logPanel, debug.generalPanel];
        foreach (var s in sections)
        {
            // Case-insensitive prefix match; panels that don't match are hidden.
            s?.SetActive(s.Name.StartsWith(section, StringComparison.OrdinalIgnoreCase));
        }
    }
}
