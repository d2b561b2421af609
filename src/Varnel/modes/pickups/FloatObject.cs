namespace Varnel.Modes.Pickups;

/// <summary>Drifts its object steadily along a direction of its own axes.</summary>
public sealed class FloatObject : Component
{
    public float floatRate = 50f;
    public Vector3 direction = new(0f, 1f, 0f);

    protected override void Update() => Transform.Translate(direction * Time.DeltaTime * floatRate, Space.Self);
}
