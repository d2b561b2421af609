using Varnel.Presentation;
using Varnel.Stations;

namespace Varnel.Shell;

/// <summary>
/// Wins the level once everything in the shop is bought: every station's price pad and every
/// purchase zone (rooms, the staff desk), including those only revealed by an earlier purchase.
/// Level numbers grow past the number of shops, so a later level can reopen a shop finished in an
/// earlier one: that shop stays open to play in and wins nothing again. A shop finished on this
/// very level but quit before its win showed still wins on the next start.
/// </summary>
public sealed class ShopCompletion : Component
{
    /// <summary>Seconds between the last purchase and the win panel, so the unlock's own feedback plays first.</summary>
    public float celebrationDelay = 1.5f;

    public bool isComplete;

    /// <summary>Stored per shop: the level number on which it was first seen complete.</summary>
    public const string CompletedLevelKey = "completedAtLevel_";

    private string Key => CompletedLevelKey + GameObject.Name;

    private float completeElapsed;
    private float checkElapsed;
    private bool firstCheck = true;
    private int levelNumber = 1;
    private UIControl? ui;

    /// <summary>Purchases made and purchases in the shop; the guide and the bot read the same count.</summary>
    private readonly List<StationIdentity> stationList = new();
    private readonly List<PurchaseZone> zoneList = new();
    private bool gathered;

    public (int Bought, int Total) Progress()
    {
        // The stations and zones come with the shop, hidden ones included, so they are gathered once
        // instead of walking the shop's tree (thousands of goods) four times a second; a destroyed one
        // no longer counts.
        if (!gathered) Gather();
        int bought = 0, total = 0;
        foreach (var station in stationList)
        {
            if (station.IsDestroyed) continue;
            var purchase = station.GetComponent<PurchaseLogic>();
            if (purchase == null || station.purchasePrice <= 0f) continue;
            total++;
            if (purchase.isPurchased == PurchaseState.Open) bought++;
        }
        foreach (var zone in zoneList)
        {
            if (zone.IsDestroyed) continue;
            total++;
            if (zone.isPurchased == PurchaseState.Open) bought++;
        }
        return (bought, total);
    }

    private void Gather()
    {
        gathered = true;
        stationList.Clear();
        GameObject.GetComponentsInChildren(stationList, true);
        zoneList.Clear();
        GameObject.GetComponentsInChildren(zoneList, true);
    }

    protected override void Start()
    {
        var settings = GameSingleton.Shell.Settings;
        ui = settings?.GetComponent<UIControl>();
        levelNumber = settings?.GetComponent<Varnel.Shell.GameControl>()?.levelNumber ?? 1;
    }

    protected override void Update()
    {
        if (isComplete) return;
        if (firstCheck)
        {
            // The first frame sees the shop as it was restored from the save.
            firstCheck = false;
            var (had, of) = Progress();
            int seen = PrefsStore.GetInt(Key, 0);
            // Never recorded complete means finished just before a quit: its win is still owed.
            if (of > 0 && had == of && seen != 0 && seen != levelNumber)
            {
                // Finished in an earlier round: nothing left to win here.
                isComplete = true;
                return;
            }
        }
        checkElapsed += Time.DeltaTime;
        if (checkElapsed < 0.25f) return;
        checkElapsed = 0f;
        var (bought, total) = Progress();
        if (total == 0 || bought < total)
        {
            completeElapsed = 0f;
            return;
        }
        if (!PrefsStore.HasKey(Key))
        {
            PrefsStore.SetInt(Key, levelNumber);
            PrefsStore.Save();
        }
        completeElapsed += 0.25f;
        if (completeElapsed < celebrationDelay) return;
        isComplete = true;
        ui?.Win();
    }
}
