/*
 * Ties the modules found on one station object to a shared identity, save keys and update order.
 * Awake builds the id and finds the modules, and Start must come after it, because LoadData reads
 * both to restore values and raise an enabled flag per module. Those flags then steer Update and
 * SaveState, which touch a module only while its flag is up. LateUpdate stores state while the
 * game is closed, and SaveState can also be called on its own at a checkpoint.
 */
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

    /// <summary>
    /// Copied into the purchase module once, in LoadData; a change made after that does not reach
    /// the pad.
    /// </summary>
    public float purchasePrice;

    /// <summary>
    /// Read by the processing module when a job finishes, to choose which product to spawn.
    /// </summary>
    public int itemType;

    /// <summary>
    /// Granted by the purchase module when the pad opens, and only for a big purchase.
    /// </summary>
    public float xpAmount = 50f;

    public float rewardAmount = 25f;

    public int fillAtStart;

    public Transform? customerStandPoint;

    /// <summary>
    /// Rebuilt in Awake as name, underscore, type, for example "TopLeft_Station", so a value set
    /// earlier is lost. Two stations with the same name and type would share their saved values.
    /// </summary>
    public string stationID = "";

    public bool isOccupied;

    public bool isInbound;

    public MoneyLogic? moneyLogic;

    public bool moneyEnabled;

    public ItemLogic? itemLogic;

    /// <summary>
    /// Off when a waiting or filling module is present, even if an item module exists; the item
    /// module is then neither updated nor saved from here.
    /// </summary>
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
    public string TransactionsKey => Keys.Transactions;

    protected override void Awake() => InitializeReferences();

    protected override void Start() => LoadData();

    protected override void Update()
    {
        // The flags stand in for null checks: LoadData raises each one only beside a module it
        // found, and raising one without its module would throw here.
        if (processingEnabled) processLogic!.ProcessItems();
        if (purchaseEnabled) purchaseLogic!.CheckPurchase();
        if (itemsEnabled) itemLogic!.CollectUpdate();
    }

    protected override void LateUpdate() => SaveData();

    private void InitializeReferences()
    {
        stationID = stationName + "_" + stationType;
        player = GameObject.FindWithTag(Tags.Player);
        var settingsObject = GameSingleton.Shell.Settings;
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

    /// <summary>
    /// The order matters: the item block comes before the waiting and filling blocks, which switch
    /// its flag off again, and before the processing block, whose restored product joins the item
    /// module's display list.
    /// </summary>
    private void LoadData()
    {
        string id = stationID;
        if (moneyLogic != null)
        {
            moneyEnabled = true;
            int n = SaveValidation.Count(Keys.SpawnedCash, moneyLogic.spawnedCash.Count, SaveValidation.MaxRestoredPile);
            ItemControl.Instance?.RestoreMoney(moneyLogic.spawnedCash, moneyLogic.cashSpawnPos ?? moneyLogic.Transform, n);
            moneyLogic.rewardAmount = rewardAmount;
        }
        if (itemLogic != null)
        {
            itemsEnabled = true;
            itemLogic.statsManager = statsManager;
            itemLogic.stationIdentity = this;
            itemLogic.fillAtStart = fillAtStart;
            itemLogic.filledItemCounter = SaveValidation.Count(Keys.FilledItems, fillAtStart, SaveValidation.MaxRestoredPile);
            int n = SaveValidation.Count(Keys.ReserveItems, itemLogic.collectibles.Count, itemLogic.collectibleLimit);
            // Rebuilds the reserve one item at a time, with refill counting off because these
            // items were already in stock.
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
            purchaseLogic.isPurchased = SaveValidation.PurchaseState(Keys.Purchased);
            purchaseLogic.investedPrice = SaveValidation.Invested(Keys.Invested, purchasePrice);
            // Runs last because it reads the restored state and amounts: with a price of 100 and
            // 40 invested the label starts at 60. A state saved as paid still shows the pad here
            // and opens on the first CheckPurchase.
            purchaseLogic.InitializeReferences();
        }
        if (fillingLogic != null)
        {
            itemsEnabled = false;
            fillingEnabled = true;
            // Stored under the bare id, the same key that SaveState writes through Keys.Filled.
            fillingLogic.filled = SaveValidation.Flag(id, fillAtStart);
            fillingLogic.InitializeReferences();
        }
        if (processLogic != null)
        {
            processingEnabled = true;
            // Must be set before Restore: a waiting product is respawned at once, and its type and
            // display list are reached through this reference.
            processLogic.stationIdentity = this;
            // A running job resumes without taking another item: 1.2 seconds saved out of 3 leaves
            // about 1.8 to run.
            processLogic.Restore(PrefsStore.GetInt(Keys.ProcessState, 0), PrefsStore.GetFloat(Keys.ProcessElapsed, 0f));
        }
        if (levelLogic != null)
        {
            // The restored count only sets the level; counting a transaction here would add one per restart.
            levelEnabled = true;
            levelLogic.stationIdentity = this;
            // The module's own count is the fallback when nothing is stored.
            levelLogic.transactions = PrefsStore.GetInt(TransactionsKey, levelLogic.transactions);
            levelLogic.RefreshLevel();
        }
    }

    private void SaveData()
    {
        // During play this returns at once, so progress is then stored only by calls to SaveState
        // from elsewhere.
        if (!GameSingleton.isGameClosed) return;
        SaveState();
        PrefsStore.Save();
    }

    /// <summary>Writes every enabled module's state; also at every checkpoint, so the pile and the purchase match the money.</summary>
    public void SaveState()
    {
        // Only sets values; flushing them is left to the caller, as SaveData does. A module whose
        // flag LoadData has not raised yet is skipped, so an early checkpoint does not replace its
        // stored values with defaults.
        var k = Keys;
        if (moneyEnabled) PrefsStore.SetInt(k.SpawnedCash, moneyLogic!.spawnedCash.Count);
        if (itemsEnabled)
        {
            PrefsStore.SetInt(k.ReserveItems, itemLogic!.collectibles.Count);
            // One key for all stations, so each writes the same modifier over the last, or 1
            // without a stats manager.
            PrefsStore.SetInt(StationKeys.RefillLimitKey, statsManager?.collectibleLimitModifier ?? 1);
            // A waiting product sits in the display list but comes back through the process state.
            // With three items and one product the list holds 4 and 3 is stored; storing 4 would
            // add an extra item on restart.
            int product = processingEnabled && processLogic!.ProductOnDisplay ? 1 : 0;
            PrefsStore.SetInt(k.FilledItems, itemLogic.filledItems.Count - product);
        }
        if (purchaseEnabled)
        {
            PrefsStore.SetInt(k.Purchased, purchaseLogic!.isPurchased);
            PrefsStore.SetFloat(k.Invested, purchaseLogic.investedPrice);
        }
        if (fillingEnabled) PrefsStore.SetInt(k.Filled, fillingLogic!.filled);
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

    /// <summary>
    /// Compares references, not text, which is cheap enough for every access. A newly assigned id
    /// gets new keys, and an equal text in another instance only costs a rebuild.
    /// </summary>
    private StationKeys Keys => keys != null && ReferenceEquals(keys.Id, stationID) ? keys : keys = new StationKeys(stationID);

    /// <summary>
    /// The station's save keys, as stored since the first release (old saves load by them): the station's id
    /// after these prefixes or before these suffixes; <see cref="RefillLimitKey"/> is shared by all stations.
    /// </summary>
    public sealed class StationKeys(string id)
    {
        /// <summary>
        /// Prefixes join the id without a separator, giving "spawnedCashTopLeft_Station", while
        /// suffixes bring their own underscore, as in "TopLeft_Station_purchased".
        /// </summary>
        public const string SpawnedCashPrefix = "spawnedCash";
        public const string ReserveItemsPrefix = "reserveItems";
        public const string FilledItemsPrefix = "filledItems";
        public const string PurchasedSuffix = "_purchased";
        public const string InvestedSuffix = "_invested";
        public const string ProcessStateSuffix = "_processState";
        public const string ProcessElapsedSuffix = "_processElapsed";
        public const string TransactionsSuffix = "_transactions";
        public const string RefillLimitKey = "refillLimit";

        /// <summary>
        /// Keeps the very string instance passed in, which the cache check in Keys relies on.
        /// </summary>
        public readonly string Id = id;
        public readonly string SpawnedCash = SpawnedCashPrefix + id;
        public readonly string ReserveItems = ReserveItemsPrefix + id;
        public readonly string FilledItems = FilledItemsPrefix + id;
        public readonly string Purchased = id + PurchasedSuffix;
        public readonly string Invested = id + InvestedSuffix;
        public readonly string ProcessState = id + ProcessStateSuffix;
        public readonly string ProcessElapsed = id + ProcessElapsedSuffix;
        public readonly string Transactions = id + TransactionsSuffix;

        /// <summary>The filling module's flag, stored under the bare id.</summary>
        public string Filled => Id;
    }
}
