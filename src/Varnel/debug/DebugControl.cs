namespace Varnel.Debugging;

// Minimal until its subsystem lands.
public sealed class DebugControl : Component
{
    public bool uiEnabled = true;

    public bool debuggerActive;

    public Text? logsText;

    public Slider? timeScaleSlider;

    public void InitializeDebugger()
    {
    }
}
