using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>
/// The hub of a station: names it, holds its price and rewards, restores its modules from the
/// save when it first becomes active, drives them every frame and writes them back while the
/// game is closed. Every stored value is keyed by <see cref="stationID"/>.
/// </summary>
public sealed class StationIdentity : Component, ISavesState
{
    public string stationName = "TopLeft";

    public string stationType = "Station";

    public float purchasePrice;

    public int itemType;

    public float xpAmount = 50f;

    public float rewardAmount = 25f;

    public int fillAtStart;

    public Transform? customerStandPoint;

    public string stationID = "";

    public bool isOccupied;

    public bool isInbound;

    public MoneyLogic? moneyLogic;

    public bool moneyEnabled;

    public ItemLogic? itemLogic;

    public bool itemsEnabled;

    public PurchaseLogic? purchaseLogic;

    public bool purchaseEnabled;

    public WaitingLogic? waitingLogic;

    public bool waitingEnabled;

    public FillingLogic? fillingLogic;

    public bool fillingEnabled;

    public ProcessLogic? processLogic;

    public bool processingEnabled;

    public LevelLogic? levelLogic;

    public bool levelEnabled;

    public GameObject? player;

    public StatsManager? statsManager;

    public SettingsControl? settings;

    public AudioControl? audioControl;

    /// <summary>The key of the level module's transaction count.</summary>
    public string TransactionsKey => stationID + "_transactions";

    protected override void Awake() => InitializeReferences();

    protected override void Start() => LoadData();

    protected override void Update()
    {
        if (processingEnabled) processLogic!.ProcessItems();
        if (purchaseEnabled) purchaseLogic!.CheckPurchase();
        if (itemsEnabled) itemLogic!.CollectUpdate();
    }

    protected override void LateUpdate() => SaveData();

    private void InitializeReferences()
    {
        stationID = stationName + "_" + stationType;
        player = GameObject.FindWithTag("Player");
        var settingsObject = GameObject.FindWithTag("Settings");
        settings = settingsObject?.GetComponent<SettingsControl>();
        statsManager = settingsObject?.GetComponentInChildren<StatsManager>(true);
        audioControl = settingsObject?.GetComponentInChildren<AudioControl>(true);
        moneyLogic = GetComponent<MoneyLogic>();
        itemLogic = GetComponent<ItemLogic>();
        purchaseLogic = GetComponent<PurchaseLogic>();
        waitingLogic = GetComponent<WaitingLogic>();
        fillingLogic = GetComponent<FillingLogic>();
        processLogic = GetComponent<ProcessLogic>();
        levelLogic = GetComponent<LevelLogic>();
    }

    private void LoadData()
    {
        string id = stationID;
        if (moneyLogic != null)
        {
            moneyEnabled = true;
            int n = SaveValidation.Count("spawnedCash" + id, moneyLogic.spawnedCash.Count, SaveValidation.MaxRestoredPile);
            ItemControl.Instance?.RestoreMoney(moneyLogic.spawnedCash, moneyLogic.cashSpawnPos ?? moneyLogic.Transform, n);
            moneyLogic.rewardAmount = rewardAmount;
        }
        if (itemLogic != null)
        {
            itemsEnabled = true;
            itemLogic.statsManager = statsManager;
            itemLogic.stationIdentity = this;
            itemLogic.fillAtStart = fillAtStart;
            itemLogic.filledItemCounter = SaveValidation.Count("filledItems" + id, fillAtStart, SaveValidation.MaxRestoredPile);
            int n = SaveValidation.Count("reserveItems" + id, itemLogic.collectibles.Count, itemLogic.collectibleLimit);
            for (int i = 0; i < n; i++) itemLogic.AddCollectible(countRefill: false);
            itemLogic.InitializeReferences();
        }
        if (waitingLogic != null)
        {
            itemsEnabled = false;
            waitingEnabled = true;
            waitingLogic.settings = settings;
        }
        if (purchaseLogic != null)
        {
            purchaseEnabled = true;
            purchaseLogic.stationIdentity = this;
            purchaseLogic.statsManager = statsManager;
            purchaseLogic.settings = settings;
            purchaseLogic.purchaseID = id;
            purchaseLogic.purchasePrice = purchasePrice;
            purchaseLogic.isPurchased = SaveValidation.PurchaseState(id + "_purchased");
            purchaseLogic.investedPrice = SaveValidation.Invested(id + "_invested", purchasePrice);
            purchaseLogic.InitializeReferences();
        }
        if (fillingLogic != null)
        {
            itemsEnabled = false;
            fillingEnabled = true;
            fillingLogic.filled = SaveValidation.Flag(id, fillAtStart);
            fillingLogic.InitializeReferences();
        }
        if (processLogic != null)
        {
            processingEnabled = true;
            processLogic.stationIdentity = this;
            processLogic.Restore(PrefsStore.GetInt(id + "_processState", 0), PrefsStore.GetFloat(id + "_processElapsed", 0f));
        }
        if (levelLogic != null)
        {
            // The restored count only sets the level; counting a transaction here would add one per restart.
            levelEnabled = true;
            levelLogic.stationIdentity = this;
            levelLogic.transactions = PrefsStore.GetInt(TransactionsKey, levelLogic.transactions);
            levelLogic.RefreshLevel();
        }
    }

    private void SaveData()
    {
        if (!GameSingleton.isGameClosed) return;
        SaveState();
        PrefsStore.Save();
    }

    /// <summary>Writes every enabled module's state; also at every checkpoint, so the pile and the purchase match the money.</summary>
    public void SaveState()
    {
        var k = keys != null && ReferenceEquals(keys.Id, stationID) ? keys : keys = new StationKeys(stationID);
        if (moneyEnabled) PrefsStore.SetInt(k.SpawnedCash, moneyLogic!.spawnedCash.Count);
        if (itemsEnabled)
        {
            PrefsStore.SetInt(k.ReserveItems, itemLogic!.collectibles.Count);
            PrefsStore.SetInt("refillLimit", statsManager?.collectibleLimitModifier ?? 1);
            int product = processingEnabled && processLogic!.ProductOnDisplay ? 1 : 0;
            PrefsStore.SetInt(k.FilledItems, itemLogic.filledItems.Count - product);
        }
        if (purchaseEnabled)
        {
            PrefsStore.SetInt(k.Purchased, purchaseLogic!.isPurchased);
            PrefsStore.SetFloat(k.Invested, purchaseLogic.investedPrice);
        }
        if (fillingEnabled) PrefsStore.SetInt(stationID, fillingLogic!.filled);
        if (processingEnabled)
        {
            // The job in hand left the display, so without these a restart would lose it.
            PrefsStore.SetInt(k.ProcessState, processLogic!.State);
            PrefsStore.SetFloat(k.ProcessElapsed, processLogic.processElapsed);
        }
        if (levelEnabled) PrefsStore.SetInt(k.Transactions, levelLogic!.transactions);
    }

    // Built once: a checkpoint can come every frame while money changes hands.
    private StationKeys? keys;

    private sealed class StationKeys(string id)
    {
        public readonly string Id = id;
        public readonly string SpawnedCash = "spawnedCash" + id;
        public readonly string ReserveItems = "reserveItems" + id;
        public readonly string FilledItems = "filledItems" + id;
        public readonly string Purchased = id + "_purchased";
        public readonly string Invested = id + "_invested";
        public readonly string ProcessState = id + "_processState";
        public readonly string ProcessElapsed = id + "_processElapsed";
        public readonly string Transactions = id + "_transactions";
    }
}
