namespace Varnel.Modes.Balls;

/// <summary>
/// Keeps a ball in play: level at its release height (the solver's corrections at wall corners
/// would otherwise let it sink under the walls over time), and back at the release point should
/// it ever get through a wall.
/// </summary>
public sealed class KeepInArena : Component
{
    /// <summary>How far from the middle a ball may get before it counts as lost.</summary>
    public float limit = BallsScene.HalfSize + 6f;

    private float height = float.NaN;
    private Rigidbody? rb;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        height = Transform.Position.Y;
    }

    protected override void FixedUpdate()
    {
        if (rb == null) return;
        var p = rb.Position;
        bool lost = MathF.Abs(p.X) > limit || MathF.Abs(p.Z) > limit;
        if (!lost && MathF.Abs(p.Y - height) < 0.01f && MathF.Abs(rb.Velocity.Y) < 1e-4f) return;
        var v = rb.Velocity;
        if (MathF.Abs(v.Y) >= 1e-4f) rb.Velocity = new Vector3(v.X, 0f, v.Z);
        var spawn = GameObject.FindFirstObjectByType<BallManager>()?.spawnPos;
        Transform.Position = lost && spawn != null ? spawn.Position : new Vector3(p.X, height, p.Z);
    }
}
