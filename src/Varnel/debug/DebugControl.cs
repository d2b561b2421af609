namespace Varnel.Debugging;

// Minimal until its subsystem lands.
public sealed class DebugControl : Component
{
    public void InitializeDebugger()
    {
    }
}
