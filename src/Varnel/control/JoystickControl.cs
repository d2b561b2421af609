namespace Varnel.Control;

// Minimal until its subsystem lands.
public sealed class JoystickControl : Component
{
    public bool canMove = true;

    public void InitializeReferences()
    {
    }
}
