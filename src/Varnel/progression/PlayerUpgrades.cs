using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Progression;

/// <summary>The two things the upgrade pad sells.</summary>
public enum UpgradeKind
{
    /// <summary>How many goods the player carries at once.</summary>
    Capacity,

    /// <summary>How fast the player picks goods up from a source.</summary>
    Speed,
}

/// <summary>
/// The player's bought upgrades: carry capacity and collect speed, each with its level, its next price
/// and its effect. Prices grow by the upgrade price factor from the base upgrade price; each level
/// multiplies the stat by the upgrade stat factor. Levels are kept under their own keys, so the
/// player's own save of its limit and interval stays as it is; the effect is put back on load.
/// </summary>
public sealed class PlayerUpgrades : Component
{
    public const string CarryLevelKey = "upgrade_carry_level";
    public const string SpeedLevelKey = "upgrade_speed_level";

    public int maxLevel = 5;
    public int carryLevel;
    public int speedLevel;

    /// <summary>The rows of the upgrade panel, refreshed while it is open.</summary>
    public UpgradeRow? capacityRow;
    public UpgradeRow? speedRow;

    private GameControl? game;
    private UIControl? ui;
    private SettingsControl? settings;
    private RemoteControl? remote;
    private AudioControl? audio;
    private CarryObjects? carry;
    private PlayerLogic? player;

    protected override void Awake()
    {
        carryLevel = Math.Clamp(PrefsStore.GetInt(CarryLevelKey, 0), 0, maxLevel);
        speedLevel = Math.Clamp(PrefsStore.GetInt(SpeedLevelKey, 0), 0, maxLevel);
    }

    protected override void Start()
    {
        var s = GameSingleton.Shell.Settings;
        game = s?.GetComponent<GameControl>();
        ui = s?.GetComponent<UIControl>();
        settings = s?.GetComponent<SettingsControl>();
        remote = s?.GetComponentInChildren<RemoteControl>(true);
        audio = s?.GetComponentInChildren<AudioControl>(true);
        var p = GameObject.FindWithTag(Tags.Player);
        carry = p?.GetComponent<CarryObjects>();
        player = p?.GetComponent<PlayerLogic>();
        capacityRow?.Bind(this, UpgradeKind.Capacity);
        speedRow?.Bind(this, UpgradeKind.Speed);
    }

    // The player's own load resets the interval to the tuning value and may bring back an old limit;
    // checking every frame puts the bought effect back whichever start-up step ran last.
    protected override void Update() => Apply();

    public int LevelOf(UpgradeKind kind) => kind == UpgradeKind.Capacity ? carryLevel : speedLevel;

    public bool IsMaxed(UpgradeKind kind) => LevelOf(kind) >= maxLevel;

    /// <summary>The price of the next level, in whole money.</summary>
    public double PriceOf(UpgradeKind kind)
    {
        float basePrice = remote?.upgradeBasePurchase ?? 1000f;
        float factor = remote?.upgradePriceModifier ?? 1.5f;
        return Math.Round(basePrice * Math.Pow(factor, LevelOf(kind)), MidpointRounding.AwayFromZero);
    }

    public bool CanBuy(UpgradeKind kind) => !IsMaxed(kind) && game != null && game.playerMoney >= PriceOf(kind);

    private float StatFactor(int level) => MathF.Pow(remote?.upgradeStatModifier ?? 1.5f, level);

    /// <summary>Goods carried at a capacity level.</summary>
    public int CapacityAt(int level) => (int)MathF.Floor((remote?.playerStartCapacity ?? 3f) * StatFactor(level) + 1e-4f);

    /// <summary>Seconds between two pick-ups at a speed level.</summary>
    public float IntervalAt(int level) => (remote?.playerStartCollectSpeed ?? 0.2f) / StatFactor(level);

    /// <summary>Buys the next level if it is affordable and not the last; false (with the error feedback) otherwise.</summary>
    public bool Buy(UpgradeKind kind)
    {
        if (!CanBuy(kind))
        {
            ui?.Feedbacks(audio?.errorSFX, settings?.errorClip);
            ui?.Communicate(IsMaxed(kind) ? "MAX LEVEL!" : "NOT ENOUGH MONEY!", UiKit.Red);
            return false;
        }
        game!.playerMoney -= PriceOf(kind);
        if (kind == UpgradeKind.Capacity) carryLevel++;
        else speedLevel++;
        PrefsStore.SetInt(kind == UpgradeKind.Capacity ? CarryLevelKey : SpeedLevelKey, LevelOf(kind));
        PrefsStore.Save();
        Apply();
        ui?.Feedbacks(audio?.purchase, settings?.subtle);
        ui?.Communicate(kind == UpgradeKind.Capacity ? "MORE CAPACITY!" : "FASTER PICK-UP!", UiKit.White);
        settings?.CustomTelemetry("upgrade", kind == UpgradeKind.Capacity ? "carry" : "speed", "level", LevelOf(kind));
        return true;
    }

    private void Apply()
    {
        if (carry != null && carryLevel > 0)
        {
            int limit = CapacityAt(carryLevel);
            if (carry.carryLimit < limit) carry.carryLimit = limit;
        }
        if (player != null && speedLevel > 0)
        {
            float interval = IntervalAt(speedLevel);
            if (player.collectTimer > interval) player.collectTimer = interval;
        }
    }
}
