namespace Varnel.Presentation;

// Minimal until its subsystem lands.
public sealed class UIControl : Component
{
    public void Feedbacks(AudioClip? clip, HapticClip? haptic)
    {
    }
}
