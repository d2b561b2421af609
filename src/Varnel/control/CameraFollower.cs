namespace Varnel.Control;

// Minimal until its subsystem lands.
public sealed class CameraFollower : Component
{
}
