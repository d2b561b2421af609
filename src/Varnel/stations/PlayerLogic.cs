using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>
/// The player's arcade-idle work: while standing in a tagged trigger it collects goods, stocks
/// reserves, picks up cash, pays into price pads, fills and waits, each at its own pace. It also
/// restores the player's position, money and carry limit at start and writes them while the
/// application is closed.
/// </summary>
public sealed class PlayerLogic : Component, ISavesState
{
    public const string CharacterXKey = "CharacterX";
    public const string CharacterYKey = "CharacterY";
    public const string CharacterZKey = "CharacterZ";
    public const string CollectTimerKey = "CollectTimer";
    public const string CarryLimitKey = "CarryLimit";
    public const string CarriedObjsKey = "CarriedObjs";

    public RemoteControl? remoteManager;

    public AudioControl? audioControl;

    public AudioSource? audioSource;

    public SettingsControl? settings;

    public StatsManager? statsManager;

    public GameControl? game;

    public Rigidbody? rb;

    public CarryObjects? carry;

    /// <summary>Shared by paying in and filling.</summary>
    public float purchaseElapsed = 0.01f;

    public float purchaseTimer = 0.01f;

    public float refillElapsed = 0.02f;

    public float refillTimer = 0.25f;

    public float moneyElapsed = 0.01f;

    public float moneyTimer = 0.25f;

    public float collectElapsed = 0.02f;

    /// <summary>Replaced at load by the remote start value.</summary>
    public float collectTimer = 0.25f;

    /// <summary>Divisor of the pay-in: each step pays about a 1/R share of the money or of what is left.</summary>
    public float playerSpendRate = 10f;

    public Transform? playerCloseCam;

    private UIControl? ui;

    protected override void Awake()
    {
        var settingsObject = GameSingleton.Shell.Settings;
        settings = settingsObject?.GetComponent<SettingsControl>();
        game = settingsObject?.GetComponent<GameControl>();
        ui = settingsObject?.GetComponent<UIControl>();
        statsManager = settingsObject?.GetComponentInChildren<StatsManager>(true);
        remoteManager = settingsObject?.GetComponentInChildren<RemoteControl>(true);
        audioControl = settingsObject?.GetComponentInChildren<AudioControl>(true);
        carry = GetComponent<CarryObjects>();
        rb = GetComponent<Rigidbody>();
        audioSource = GetComponent<AudioSource>();
    }

    protected override void Start() => LoadData();

    // The saved place is checked once every component has started: doors of bought rooms are open by then.
    private bool placementPending;
    private Vector3 startSpot;

    protected override void Update()
    {
        if (placementPending) PlaceRestoredPlayer();
        if (audioSource != null && ui?.sfxSlider != null) audioSource.Volume = ui.sfxSlider.Value;
        SaveData();
    }

    private void LoadData()
    {
        if (carry != null)
        {
            carry.carryLimit = PrefsStore.GetInt(CarryLimitKey, (int)carry.carryLimit);
            // 3 marks a limit that was never upgraded: the tuning value decides it.
            if (carry.carryLimit == 3f && remoteManager != null) carry.carryLimit = remoteManager.playerStartCapacity;
        }
        var p = Transform.Position;
        var stored = new Vector3(PrefsStore.GetFloat(CharacterXKey, p.X), PrefsStore.GetFloat(CharacterYKey, p.Y), PrefsStore.GetFloat(CharacterZKey, p.Z));
        startSpot = p;
        // A damaged save must not throw the player out of the world; the rest is checked on the first frame.
        if (float.IsFinite(stored.X) && float.IsFinite(stored.Y) && float.IsFinite(stored.Z))
        {
            Transform.Position = stored;
            placementPending = stored != p;
        }
        else if (stored != p) DevLog.Warning("Saved player position is not a place; the player starts at the shop's start spot.");
        if (remoteManager != null) collectTimer = remoteManager.playerStartCollectSpeed;
        if (game != null) game.playerMoney = SaveValidation.Money(GameControl.MoneyKey, remoteManager?.playerStartMoney ?? 0f);
    }

