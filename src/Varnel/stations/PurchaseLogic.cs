using System.Globalization;
using Varnel.Progression;
using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>
/// Keeps a station locked behind a price the player pays in (<see cref="PurchaseState"/>: locked, paid
/// with the unlock on the next frame, open for good); the pay-in rules are <see cref="PurchaseCore"/>'s.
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
    public string RemainingText => remaining.Of(purchasePrice - investedPrice, static v => PurchaseCore.Remaining(0f, (float)v));

    public void InitializeReferences()
    {
        bool unlocked = isPurchased == PurchaseState.Open;
        unlockables?.SetActive(unlocked);
        purchaseZone?.SetActive(!unlocked);
        ShowRemaining();
    }

    public void CheckPurchase()
    {
        FillAmount = PurchaseCore.Fill(investedPrice, purchasePrice);
        progressBar?.Set(FillAmount);
        if (filler != null) filler.FillAmount = FillAmount;
        switch (PurchaseCore.Phase(isPurchased))
        {
            case PurchasePhase.Open:
                return;
            case PurchasePhase.Opening:
                unlockables?.SetActive(true);
                purchaseZone?.SetActive(false);
                PurchaseAnalytics();
                return;
            default:
                unlockables?.SetActive(false);
                purchaseZone?.SetActive(true);
                ShowRemaining();
                isPurchased = PurchaseCore.AfterPayIn(isPurchased, investedPrice, purchasePrice);
                return;
        }
    }

    private void ShowRemaining() => remainingChars.Show(purchaseText, purchasePrice - investedPrice, static (double v, Span<char> into, out int n) => PurchaseCore.TryRemaining(0f, (float)v, into, out n));

    // Shown every frame while locked: formatted again only when the amount left changes, into a kept buffer.
    private NumberText remaining, remainingChars;

    private void PurchaseAnalytics()
    {
        isPurchased = PurchaseState.Open;
        if (string.IsNullOrEmpty(purchaseID)) return;
        if (bigPurchase)
        {
            var levelControl = GameSingleton.Shell.Level;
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
