using Varnel.Debugging;
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Modes.Clicker;

/// <summary>
/// One plot of the mine: bought once for its price, then upgraded level by level along the
/// manager's table (or the incremental formulas). Each cube its workers finish pays the level's
/// income and one point of experience; level-based tiles need a full bar to upgrade.
/// </summary>
public sealed class ClickerTile : Component, ISavesState
{
    public const string PurchasedSuffix = "_isPurchased";
    public const string LevelSuffix = "_currLevel";
    public const string XpSuffix = "_currXp";
    public const string NotEnoughMoney = "NOT ENOUGH MONEY!";
    public const string MaxLevelReached = "MAX LEVEL!";
    public const float ShakeRange = 0.075f;

    /// <summary>Experience a finished cube gives its tile.</summary>
    public const float XpPerCube = 1f;

    public string tileType = "";
    public float purchasePrice;
    public int currentLevel = 1;
    public int isPurchased;
    public bool isLevelBased;
    public bool isIncremental;
    public float incrementalModifier;
    public float upCostModifier = 1f;
    public float incomeModifier = 1f;
    public float nextXpModifier = 1f;
    public float baseModifier;
    public float currentXp;
    public float currentCost;
    public float currentIncome;
    public float nextLevelXp;
    public float maxLevel;
    public ClickerControl? clickerControl;
    public SettingsControl? settingsControl;
    public GameObject? unlockCanvas;
    public GameObject? clickerCanvas;
    public GameObject? levelHUD;
    public Image? xpSlider;
    public GameObject? upgradeBtn;
    public Text? levelText;
    public Text? purchasePriceText;
    public Text? upgradeCostText;
    public Text? tileNameText;

    /// <summary>Where the money label of a finished cube faces: the camera's pitch and turn.</summary>
    public Vector3 moneyTextRotation = new(50f, 0f, 0f);

    /// <summary>Raised after a successful unlock or upgrade (the crowd and the effects listen).</summary>
    public event Action<ClickerTile>? Changed;

    /// <summary>Raised when a finished cube has paid, with where it stood.</summary>
    public event Action<ClickerTile, Vector3>? Paid;

    private GameControl? game;
    private UIControl? ui;
    private AudioControl? audio;

    // Under the mode's own keys, next to the shop's.
    public string PurchasedKey => GameModes.Key(tileType + PurchasedSuffix);

    public string LevelKey => GameModes.Key(tileType + LevelSuffix);

    public string XpKey => GameModes.Key(tileType + XpSuffix);

    protected override void Start() => LoadData();

    public void LoadData()
    {
        var shell = GameSingleton.Shell;
        settingsControl = shell.Controls;
        game = shell.Game;
        ui = shell.Ui;
        audio = shell.Audio;
        clickerControl = ClickerControl.Find();
        isPurchased = PrefsStore.GetInt(PurchasedKey, isPurchased);
        currentLevel = PrefsStore.GetInt(LevelKey, currentLevel);
        currentXp = PrefsStore.GetFloat(XpKey, currentXp);
        SetVariables();
        SetTexts();
    }

    protected override void Update()
    {
        if (GameSingleton.isGameClosed) SaveData();
        if (xpSlider != null)
        {
            if (AtMaxLevel()) xpSlider.FillAmount = 1f;
            else if (nextLevelXp > 0f) xpSlider.FillAmount += (currentXp / nextLevelXp - xpSlider.FillAmount) * 0.125f;
        }
        CheckUIs();
    }

    public void SaveData()
    {
        SaveState();
        PrefsStore.Save();
    }

    /// <summary>At a checkpoint the tile is written with the money of the same frame.</summary>
    public void SaveState()
    {
        PrefsStore.SetInt(PurchasedKey, isPurchased);
        PrefsStore.SetInt(LevelKey, currentLevel);
        PrefsStore.SetFloat(XpKey, currentXp);
    }

    public void CheckUIs()
    {
        if (isPurchased < 1)
        {
            unlockCanvas?.SetActive(true);
            clickerCanvas?.SetActive(false);
            return;
        }
        // A tile bought in an earlier session never ran Unlock: its purchase board goes here.
        unlockCanvas?.SetActive(false);
        clickerCanvas?.SetActive(true);
        if (isLevelBased)
        {
            levelHUD?.SetActive(AtMaxLevel() || currentXp < nextLevelXp);
            upgradeBtn?.SetActive(CanUpgrade());
        }
        else
        {
            levelHUD?.SetActive(true);
            upgradeBtn?.SetActive(true);
        }
    }

