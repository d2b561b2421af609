using Varnel.Shell;

namespace Varnel.Control;

/// <summary>The content event that sets up the control schemes once every object of the scene exists.</summary>
public sealed class ControlSchemes : Component
{
    protected override void Start()
    {
        var settings = GetComponent<SettingsControl>();
        if (settings == null || settings.game == null) return;
        settings.JoystickCheck();
        settings.DragDropCheck();
        settings.SwerveCheck();
    }
}
