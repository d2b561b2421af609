using Varnel.Shell;

namespace Varnel.Modes.Runner;

/// <summary>
/// Readies a runner scene before the settings' scheme checks run: the physics layers, the stored
/// steering choice (the practice track starts with drag-and-drop instead), and the HUD pieces the
/// shop uses and the runner does not.
/// </summary>
public sealed class RunnerSetup : Component
{
    public bool practice;
    public GameObject[] hiddenInRunner = Array.Empty<GameObject>();

    protected override void Awake()
    {
        RunnerLayers.Apply();
        var settings = GetComponent<SettingsControl>();
        if (settings == null) return;
        if (practice)
        {
            settings.swerve = false;
            settings.joystick = false;
            settings.dragDrop = true;
        }
        else
        {
            RunnerControls.Prepare(settings, RunnerControls.StoredSwerve());
        }
    }

    protected override void Start()
    {
        foreach (var go in hiddenInRunner) go?.SetActive(false);
    }
}
