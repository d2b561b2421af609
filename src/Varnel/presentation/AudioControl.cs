namespace Varnel.Presentation;

// Minimal until its subsystem lands.
public sealed class AudioControl : Component
{
    public AudioClip? cash;

    public AudioClip? collect;

    public AudioClip? drop;

    public AudioClip? levelUp;

    public void PlaySFX(AudioClip? x)
    {
    }
}
