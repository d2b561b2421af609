namespace Varnel.Control;

// Minimal until its subsystem lands.
public sealed class SwerveControl : Component
{
    public void InitializeReferences()
    {
    }
}
