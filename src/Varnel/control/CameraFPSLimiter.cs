namespace Varnel.Control;

/// <summary>Renders a secondary camera on demand at a low, fixed real-time rate (the camera itself does not render on its own).</summary>
public sealed class CameraFPSLimiter : Component
{
    public Camera? cam;
    public float elapsed;
    public int fps = 5;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        if (elapsed > 1f / fps)
        {
            elapsed = 0f;
            cam?.Render();
        }
    }
}
