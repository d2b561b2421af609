namespace Varnel.Progression;

// Minimal until its subsystem lands.
public sealed class StatsManager : Component
{
    public float currentGameTime;

    public float totalRefilled;

    public float totalEarned;

    public float stationsPurchased;

    public int collectibleLimitModifier = 1;

    public void CheckAchievements()
    {
    }
}
