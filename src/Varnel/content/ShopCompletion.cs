using Varnel.Presentation;
using Varnel.Stations;

namespace Varnel.Content;

/// <summary>
/// Wins the level once everything in the shop is bought: every station's price pad and every
/// purchase zone (rooms, the staff desk), including those only revealed by an earlier purchase.
/// </summary>
public sealed class ShopCompletion : Component
{
    /// <summary>Seconds between the last purchase and the win panel, so the unlock's own feedback plays first.</summary>
    public float celebrationDelay = 1.5f;

    public bool isComplete;

    private float completeElapsed;
    private float checkElapsed;
    private UIControl? ui;

    /// <summary>Purchases made and purchases in the shop; the guide and the bot read the same count.</summary>
    public (int Bought, int Total) Progress()
    {
        int bought = 0, total = 0;
        foreach (var station in GetComponentsInChildren<StationIdentity>(true))
        {
            var purchase = station.GetComponent<PurchaseLogic>();
            if (purchase == null || station.purchasePrice <= 0f) continue;
            total++;
            if (purchase.isPurchased == 2) bought++;
        }
        foreach (var zone in GetComponentsInChildren<PurchaseZone>(true))
        {
            total++;
            if (zone.isPurchased == 2) bought++;
        }
        return (bought, total);
    }

    protected override void Start()
    {
        ui = GameObject.FindWithTag("Settings")?.GetComponent<UIControl>();
    }

    protected override void Update()
    {
        if (isComplete) return;
        checkElapsed += Time.DeltaTime;
        if (checkElapsed < 0.25f) return;
        checkElapsed = 0f;
        var (bought, total) = Progress();
        if (total == 0 || bought < total)
        {
            completeElapsed = 0f;
            return;
        }
        completeElapsed += 0.25f;
        if (completeElapsed < celebrationDelay) return;
        isComplete = true;
        ui?.Win();
    }
}
