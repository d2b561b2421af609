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
        totalVisitors = satisfiedVisitors + frustratedVisitors;
        if (lc != null) currLevel = lc.currentLevel;
        shown = (currentVis.Count, totalVisitors, satisfiedVisitors, frustratedVisitors, totalEarned, totalRefilled, stationsPurchased, unlockedAchievements);
        // Formatted only for a label on screen (or when read): a hidden panel costs no text per step.
        // Written as characters into the labels: an open panel makes no garbage as the numbers change.
        if (Seen(visitorTM)) visitorsChars.Show(visitorTM, shown.Visitors, WholeInto);
        if (Seen(totalCustomersTM)) totalChars.Show(totalCustomersTM, shown.Total, SpacedInto);
        if (Seen(satisfiedCustomersTM)) satisfiedChars.Show(satisfiedCustomersTM, shown.Satisfied, SpacedInto);
        if (Seen(frustratedTM)) frustratedChars.Show(frustratedTM, shown.Frustrated, SpacedInto);
        if (Seen(moneyEarnedTM)) earnedChars.Show(moneyEarnedTM, shown.Earned, SpacedInto);
        if (Seen(totalrefillTM)) refilledChars.Show(totalrefillTM, shown.Refilled, SpacedInto);
        if (Seen(stationsPurchasedTM)) stationsChars.Show(stationsPurchasedTM, shown.Stations, SpacedPlainInto);
        if (Seen(unlockedAchievementsText)) unlockedChars.Show(unlockedAchievementsText, shown.Unlocked, WholeInto);
    }

    private static bool Seen(Text? label) => label != null && label.IsActiveAndEnabled;

    private NumberText visitorsChars, totalChars, satisfiedChars, frustratedChars, earnedChars, refilledChars, stationsChars, unlockedChars;

    // The label texts below, written into a buffer.
    private static bool WholeInto(double v, Span<char> into, out int n) => ((int)v).TryFormat(into, out n, default, CultureInfo.InvariantCulture);

    private static bool SpacedInto(double v, Span<char> into, out int n)
    {
        n = 0;
        if (into.Length < 1 || !VarnelTools.TryCrunchNumbers((float)v, into[1..], out int k)) return false;
        into[0] = ' ';
        n = k + 1;
        return true;
    }

    private static bool SpacedPlainInto(double v, Span<char> into, out int n)
    {
        n = 0;
        if (into.Length < 1 || !((float)v).TryFormat(into[1..], out int k, default, CultureInfo.InvariantCulture)) return false;
        into[0] = ' ';
        n = k + 1;
        return true;
    }

    private static readonly Func<double, string> Spaced = static v => " " + VarnelTools.CrunchNumbers((float)v);

    // Texts of the last numbers shown: the panel refreshes every step, the numbers change seldom.
    private NumberText visitorsText, totalText, satisfiedText, frustratedText, earnedText, refilledText, stationsText, unlockedText;

    // The numbers as of the last physics step, and what the statistics panel shows of them.
    private (int Visitors, float Total, float Satisfied, float Frustrated, float Earned, float Refilled, float Stations, int Unlocked) shown;

    public string VisitorsLabel => visitorsText.Of(shown.Visitors, static v => ((int)v).ToString(CultureInfo.InvariantCulture));
    public string TotalLabel => totalText.Of(shown.Total, Spaced);
    public string SatisfiedLabel => satisfiedText.Of(shown.Satisfied, Spaced);
    public string FrustratedLabel => frustratedText.Of(shown.Frustrated, Spaced);
    public string EarnedLabel => earnedText.Of(shown.Earned, Spaced);
    public string RefilledLabel => refilledText.Of(shown.Refilled, Spaced);
    public string StationsLabel => stationsText.Of(shown.Stations, static v => " " + ((float)v).ToString(CultureInfo.InvariantCulture));
    public string UnlockedLabel => unlockedText.Of(shown.Unlocked, static v => ((int)v).ToString(CultureInfo.InvariantCulture));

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
