namespace Varnel.Control;

// Minimal until its subsystem lands.
public sealed class CameraFollower : Component
{
    public bool staticCam;
    public Transform? target;
    public Transform? lookAtTarget;
    public float cameraFoV = 70f;
    public float lerpSpeed = 1f;
}
