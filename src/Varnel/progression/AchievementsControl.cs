using Varnel.Presentation;

namespace Varnel.Progression;

/// <summary>
/// Checks the six statistics against their bands and asks the UI to announce what was reached;
/// the UI stores each flag so a banner shows once per installation. Then refreshes the panel.
/// </summary>
public sealed class AchievementsControl : Component
{
    public StatsManager? sm;
    public UIControl? uIControl;
    public GameObject? achievementContainers;
    public List<Achievement> achievements = [];

    protected override void Awake()
    {
        uIControl = GetComponentInParent<UIControl>(true);
        if (uIControl != null) sm = uIControl.GameObject.GetComponentInChildren<StatsManager>(true);
        sm ??= GameObject.FindFirstObjectByType<StatsManager>(true);
        CollectEntries();
    }

    // The panel is usually closed at start; refresh it now so the unlocked count is right before it opens.
    protected override void Start() => CheckContainers();

    public void CheckAchievements()
    {
        VisitorAchievements();
        RefillAchievements();
        StationAchievements();
        TimeAchievements();
        MoneyAchievements();
        LevelAchievements();
        CheckContainers();
    }

    public void VisitorAchievements() => CheckFamily(AchievementFamily.Customers, sm?.satisfiedVisitors);

    public void RefillAchievements() => CheckFamily(AchievementFamily.Refills, sm?.totalRefilled);

    public void StationAchievements() => CheckFamily(AchievementFamily.Purchases, sm?.stationsPurchased);

    public void TimeAchievements() => CheckFamily(AchievementFamily.PlayTime, sm?.currentGameTime);

    public void MoneyAchievements() => CheckFamily(AchievementFamily.Money, sm?.totalEarned);

    public void LevelAchievements() => CheckFamily(AchievementFamily.PlayerLevel, sm?.currLevel);

    public void CheckContainers()
    {
        foreach (var entry in achievements)
        {
            if (entry != null) entry.CheckIsDone();
        }
    }

    private void CheckFamily(AchievementFamily family, float? statistic)
    {
        if (statistic is not float value) return;
        var rule = AchievementRules.Find(family, value);
        if (rule == null || uIControl == null) return;
        uIControl.Achievement(rule.Title, rule.Subtitle, rule.Number);
    }

    /// <summary>
    /// Entries whose own object is switched on, in hierarchy order. A closed panel still counts:
    /// its entries must be refreshed while hidden so they are right when it opens.
    /// </summary>
    private void CollectEntries()
    {
        achievements.Clear();
        if (achievementContainers == null) return;
        Walk(achievementContainers.Transform);
    }

    private void Walk(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return;
        var entry = t.GameObject.GetComponent<Achievement>();
        if (entry != null) achievements.Add(entry);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
    }
}
