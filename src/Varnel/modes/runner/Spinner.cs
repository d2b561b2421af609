namespace Varnel.Modes.Runner;

/// <summary>Turns its object steadily about an axis of its own: coins and spike balls on the track.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 180f;
    public Vector3 axis = Vector3.UnitY;

    protected override void Update()
        => Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degreesPerSecond * Mathf.Deg2Rad * Time.DeltaTime));
}
