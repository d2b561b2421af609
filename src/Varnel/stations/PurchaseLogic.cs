using System.Globalization;
using Varnel.Progression;
using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>
/// Keeps a station locked behind a price the player pays in: 0 locked, 1 paid (the unlock follows
/// on the next frame), 2 unlocked for good.
/// </summary>
public sealed class PurchaseLogic : Component
{
    public GameObject? unlockables;

    /// <summary>The pay-in pad carrying the "Purchase_Station" trigger.</summary>
    public GameObject? purchaseZone;

    /// <summary>Grants the station's experience and sends the station progression event.</summary>
    public bool bigPurchase;

    /// <summary>Progress fill = invested ÷ price.</summary>
    public Image? filler;

    /// <summary>Shows the remaining price.</summary>
    public Text? purchaseText;

    public SettingsControl? settings;

    public StatsManager? statsManager;

    public float investedPrice;

    public int isPurchased;

    public float purchasePrice;

    public string purchaseID = "";

    public StationIdentity? stationIdentity;

    /// <summary>The pad's fill in the world.</summary>
    public ProgressBar? progressBar;

    /// <summary>Paid share of the price, 0..1, for the filler image.</summary>
    public float FillAmount { get; private set; }

    /// <summary>What the pad shows: the price still to pay.</summary>
    public string RemainingText { get; private set; } = "";

    public void InitializeReferences()
    {
        bool unlocked = isPurchased == 2;
        unlockables?.SetActive(unlocked);
        purchaseZone?.SetActive(!unlocked);
        ShowRemaining();
    }

    public void CheckPurchase()
    {
        // A free station has nothing left to pay: show it full rather than dividing by zero.
        FillAmount = purchasePrice > 0f ? Math.Clamp(investedPrice / purchasePrice, 0f, 1f) : 1f;
        progressBar?.Set(FillAmount);
        if (filler != null) filler.FillAmount = FillAmount;
        switch (isPurchased)
        {
            case 2:
                return;
            case 1:
                unlockables?.SetActive(true);
                purchaseZone?.SetActive(false);
                PurchaseAnalytics();
                return;
            default:
                unlockables?.SetActive(false);
                purchaseZone?.SetActive(true);
                ShowRemaining();
                if (investedPrice >= purchasePrice) isPurchased = 1;
                return;
        }
    }

    private void ShowRemaining()
    {
        RemainingText = Remaining();
        if (purchaseText != null) purchaseText.Value = RemainingText;
    }

    private string Remaining() => (purchasePrice - investedPrice).ToString("G7", CultureInfo.InvariantCulture);

    private void PurchaseAnalytics()
    {
        isPurchased = 2;
        if (string.IsNullOrEmpty(purchaseID)) return;
        if (bigPurchase)
        {
            var levelControl = GameObject.FindWithTag("Settings")?.GetComponent<LevelControl>();
            levelControl?.AddXP(stationIdentity?.xpAmount ?? 0f);
            settings?.StationAnalytics(purchaseID);
        }
        settings?.CustomTelemetry("purchase", purchaseID, purchaseID, (int)(statsManager?.currentGameTime ?? 0f));
        StationFeedback.Cash();
        // A free unlock (the starter shelf) is no purchase: it must not count towards the purchase achievements.
        if (statsManager == null || purchasePrice <= 0f) return;
        statsManager.stationsPurchased += 1f;
        statsManager.CheckAchievements();
    }
}
