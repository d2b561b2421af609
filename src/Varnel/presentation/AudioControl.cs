namespace Varnel.Presentation;

// Minimal until its subsystem lands.
public sealed class AudioControl : Component
{
    public object? cash;

    public object? collect;

    public object? drop;

    public void PlaySFX(object? x)
    {
    }
}
