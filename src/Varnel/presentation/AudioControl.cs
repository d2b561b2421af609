namespace Varnel.Presentation;

// Minimal until its subsystem lands.
public sealed class AudioControl : Component
{
    public AudioClip? cash;

    public AudioClip? collect;

    public AudioClip? drop;

    public AudioClip? levelUp;

    public UIControl uIControl = null!;

    public void PlaySFX(AudioClip? x)
    {
    }

    public void InitializeAudio()
    {
    }

    public void SetVolume()
    {
    }
}
