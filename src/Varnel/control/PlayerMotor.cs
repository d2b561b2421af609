namespace Varnel.Control;

/// <summary>
/// Drives the player's movement once per physics step: the stick first, then the keyboard, so a
/// held key overrides the stop the stick path gives when no pointer is down.
/// </summary>
public sealed class PlayerMotor : Component
{
    public JoystickControl? control;

    protected override void Awake() => control ??= GetComponent<JoystickControl>();

    protected override void FixedUpdate()
    {
        // The control is wired by the settings' joystick check after start-up; until then it has no references.
        if (control == null || !control.Enabled || !control.IsInitialized) return;
        control.JoystickInput();
        control.DesktopControls();
    }
}