    private void PlaceRestoredPlayer()
    {
        placementPending = false;
        var at = Transform.Position;
        var place = PlayerPlacement.Resolve(at, startSpot, out string? why);
        if (why != null) DevLog.Warning($"Saved player position {at} is {why}; the player starts at the shop's start spot.");
        if (place == at) return;
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.Position = place;
        }
        else Transform.Position = place;
    }

    private void SaveData()
    {
        if (!GameSingleton.isGameClosed) return;
        SaveState();
        PrefsStore.Save();
    }

    /// <summary>Position, money, pace and what is carried, as they are now.</summary>
    public void SaveState()
    {
        var p = Transform.Position;
        PrefsStore.SetFloat(CharacterXKey, p.X);
        PrefsStore.SetFloat(CharacterYKey, p.Y);
        PrefsStore.SetFloat(CharacterZKey, p.Z);
        if (game != null) PrefsStore.SetFloat(GameControl.MoneyKey, (float)game.playerMoney);
        PrefsStore.SetFloat(CollectTimerKey, collectTimer);
        if (carry != null)
        {
            PrefsStore.SetInt(CarryLimitKey, (int)carry.carryLimit);
            PrefsStore.SetInt(CarriedObjsKey, carry.carriedObjs.Count);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var obj = other.GameObject;
        float dt = Time.FixedDeltaTime;
        switch (obj.Tag)
        {
            case Tags.Collect:
                var zone = obj.GetComponent<CollectibleZone>();
                if (zone != null) CollectItems(zone, dt);
                break;
            case Tags.Money:
                CollectMoney(obj, obj.GetComponentInParent<StationIdentity>(), dt);
                break;
            case Tags.Refill:
                var refill = obj.GetComponentInParent<StationIdentity>();
                if (refill != null) RefillStation(refill, dt);
                break;
            case Tags.PurchaseZone:
                var purchaseZone = ZoneOf(obj);
                if (purchaseZone != null) PayIn(ref purchaseZone.investedPrice, purchaseZone.purchasePrice, dt);
                break;
            case Tags.PurchaseStation:
                var module = obj.GetComponentInParent<StationIdentity>()?.purchaseLogic;
                if (module != null) PayIn(ref module.investedPrice, module.purchasePrice, dt);
                break;
            case Tags.Fillable:
                var filling = obj.GetComponentInParent<StationIdentity>()?.fillingLogic;
                if (filling != null) Filling(filling, dt);
                break;
            case Tags.Wait:
                obj.GetComponentInParent<StationIdentity>()?.waitingLogic?.CheckIsOnPoint();
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.GameObject.Tag)
        {
            case Tags.DestroyItems:
                if (carry == null) return;
                bool had = carry.carriedObjs.Count > 0;
                carry.RemoveAllObjects(true);
                if (had) Feedback(audioControl?.drop);
                return;
            case Tags.Upgrade:
                ui?.upgradePanel?.SetActive(true);
                settings?.CustomTelemetry("ui", "upgrade", "player", (int)(statsManager?.currentGameTime ?? 0f));
                Feedback(audioControl?.buttonSFX);
                return;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag == Tags.Upgrade) ui?.upgradePanel?.SetActive(false);
    }

    /// <summary>
    /// The zone a pay-in trigger belongs to: one in its parent chain, or else the zone beside it whose
    /// <see cref="PurchaseZone.purchaseObj"/> holds the trigger (content often keeps the pad next to the zone).
    /// </summary>
    public static PurchaseZone? ZoneOf(GameObject trigger)
    {
        var inParent = trigger.GetComponentInParent<PurchaseZone>();
        if (inParent != null) return inParent;
        for (var t = trigger.Transform; t.Parent != null; t = t.Parent)
        {
            var parent = t.Parent;
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var zone = parent.GetChild(i).GameObject.GetComponent<PurchaseZone>();
                if (zone != null && zone.purchaseObj == t.GameObject) return zone;
            }
        }
        return null;
    }

    private void CollectItems(CollectibleZone zone, float dt)
    {
        collectElapsed += dt;
        if (collectElapsed < collectTimer || zone.collectibles.Count == 0) return;
        if (carry == null || !(carry.carryLimit > carry.carriedObjs.Count)) return;
        var factory = ItemControl.Instance;
        if (factory == null) return;
        collectElapsed = 0f;
        factory.Remove(zone.collectibles);
        carry.AddObject(zone.itemType);
        Feedback(audioControl?.collect);
    }

    private void CollectMoney(GameObject trigger, StationIdentity? station, float dt)
    {
        moneyElapsed += dt;
        var cash = station?.moneyLogic;
        if (cash == null || cash.spawnedCash.Count == 0 || moneyElapsed < moneyTimer) return;
        var factory = ItemControl.Instance;
        if (factory == null) return;
        moneyElapsed = 0f;
        factory.Remove(cash.spawnedCash);
        FlyCash(trigger.Transform.Position);
        // Already counted as earned when the customer paid it onto the pile: counting the pick-up too
        // would show twice what the shop took in.
        if (game != null) game.playerMoney += cash.rewardAmount;
        Feedback(audioControl?.cash);
    }

    private void RefillStation(StationIdentity station, float dt)
    {
        refillElapsed += dt;
        var items = station.itemLogic;
        if (refillElapsed < refillTimer || carry == null || carry.carriedObjs.Count == 0 || items == null) return;
        if (items.collectibles.Count >= items.collectibleLimit) return;
        int type = station.itemType;
        if (type < 0 || type >= carry.carriedObjCount.Count || carry.carriedObjCount[type] == 0) return;
        refillElapsed = 0f;
        items.AddCollectible();
        carry.RemoveObject(type);
        Feedback(audioControl?.drop);
    }

    /// <summary>One pay-in step into a zone's or a station's invested amount; only while standing still.</summary>
    private void PayIn(ref float invested, float price, float dt)
    {
        if (rb != null && rb.Velocity.Length() > 0.1f) return;
        purchaseElapsed += dt;
        if (purchaseElapsed < purchaseTimer || game == null) return;
        // Paid in full: the pad hides a frame later; until then it must not keep taking money.
        if (invested >= price) return;
        if (game.playerMoney < 1.0) return;
        settings?.HapticsPlayClip(settings.subtle);
        purchaseElapsed = 0f;
        double money = game.playerMoney;
        double paid = SpendStep(money, playerSpendRate, price, invested);
        game.playerMoney = money - paid;
        invested += (float)paid;
    }

    /// <summary>
    /// Whole units paid in one step: one unit from money below the rate or for the last rate's
    /// worth of the price; otherwise a 1/rate share of the money, capped at a 1/rate share of what is left.
    /// </summary>
    public static double SpendStep(double money, float rate, float price, float invested)
    {
        if (money < rate) return 1.0;
        double q = Math.Truncate(money / rate);
        float r = MathF.Truncate(price - invested);
        if (rate >= r) return 1.0;
        if (q <= r) return q;
        return MathF.Truncate(r / rate);
    }

    private void Filling(FillingLogic filling, float dt)
    {
        if (filling.filled == 1) return;
        purchaseElapsed += dt;
        filling.FillAmount = filling.fillTime > 0f ? purchaseElapsed / filling.fillTime : 1f;
        if (purchaseElapsed < filling.fillTime) return;
        purchaseElapsed = 0f;
        filling.CompleteFill();
        Feedback(audioControl?.collect);
    }

    private void FlyCash(Vector3 from)
    {
        if (ui != null) RunSequence(ui.UIMoneySpawner(from, 0));
    }

    private void Feedback(AudioClip? clip)
    {
        if (ui != null) ui.Feedbacks(clip, settings?.subtle);
        else settings?.HapticsPlayClip(settings.subtle);
    }
}
