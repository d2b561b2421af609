namespace Varnel.Progression;

/// <summary>The statistic an achievement rule reads, in the order the check runs them.</summary>
public enum AchievementFamily
{
    Customers,
    Refills,
    Purchases,
    PlayTime,
    Money,
    PlayerLevel,
}
