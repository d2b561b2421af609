namespace Varnel.Modes.Balls;

/// <summary>
/// Runs physics at a finer step while the ball mode is loaded: at double speed a ball then moves
/// less than its radius per step, so it meets a wall face on rather than sinking past it and
/// losing the hit. The usual step comes back when the mode goes.
/// </summary>
public sealed class FineSteps : Component
{
    public float step = 0.01f;

    private float previous = -1f;

    protected override void Awake()
    {
        previous = Time.FixedDeltaTime;
        Time.FixedDeltaTime = step;
    }

    protected override void OnDestroy()
    {
        if (previous > 0f && Runtime.CurrentOrNull != null) Time.FixedDeltaTime = previous;
    }
}
