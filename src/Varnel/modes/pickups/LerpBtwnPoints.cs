namespace Varnel.Modes.Pickups;

/// <summary>A conveyor loop: items move at a constant speed to the goal (point 0) and start again at point 1.</summary>
public sealed class LerpBtwnPoints : Component
{
    public const float ArrivalDistance = 0.1f;

    public List<Transform> items = new();

    /// <summary>Element 0 is the goal, element 1 the start.</summary>
    public Transform[] points = Array.Empty<Transform>();

    public float movementSpeed;

    protected override void Update()
    {
        if (points.Length < 2 || points[0] == null || points[1] == null) return;
        float d = movementSpeed * Time.DeltaTime;
        var goal = points[0].Position;
        foreach (var item in items)
        {
            // Items picked up on the way are gone; the rest keep moving.
            if (item == null || !EngineObject.IsAlive(item.GameObject)) continue;
            var p = item.Position;
            if (Vector3.Distance(p, goal) <= ArrivalDistance) item.Position = points[1].Position;
            else item.Position = MoveTowards(p, goal, d);
        }
    }

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float length = delta.Length();
        return length <= maxStep || length == 0f ? to : from + delta / length * maxStep;
    }
}
