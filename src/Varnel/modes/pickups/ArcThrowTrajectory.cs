namespace Varnel.Modes.Pickups;

/// <summary>Draws the ballistic arc a throw will follow, from its start back down to the start's height.</summary>
public sealed class ArcThrowTrajectory : Component
{
    public LineRenderer? trajectoryRenderer;
    public int trajectoryPOICount = 20;
    public List<Vector3> trajectoryPoints = new();

    protected override void Start() => trajectoryRenderer ??= GetComponent<LineRenderer>();

    /// <summary>
    /// The arc of a body given <paramref name="forceVector"/> over one physics step from
    /// <paramref name="startingPoint"/>; horizontal gravity is ignored, and the last point lies one
    /// step short of the landing.
    /// </summary>
    public void UpdateTrajectory(Vector3 forceVector, Rigidbody rigidbody, Vector3 startingPoint)
    {
        var v = forceVector / rigidbody.Mass * Time.FixedDeltaTime;
        float g = Physics.Gravity.Y;
        int n = Math.Max(0, trajectoryPOICount);
        // No gravity pulling down would put the landing at infinity: draw the straight first second instead.
        float total = g < 0f ? 2f * v.Y / -g : 1f;
        if (!(total > 0f)) total = 0f;
        trajectoryPoints.Clear();
        for (int i = 0; i < n; i++)
        {
            float t = total * i / n;
            trajectoryPoints.Add(new Vector3(startingPoint.X + v.X * t, startingPoint.Y + v.Y * t + 0.5f * g * t * t, startingPoint.Z + v.Z * t));
        }
        trajectoryRenderer ??= GetComponent<LineRenderer>();
        if (trajectoryRenderer == null) return;
        trajectoryRenderer.PositionCount = n;
        for (int i = 0; i < n; i++) trajectoryRenderer.SetPosition(i, trajectoryPoints[i]);
    }
}