    public bool CanUpgrade()
    {
        if (maxLevel <= currentLevel) return false;
        return !isLevelBased || currentXp >= nextLevelXp;
    }

    public bool AtMaxLevel() => maxLevel <= currentLevel;

    public void SetVariables()
    {
        baseModifier = purchasePrice * 0.001f;
        var table = clickerControl?.xpCostIncome ?? Array.Empty<Vector3>();
        if (table.Length == 0)
        {
            DevLog.Error("ClickerTile " + tileType + ": the manager has no level table");
            maxLevel = currentLevel;
            return;
        }
        if (!isIncremental)
        {
            maxLevel = table.Length;
            // A stored level outside the table (an old save, a shorter table) reads the nearest row.
            var r = table[Math.Clamp(currentLevel, 1, table.Length) - 1];
            nextLevelXp = r.X * nextXpModifier;
            currentCost = baseModifier * 10f * r.Y * upCostModifier;
            currentIncome = baseModifier * r.Z * incomeModifier;
            return;
        }
        maxLevel = 1000f;
        // As authored: the modifiers are not stored, so each call grows them again.
        float m = incrementalModifier * currentLevel;
        incomeModifier += m;
        nextXpModifier += m;
        upCostModifier += m;
        var first = table[0];
        nextLevelXp = nextXpModifier * first.X;
        currentCost = upCostModifier * first.Y;
        currentIncome = incomeModifier * first.Z;
    }

    public void SetTexts()
    {
        bool max = AtMaxLevel();
        if (levelText != null) levelText.Value = max ? "MAX" : "Level " + ClickerControl.Decimal(currentLevel);
        if (purchasePriceText != null) purchasePriceText.Value = VarnelTools.CrunchNumbers(purchasePrice) + "$";
        if (upgradeCostText != null) upgradeCostText.Value = max ? "MAX" : VarnelTools.CrunchNumbers(currentCost) + "$";
        if (tileNameText != null) tileNameText.Value = tileType;
    }

    public void Upgrade()
    {
        // Past the last row there is nothing to buy: refuse before any money moves.
        if (AtMaxLevel())
        {
            Refuse(MaxLevelReached);
            return;
        }
        if (Money < currentCost)
        {
            Refuse(NotEnoughMoney);
            return;
        }
        Telemetry("upgrade");
        Spend(currentCost);
        currentXp = 0f;
        currentLevel += 1;
        settingsControl?.ShakeCamera(0f, ShakeRange);
        ui?.Feedbacks(audio?.unlock, settingsControl?.subtle);
        SetVariables();
        SetTexts();
        // A paid level goes to disk with the money it cost: a crash never takes back what was bought.
        PrefsStore.RequestCheckpoint();
        Changed?.Invoke(this);
    }

    public void Unlock()
    {
        if (Money < purchasePrice)
        {
            Refuse(NotEnoughMoney);
            return;
        }
        Telemetry("unlock");
        Spend(purchasePrice);
        settingsControl?.ShakeCamera(0f, ShakeRange);
        ui?.Feedbacks(audio?.unlock, settingsControl?.subtle);
        isPurchased = 1;
        unlockCanvas?.SetActive(false);
        SetVariables();
        PrefsStore.RequestCheckpoint();
        Changed?.Invoke(this);
    }

    /// <summary>A cube of this tile was finished at <paramref name="at"/>: the level's income is paid and a point of experience gained.</summary>
    public void CubeMined(Vector3 at)
    {
        if (isPurchased < 1) return;
        if (game != null) game.playerMoney += currentIncome;
        currentXp += XpPerCube;
        clickerControl?.SpawnMoneyText(at + new Vector3(0f, 1.2f, 0f), moneyTextRotation, 8f, ClickerControl.Amount(currentIncome));
        Paid?.Invoke(this, at);
    }

    private double Money => game?.playerMoney ?? 0.0;

    private void Spend(float amount)
    {
        if (game != null) game.playerMoney -= amount;
    }

    private void Refuse(string message)
    {
        ui?.Communicate(message, new Color(1f, 0f, 0f, 1f));
        ui?.Feedbacks(audio?.errorSFX, settingsControl?.errorClip);
        settingsControl?.ShakeCamera(0f, ShakeRange);
    }

    private void Telemetry(string status)
        => settingsControl?.CustomTelemetry(status, tileType, ClickerControl.Decimal(currentLevel), PrefsStore.GetFloat(DebugControl.GameTimeKey, 0f));
}
