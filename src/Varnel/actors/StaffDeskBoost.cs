using Varnel.Actors;

namespace Varnel.Actors;

/// <summary>
/// Hiring the clerk is what lets the shop take a bigger crowd: while the staff desk stands (its purchase
/// reveals it), the room's spawner sends customers at a shorter interval. Without the clerk the shelves
/// could not keep up with that flow, so the crowd comes with the help, not before it.
/// </summary>
public sealed class StaffDeskBoost : Component
{
    public CustomerSpawner? spawner;

    /// <summary>Seconds between two customers once the clerk works here.</summary>
    public float hiredSpawnTimer = 1.6f;

    private float baseSpawnTimer = -1f;

    protected override void OnEnable()
    {
        if (spawner == null || baseSpawnTimer >= 0f) return;
        baseSpawnTimer = spawner.spawnTimer;
        spawner.spawnTimer = MathF.Min(baseSpawnTimer, hiredSpawnTimer);
    }

    protected override void OnDisable()
    {
        if (spawner == null || baseSpawnTimer < 0f) return;
        spawner.spawnTimer = baseSpawnTimer;
        baseSpawnTimer = -1f;
    }
}
