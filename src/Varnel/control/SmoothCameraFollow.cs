namespace Varnel.Control;

/// <summary>A stand-alone chase camera: trails its target at a distance and height, turning and rising with damping.</summary>
public sealed class SmoothCameraFollow : Component
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float rotationDamping;
    public float heightDamping;

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject == null) return;
        float wantedYaw = target.EulerAngles.Y;
        float wantedHeight = target.Position.Y + height;
        float yaw = Transform.EulerAngles.Y;
        float y = Transform.Position.Y;
        yaw += ShortArc(yaw, wantedYaw) * Mathf.Clamp01(rotationDamping * Time.DeltaTime);
        y += (wantedHeight - y) * Mathf.Clamp01(heightDamping * Time.DeltaTime);
        var back = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, yaw, 0f)) * distance;
        var p = target.Position - back;
        Transform.Position = p with { Y = y };
        Transform.LookAt(target.Position, Vector3.UnitY);
    }

    /// <summary>The signed turn from <paramref name="from"/> to <paramref name="to"/> the short way round, in (−180, 180].</summary>
    public static float ShortArc(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d < 0f) d += 360f;
        return d > 180f ? d - 360f : d;
    }
}
