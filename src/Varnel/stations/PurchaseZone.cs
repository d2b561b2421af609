using System.Globalization;
using Varnel.Actors;
using Varnel.Progression;
using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>
/// A locked part of the level behind a price pad. The player pays it in; once paid it shows its
/// contents, lets its doors swing free and hands the stations behind it to the room's spawner.
/// State as <see cref="PurchaseState"/>, advanced by the same rules as station pads (<see cref="PurchaseCore"/>).
/// </summary>
public sealed class PurchaseZone : Component, ISavesState
{
    public string objectID = "";

    public string objectIndex = "";

    /// <summary>The contents shown once bought.</summary>
    public GameObject? design;

    /// <summary>The pay-in pad with the "Purchase_Zone" trigger, shown until bought.</summary>
    public GameObject? purchaseObj;

    /// <summary>Shown only while <see cref="locked"/> is not 1.</summary>
    public GameObject? zone;

    public Image? filler;

    public Text? purchaseText;

    public float purchasePrice;

    public CustomerSpawner? spawner;

    public SettingsControl? settings;

    public StatsManager? statsManager;

    public float investedPrice;

    public int isPurchased;

    /// <summary>Only restored and stored; nothing in the game changes it.</summary>
    public int locked = 1;

    /// <summary>Held kinematic while locked, released to the physics once bought.</summary>
    public List<Rigidbody> doors = new();

    /// <summary>Optional world bar that mirrors <see cref="filler"/>.</summary>
    public ProgressBar? progressBar;

    public string Key => objectID + objectIndex;

    // Save keys, as stored since the first release: the zone's key before these.
    public const string PurchasedSuffix = "_purchased";
    public const string InvestedSuffix = "_invested";
    public const string LockedSuffix = "_locked";

    // Saved every frame: the key texts are built again only when the identity changes.
    private string? keyID, keyIndex;
    private string purchasedKey = "", investedKey = "", lockedKey = "";

    private void RefreshKeys()
    {
        if (ReferenceEquals(keyID, objectID) && ReferenceEquals(keyIndex, objectIndex)) return;
        keyID = objectID;
        keyIndex = objectIndex;
        string key = Key;
        purchasedKey = key + PurchasedSuffix;
        investedKey = key + InvestedSuffix;
        lockedKey = key + LockedSuffix;
    }

    protected override void Start()
    {
        var settingsObject = GameSingleton.Shell.Settings;
        settings = settingsObject?.GetComponent<SettingsControl>();
        statsManager = settingsObject?.GetComponentInChildren<StatsManager>(true);
        RefreshKeys();
        isPurchased = SaveValidation.PurchaseState(purchasedKey);
        investedPrice = SaveValidation.Invested(investedKey, purchasePrice);
        locked = PrefsStore.GetInt(lockedKey, 1);
        if (isPurchased == PurchaseState.Open)
        {
            design?.SetActive(true);
            purchaseObj?.SetActive(false);
            ReleaseDoors();
            spawner?.FillZones();
        }
        else
        {
            design?.SetActive(false);
            purchaseObj?.SetActive(true);
            HoldDoors();
        }
    }

    protected override void Update()
    {
        SaveData();
        CheckPurchase();
        if (zone != null && zone.ActiveSelf != (locked != 1)) zone.SetActive(locked != 1);
        float fill = PurchaseCore.Fill(investedPrice, purchasePrice);
        if (filler != null) filler.FillAmount = fill;
        progressBar?.Set(fill);
    }

    private void SaveData()
    {
        RefreshKeys();
        if (!GameSingleton.isGameClosed) PrefsStore.SetInt(purchasedKey, isPurchased);
        PrefsStore.SetFloat(investedKey, investedPrice);
        PrefsStore.SetInt(lockedKey, locked);
        PrefsStore.Save();
    }

    /// <summary>At a checkpoint the state goes with the invested amount, so a pad paid in full is never saved half-bought.</summary>
    public void SaveState()
    {
        RefreshKeys();
        PrefsStore.SetInt(purchasedKey, isPurchased);
        PrefsStore.SetFloat(investedKey, investedPrice);
        PrefsStore.SetInt(lockedKey, locked);
    }

    // Shown every frame while locked: formatted again only when the amount left changes.
    private NumberText remaining;

    private void CheckPurchase()
    {
        switch (PurchaseCore.Phase(isPurchased))
        {
            case PurchasePhase.Open:
                return;
            case PurchasePhase.Opening:
                design?.SetActive(true);
                purchaseObj?.SetActive(false);
                ReleaseDoors();
                spawner?.FillZones();
                isPurchased = PurchaseState.Open;
                settings?.CustomTelemetry("purchase", objectID, objectIndex, (int)(statsManager?.currentGameTime ?? 0f));
                Feedback();
                return;
            default:
                design?.SetActive(false);
                purchaseObj?.SetActive(true);
                remaining.Show(purchaseText, purchasePrice - investedPrice, static (double v, Span<char> into, out int n) => PurchaseCore.TryRemaining(0f, (float)v, into, out n));
                isPurchased = PurchaseCore.AfterPayIn(isPurchased, investedPrice, purchasePrice);
                return;
        }
    }

    private void HoldDoors()
    {
        foreach (var door in doors)
        {
            if (door != null) door.IsKinematic = true;
        }
    }

    private void ReleaseDoors()
    {
        foreach (var door in doors)
        {
            if (door != null) door.IsKinematic = false;
        }
    }

    private static void Feedback()
    {
        var settingsObject = GameSingleton.Shell.Settings;
        var ui = settingsObject?.GetComponent<Presentation.UIControl>();
        var audio = settingsObject?.GetComponentInChildren<Presentation.AudioControl>(true);
        var settings = settingsObject?.GetComponent<SettingsControl>();
        ui?.Feedbacks(audio?.cash, settings?.subtle);
    }
}
