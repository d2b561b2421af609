namespace Varnel.Control;

// Minimal until its subsystem lands.
public sealed class DragDropControl : Component
{
    public void InitializeReferences()
    {
    }
}
