using System.Globalization;
using Varnel.Progression;

namespace Varnel.Content;

/// <summary>The progression pieces of the shipped scene: level titles, the level-up effect, the statistics and achievements panels.</summary>
public static class ProgressionContent
{
    /// <summary>One title per level, indexed by level number (entry 0 is never shown).</summary>
    public static readonly IReadOnlyList<string> LevelTitles =
    [
        "Newcomer",
        "Shop Hand",
        "Stock Runner",
        "Shelf Filler",
        "Till Minder",
        "Floor Walker",
        "Friendly Face",
        "Crate Carrier",
        "Aisle Keeper",
        "Counter Pro",
        "Junior Clerk",
        "Clerk",
        "Senior Clerk",
        "Stock Keeper",
        "Restock Ace",
        "Cash Handler",
        "Queue Tamer",
        "Shift Lead",
        "Floor Captain",
        "Supervisor",
        "Assistant Manager",
        "Store Manager",
        "Merchant",
        "Trader",
        "Dealmaker",
        "Shopkeeper",
        "Master Shopkeeper",
        "Bazaar Boss",
        "Market Runner",
        "Market Maven",
        "Retail Star",
        "Retail Veteran",
        "Retail Legend",
        "Franchise Owner",
        "Chain Founder",
        "District Mogul",
        "City Mogul",
        "Trade Baron",
        "Merchant Prince",
        "Commerce King",
        "Tycoon",
        "Grand Tycoon",
        "Magnate",
        "Mega Magnate",
        "Industry Titan",
        "Empire Builder",
        "Retail Emperor",
        "Living Legend",
        "Hall of Famer",
        "Mythic Merchant",
        "Shopkeeper Supreme",
    ];

    /// <summary>Background of an achievement entry once earned (faded to alpha 75 until then).</summary>
    public static readonly Color EntryColor = Color.FromBytes(255, 196, 64);

    public static void Build(ShellObjects shell) => Build(shell.Settings);

    /// <summary>
    /// Gives the <see cref="LevelControl"/> of the "Settings" object its titles and level-up effect,
    /// makes sure the statistics and the achievement check are in its hierarchy, and builds the panels.
    /// </summary>
    public static void Build(GameObject settings)
    {
        var level = settings.GetComponent<LevelControl>() ?? settings.AddComponent<LevelControl>();
        if (level.levelTitles.Count == 0) level.levelTitles = [.. LevelTitles];
        level.levelUpParticles ??= CreateLevelUpParticles();

        var stats = settings.GetComponentInChildren<StatsManager>(true) ?? settings.CreateChild("Stats").AddComponent<StatsManager>();
        var achievements = settings.GetComponentInChildren<AchievementsControl>(true) ?? settings.CreateChild("Achievements").AddComponent<AchievementsControl>();
        achievements.achievementContainers = BuildAchievementsPanel(achievements.GameObject, stats);
    }

    /// <summary>The level-up effect: a template that <see cref="LevelControl"/> puts on the player.</summary>
    public static GameObject CreateLevelUpParticles()
    {
        var fx = GameObject.CreateTemplate("LevelUpParticles");
        // A golden fountain that rises around the player and fades within the two seconds it lives.
        var sparks = fx.AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = true;
        sparks.Looping = false;
        sparks.Duration = 1.2f;
        sparks.StartLifetime = new FloatRange(0.6f, 0.9f);
        sparks.StartSpeed = new FloatRange(3f, 5.5f);
        sparks.StartSize = new FloatRange(0.12f, 0.25f);
        sparks.StartColor = new Color(1f, 0.84f, 0.25f);
        sparks.StartColorAlt = new Color(1f, 0.97f, 0.7f);
        sparks.GravityModifier = 0.6f;
        sparks.RateOverTime = 30f;
        sparks.Bursts = [new ParticleBurst(0f, 40)];
        sparks.Shape = ParticleShape.Cone;
        sparks.ShapeAngle = 30f;
        sparks.ShapeRadius = 0.5f;
        sparks.SimulationSpace = ParticleSimulationSpace.Local;
        sparks.SizeOverLifetime = Curve.Linear(1f, 0.2f);
        sparks.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]);
        return fx;
    }

    /// <summary>
    /// One entry per rule, in rule order, each object named with the rule's number and carrying its
    /// exact title and subtitle (the stored flag is keyed on all three).
    /// </summary>
    public static GameObject BuildAchievementsPanel(GameObject parent, StatsManager stats)
    {
        var panel = parent.CreateChild("AchievementsPanel");
        var container = panel.CreateChild("AchievementContainers");
        foreach (var rule in AchievementRules.All)
        {
            var go = container.CreateChild(rule.Number.ToString(CultureInfo.InvariantCulture));
            var entry = go.AddComponent<Achievement>();
            entry.sm = stats;
            entry.header = rule.Title;
            entry.subText = rule.Subtitle;
            entry.achievementID = go.Name;
            entry.backgroundColor = EntryColor;
            entry.tick = go.CreateChild("Tick");
            entry.tick.SetActive(false);
        }
        return container;
    }
}
