using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>
/// The hub of a station: names it, holds its price and rewards, restores its modules from the
/// save when it first becomes active, drives them every frame and writes them back while the
/// game is closed. Every stored value is keyed by <see cref="stationID"/>.
/// </summary>
public sealed class StationIdentity : Component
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
            int n = PrefsStore.GetInt("spawnedCash" + id, moneyLogic.spawnedCash.Count);
            ItemControl.Instance?.RestoreMoney(moneyLogic.spawnedCash, moneyLogic.cashSpawnPos ?? moneyLogic.Transform, n);
            moneyLogic.rewardAmount = rewardAmount;
        }
        if (itemLogic != null)
        {
            itemsEnabled = true;
            itemLogic.statsManager = statsManager;
            itemLogic.stationIdentity = this;
            itemLogic.fillAtStart = fillAtStart;
            itemLogic.filledItemCounter = PrefsStore.GetInt("filledItems" + id, fillAtStart);
            int n = PrefsStore.GetInt("reserveItems" + id, itemLogic.collectibles.Count);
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
            purchaseLogic.isPurchased = PrefsStore.GetInt(id + "_purchased", 0);
            purchaseLogic.investedPrice = PrefsStore.GetFloat(id + "_invested", 0f);
            purchaseLogic.InitializeReferences();
        }
        if (fillingLogic != null)
        {
            itemsEnabled = false;
            fillingEnabled = true;
            fillingLogic.filled = PrefsStore.GetInt(id, fillAtStart);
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
        string id = stationID;
        if (moneyEnabled) PrefsStore.SetInt("spawnedCash" + id, moneyLogic!.spawnedCash.Count);
        if (itemsEnabled)
        {
            PrefsStore.SetInt("reserveItems" + id, itemLogic!.collectibles.Count);
            PrefsStore.SetInt("refillLimit", statsManager?.collectibleLimitModifier ?? 1);
            int product = processingEnabled && processLogic!.ProductOnDisplay ? 1 : 0;
            PrefsStore.SetInt("filledItems" + id, itemLogic.filledItems.Count - product);
        }
        if (purchaseEnabled)
        {
            PrefsStore.SetInt(id + "_purchased", purchaseLogic!.isPurchased);
            PrefsStore.SetFloat(id + "_invested", purchaseLogic.investedPrice);
        }
        if (fillingEnabled) PrefsStore.SetInt(id, fillingLogic!.filled);
        if (processingEnabled)
        {
            // The job in hand left the display, so without these a restart would lose it.
            PrefsStore.SetInt(id + "_processState", processLogic!.State);
            PrefsStore.SetFloat(id + "_processElapsed", processLogic.processElapsed);
        }
        if (levelEnabled) PrefsStore.SetInt(TransactionsKey, levelLogic!.transactions);
        PrefsStore.Save();
    }
}
