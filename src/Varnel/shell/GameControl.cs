using Varnel.Debugging;
using Varnel.Presentation;
using Varnel.Progression;

namespace Varnel.Shell;

/// <summary>
/// The spine of the game: on creation it wires the shell controllers and runs the whole start-up
/// in a fixed order (later steps read what earlier ones set); every frame it watches for the first
/// input, saves and shows the money and advances the level time.
/// </summary>
public sealed class GameControl : Component, ISavesState
{
    public const string LevelNumberKey = "currentLevelNumber";
    public const string MoneyKey = "PlayerMoney";

    public List<Level> levels = new();
    public int tutorialLevelsCount = 3;
    public int levelIndex;
    public int levelNumber;
    public GameObject? currentLevel;
    public float levelTime;
    public GameObject? mainCam;
    public GameObject? player;
    public bool isGameStarted;
    public bool isGameFinished;
    public Joystick? joystick;
    public UIControl uIControl = null!;
    public SettingsControl settings = null!;
    public LevelControl levelControl = null!;
    public AudioControl audioControl = null!;
    public DebugControl debugControl = null!;
    public RemoteControl remoteControl = null!;
    public double playerMoney;

    protected override void Awake()
    {
        InitializeScripts();
        InitializeLevel();
        // Small scenes (tests, tools) may carry only some controllers; each step skips what is absent.
        uIControl?.InitializeTexts();
        settings?.InitializeSettings();
        audioControl?.InitializeAudio();
        debugControl?.InitializeDebugger();
        remoteControl?.InitializeRemoteControls();
        InitializeAudioSliders();
        settings?.LoadStationAnalytics();
        levelControl?.LoadData();
        uIControl?.InitializeHUD();
        playerMoney = SaveValidation.Money(GameModes.Key(MoneyKey), 0f);
        lastStoredMoney = (float)playerMoney;
    }

    protected override void Update()
    {
        CheckGameStart();
        CheckCurrencies();
        if (!isGameStarted) return;
        levelControl?.UpdateXPBars();
        if (isGameFinished) return;
        levelTime += Time.DeltaTime;
    }

    public void InitializeScripts()
    {
        uIControl = GetComponent<UIControl>()!;
        settings = GetComponent<SettingsControl>()!;
        levelControl = GetComponent<LevelControl>()!;
        audioControl = GetComponentInChildren<AudioControl>()!;
        debugControl = GetComponentInChildren<DebugControl>(true)!;
        remoteControl = GetComponentInChildren<RemoteControl>(true)!;

        if (settings != null)
        {
            settings.uIControl = uIControl;
            settings.game = this;
        }
        if (uIControl != null)
        {
            uIControl.settings = settings!;
            uIControl.game = this;
        }
        if (levelControl != null) levelControl.game = this;
        if (audioControl != null) audioControl.uIControl = uIControl!;
        Log("System Event : References Passed");
    }

    public void InitializeLevel()
    {
        levelNumber = PrefsStore.GetInt(GameModes.Key(LevelNumberKey), 1);
        if (levels.Count == 0) return;
        // Level number 1 is element 1: element 0 comes back at every multiple of the count.
        levelIndex = levelNumber % levels.Count;
        // A corrupted negative number would index before the list.
        if (levelIndex < 0) levelIndex += levels.Count;
        var level = levels[levelIndex];
        level.Load();
        currentLevel = level.currentLevel;
        Log("System Event : Level Created");
    }

    /// <summary>Hooked after the stored volumes are in the sliders, so start-up itself fires none of them.</summary>
    public void InitializeAudioSliders()
    {
        if (uIControl == null) return;
        uIControl.sfxSlider?.OnValueChanged.AddListener(_ => audioControl?.SetVolume());
        uIControl.bgmSlider?.OnValueChanged.AddListener(_ => audioControl?.SetVolume());
        uIControl.hapticSlider?.OnValueChanged.AddListener(_ => settings?.HapticVolumeLevel());
    }

    public void CheckGameStart()
    {
        // A pushed gamepad stick is a first input too: a player on a pad has no other.
        bool pad = Input.GamepadConnected && Input.GamepadStick.LengthSquared() > 0.04f;
        if (isGameStarted || !(Input.AnyKey || Input.TouchCount > 0 || pad)) return;
        if (uIControl != null && uIControl.tutorial != null) uIControl.tutorial.SetActive(false);
        isGameStarted = true;
        Log("Game Event : Game Started");
    }

    // Money is shown every frame and changes seldom.
    private NumberText moneyText;
    private float lastStoredMoney = float.NaN;

    public void CheckCurrencies()
    {
        float stored = (float)playerMoney;
        PrefsStore.SetFloat(GameModes.Key(MoneyKey), stored);
        // Money changed hands: this frame is a checkpoint, so what it bought is saved with it.
        if (BitConverter.SingleToInt32Bits(stored) != BitConverter.SingleToInt32Bits(lastStoredMoney)) PrefsStore.RequestCheckpoint();
        lastStoredMoney = stored;
        if (uIControl == null) return;
        var shown = moneyText.Format(stored, static (double v, Span<char> into, out int n) => VarnelTools.TryCrunchNumbers(v, into, out n));
        uIControl.moneyText?.SetChars(shown);
        uIControl.moneyDetailText?.SetChars(shown);
    }

    /// <summary>At a checkpoint the money is written as the frame ends, after every payment in it.</summary>
    public void SaveState() => PrefsStore.SetFloat(GameModes.Key(MoneyKey), (float)playerMoney);

    private void Log(string message) => settings?.CustomDebug(message);

    /// <summary>Level numbers below the tutorial count are tutorial levels (1 and 2 by default).</summary>
    public bool CheckTutorial() => levelNumber < tutorialLevelsCount;
}
