using System.Globalization;
using Varnel.Shell;

namespace Varnel.Progression;

/// <summary>
/// Lifetime statistics. Gameplay raises the public counters directly and then asks for an
/// achievement check; this keeps them stored, on the statistics panel and counts customers present.
/// </summary>
public sealed class StatsManager : Component, ISavesState
{
    public const string GameTimeKey = "TotalGameTime";
    public const string SatisfiedKey = "Satisfied";
    public const string FrustratedKey = "Frustrated";
    public const string RefilledKey = "TotalRefilled";
    public const string EarnedKey = "TotalEarned";

    public Text? satisfiedCustomersTM;
    public Text? totalCustomersTM;
    public Text? totalrefillTM;
    public Text? frustratedTM;
    public Text? moneyEarnedTM;
    public Text? stationsPurchasedTM;
    public Text? visitorTM;
    public Text? unlockedAchievementsText;
    public List<GameObject?> currentVis = [];
    public float currentGameTime;
    public float totalVisitors;
    public float satisfiedVisitors;
    public float frustratedVisitors;
    public float totalRefilled;
    public float totalEarned;
    public float stationsPurchased;
    public int currLevel;
    public int unlockedAchievements;
    public AchievementsControl? ac;
    public LevelControl? lc;
    public int collectibleLimitModifier = 1;

    protected override void Awake() => LoadData();

    protected override void Update()
    {
        currentGameTime += Time.DeltaTime;
        SaveData();
    }

    protected override void FixedUpdate()
    {
        UpdateText();
        CheckCurrentVisitorCount();
    }

    public void CheckAchievements() => Controls()?.CheckAchievements();

    public void LoadData()
    {
        var settings = GameSingleton.Shell.Settings;
        if (settings != null)
        {
            ac = settings.GetComponentInChildren<AchievementsControl>(true);
            lc = settings.GetComponent<LevelControl>();
        }
        currentGameTime = Sane(PrefsStore.GetFloat(GameTimeKey, 0f));
        satisfiedVisitors = Sane(PrefsStore.GetFloat(SatisfiedKey, 0f));
        frustratedVisitors = Sane(PrefsStore.GetFloat(FrustratedKey, 0f));
        totalRefilled = Sane(PrefsStore.GetFloat(RefilledKey, 0f));
        totalEarned = Sane(PrefsStore.GetFloat(EarnedKey, 0f));
        totalVisitors = satisfiedVisitors + frustratedVisitors;
    }

    public void SaveData()
    {
        if (!GameSingleton.isGameClosed) return;
        SaveState();
        PrefsStore.Save();
    }

    public void SaveState()
    {
        PrefsStore.SetFloat(GameTimeKey, currentGameTime);
        PrefsStore.SetFloat(SatisfiedKey, satisfiedVisitors);
        PrefsStore.SetFloat(FrustratedKey, frustratedVisitors);
        PrefsStore.SetFloat(RefilledKey, totalRefilled);
        PrefsStore.SetFloat(EarnedKey, totalEarned);
    }

    public void UpdateText()
    {
        VisitorsLabel = visitorsText.Of(currentVis.Count, static v => ((int)v).ToString(CultureInfo.InvariantCulture));
        totalVisitors = satisfiedVisitors + frustratedVisitors;
        TotalLabel = totalText.Of(totalVisitors, Spaced);
        SatisfiedLabel = satisfiedText.Of(satisfiedVisitors, Spaced);
        FrustratedLabel = frustratedText.Of(frustratedVisitors, Spaced);
        EarnedLabel = earnedText.Of(totalEarned, Spaced);
        RefilledLabel = refilledText.Of(totalRefilled, Spaced);
        StationsLabel = stationsText.Of(stationsPurchased, static v => " " + ((float)v).ToString(CultureInfo.InvariantCulture));
        if (lc != null) currLevel = lc.currentLevel;
        UnlockedLabel = unlockedText.Of(unlockedAchievements, static v => ((int)v).ToString(CultureInfo.InvariantCulture));
        Show(visitorTM, VisitorsLabel);
        Show(totalCustomersTM, TotalLabel);
        Show(satisfiedCustomersTM, SatisfiedLabel);
        Show(frustratedTM, FrustratedLabel);
        Show(moneyEarnedTM, EarnedLabel);
        Show(totalrefillTM, RefilledLabel);
        Show(stationsPurchasedTM, StationsLabel);
        Show(unlockedAchievementsText, UnlockedLabel);
    }

    private static readonly Func<double, string> Spaced = static v => " " + VarnelTools.CrunchNumbers((float)v);

    // Texts of the last numbers shown: the panel refreshes every step, the numbers change seldom.
    private NumberText visitorsText, totalText, satisfiedText, frustratedText, earnedText, refilledText, stationsText, unlockedText;

    private static void Show(Text? label, string value)
    {
        if (label != null) label.Value = value;
    }

    // What the statistics panel shows, refreshed every physics step.
    public string VisitorsLabel { get; private set; } = "0";
    public string TotalLabel { get; private set; } = " 0";
    public string SatisfiedLabel { get; private set; } = " 0";
    public string FrustratedLabel { get; private set; } = " 0";
    public string EarnedLabel { get; private set; } = " 0";
    public string RefilledLabel { get; private set; } = " 0";
    public string StationsLabel { get; private set; } = " 0";
    public string UnlockedLabel { get; private set; } = "0";

    /// <summary>
    /// Drops customers that no longer exist. The entry sliding into a removed one's place is looked
    /// at next step, so the count may trail by a step; it never counts a customer twice.
    /// </summary>
    public void CheckCurrentVisitorCount()
    {
        for (int i = 0; i < currentVis.Count; i++)
        {
            if (currentVis[i] == null) currentVis.RemoveAt(i);
        }
    }

    private AchievementsControl? Controls()
    {
        if (ac == null) ac = GameObject.FindFirstObjectByType<AchievementsControl>(true);
        return ac;
    }

    // A damaged save must not poison the lifetime counters for good.
    private static float Sane(float v) => float.IsFinite(v) && v >= 0 ? v : 0f;
}
