namespace Varnel.Control;

// Minimal until its subsystem lands.
public sealed class CameraShakeReciever : Component
{
    public float _trauma;
}
