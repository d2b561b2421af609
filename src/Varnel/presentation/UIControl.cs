using System.Collections;
using System.Globalization;
using Varnel.Control;
using Varnel.Debugging;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Presentation;

/// <summary>
/// The screen layer: panels, the HUD widgets other components fill, the pop-ups, the flying cash
/// icon, the close-up toggle, the fade and the screen buttons; and the common feedback call.
/// </summary>
public sealed class UIControl : Component
{
    /// <summary>Where the privacy policy lives; a build setting, overridable by the content.</summary>
    public const string DefaultPrivacyPolicyUrl = "https://varnel.example.com/privacy";

    // Panels
    public GameObject? tutorial;
    public GameObject? pausePanel;
    public GameObject? inGamePanel;
    public GameObject? debugPanel;
    public GameObject? levelsPanel;
    public GameObject? runnerPanel;
    public GameObject? ballsPanel;
    public GameObject? paintPanel;
    public GameObject? joystickPanel;

    // Level texts
    public Text[] levelVariables = Array.Empty<Text>();

    /// <summary>Labels that name the loaded shop ("Shop 2"): the level tag beside the player's level circle must not read as a second level.</summary>
    public Text[] shopNameTexts = Array.Empty<Text>();

    // UI elements
    public Text? qualityText;
    public Slider? bgmSlider;
    public Slider? sfxSlider;
    public Slider? hapticSlider;

    // Level panels
    public GameObject? winPanel;
    public GameObject? losePanel;
    public Button? buttonPrefab;

    // HUD
    public Text? moneyText;
    public Text? moneyDetailText;
    public Text? gemText;
    public Text? colorCounterText;
    public GameObject? upgradePanel;
    public GameObject? communicator;
    public GameObject? achievementCommunicator;
    public GameObject? collectiblePrefab;
    public RectTransform? moneyUIImage;
    public Animator? fadePanel;

    // Player XP
    public Text? levelValueHUD;
    public Text? levelValueDetail;
    public Text? levelTitle;
    public Text? playerXpValueHUD;
    public Text? playerXpValueDetail;
    public Slider? playerXPBarHUD;
    public Slider? playerXPBarDetail;
    public GameObject? playerXpInGame;
    public GameObject? playerXpDetail;

    // Sprites
    public Sprite[] collectibleSprites = Array.Empty<Sprite>();

    public SettingsControl? settings;
    public GameControl? game;
    public GameObject? winParticles;
    public string localizedLevel = "Level";
    public SequenceQueue? queue;
    public Slider? completeSlider;

    /// <summary>The privacy-policy address; only absolute http(s) addresses are opened.</summary>
    public string privacyPolicyUrl = DefaultPrivacyPolicyUrl;

    /// <summary>The money counter's bump, fired when a flying cash icon lands.</summary>
    public UIBump? moneyBump;

    /// <summary>Achievement banners shown so far in this scene, in order (header, subtext).</summary>
    public List<(string header, string subtext)> shownAchievements = new();

    protected override void Start()
    {
        queue ??= new SequenceQueue(this);
        QueueUnseenFromEarlierRuns();
        // The start-up runs before the cameras are enabled; the effect is found once they are.
        if (winParticles == null)
        {
            winParticles = MainCameraEffect();
            if (winParticles != null) winParticles.SetActive(false);
        }
    }

    private static GameObject? MainCameraEffect()
    {
        var cam = Camera.Main;
        return cam != null && cam.Transform.ChildCount > 0 ? cam.Transform.GetChild(0).GameObject : null;
    }

    private SequenceQueue Queue => queue ??= new SequenceQueue(this);

    private AudioControl? Audio => GetComponentInChildren<AudioControl>(true)
        ?? GameObject.FindFirstObjectByType<AudioControl>(true);

    public void InitializeTexts()
    {
        localizedLevel = Localization.Lookup("Level");
        winParticles = MainCameraEffect();
        if (winParticles != null) winParticles.SetActive(false);
        string level = localizedLevel + " " + (game != null ? game.levelNumber : 0).ToString(CultureInfo.InvariantCulture);
        foreach (var label in levelVariables)
        {
            if (label != null) label.Value = level;
        }
        string shop = game != null && game.levelIndex >= 0 && game.levelIndex < game.levels.Count && game.levels[game.levelIndex].levelName.Length > 0
            ? game.levels[game.levelIndex].levelName
            : level;
        foreach (var label in shopNameTexts)
        {
            if (label != null) label.Value = shop;
        }
        Log("System Event : UI Texts Initialized");
    }

    /// <summary>Shows the loaded mode's HUD panel and hides every other mode's.</summary>
    public void InitializeHUD()
    {
        var shown = GameModes.Current.HudPanel?.Invoke(this);
        foreach (var mode in GameModes.All)
        {
            var panel = mode.HudPanel?.Invoke(this);
            if (panel != null && panel != shown) panel.SetActive(false);
        }
        shown?.SetActive(true);
    }

    /// <summary>The common feedback of a player action: an effect sound and a haptic clip.</summary>
    public void Feedbacks(AudioClip? clip, HapticClip? haptic)
    {
        Audio?.PlaySFX(clip);
        settings?.HapticsPlayClip(haptic);
    }

    public void Win()
    {
        if (game != null) game.isGameFinished = true;
        winPanel?.SetActive(true);
        if (winParticles != null) winParticles.SetActive(true);
        inGamePanel?.SetActive(false);
        Feedbacks(Audio?.winSFX, settings?.winHaptic);
        Log("Game Event : Level Win, Time = " + LevelTime());
    }

    public void Lose()
    {
        if (game != null) game.isGameFinished = true;
        losePanel?.SetActive(true);
        inGamePanel?.SetActive(false);
        Feedbacks(Audio?.loseSFX, settings?.loseHaptic);
        Log("Game Event : Level Lose, Time = " + LevelTime());
    }

    private string LevelTime() => (game?.levelTime ?? 0f).ToString(CultureInfo.InvariantCulture);

    public void Restart() => settings?.AnalyticsTracker("lose");

    public void NextLevel() => settings?.AnalyticsTracker("win");

    /// <summary>Bound to level-selector buttons: the selected button's name is the level number.</summary>
    public void LevelSelect() => LevelSelect(EventSystem.CurrentOrNull?.CurrentSelectedGameObject?.Name ?? "");

    /// <summary>Chooses the level named by <paramref name="buttonName"/>; a name that is not a number chooses level 0.</summary>
    public void LevelSelect(string buttonName)
    {
        if (!int.TryParse(buttonName, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) n = 0;
        PrefsStore.SetInt(GameModes.Key(GameControl.LevelNumberKey), n);
        settings?.SelectLevel(n);
        Log("Game Event : Level Selected = Level " + n.ToString(CultureInfo.InvariantCulture));
        Feedbacks(Audio?.buttonSFX, settings?.subtle);
    }

    /// <summary>Pause is keyed on the HUD: pressing while the HUD is hidden resumes.</summary>
    public void TogglePausePanel(GameObject panel)
    {
        bool pausing = inGamePanel != null && inGamePanel.ActiveInHierarchy;
        inGamePanel?.SetActive(!pausing);
        panel.SetActive(pausing);
        if (pausing)
        {
            Time.TimeScale = 0f;
            Log("Game Event : Game Paused");
        }
        else
        {
            Time.TimeScale = settings?.startTimeScale ?? 1f;
            Log("Game Event : Game Resumed");
        }
        // The stored values go back onto the sliders, whose listeners apply and store them again.
        // All three are read first: the first listener stores both volumes and would overwrite the second.
        float bgm = PrefsStore.GetFloat(AudioControl.MusicVolumeKey, 0.5f);
        float sfx = PrefsStore.GetFloat(AudioControl.EffectsVolumeKey, 0.5f);
        float haptic = PrefsStore.GetFloat(SettingsControl.HapticsKey, 0.5f);
        if (bgmSlider != null) bgmSlider.Value = bgm;
        if (sfxSlider != null) sfxSlider.Value = sfx;
        if (hapticSlider != null) hapticSlider.Value = haptic;
        Feedbacks(Audio?.buttonSFX, settings?.subtle);
    }

    public void PrivacyPolicy()
    {
        // Only a well-formed web address goes to the system opener; anything else is refused.
        if (Uri.TryCreate(privacyPolicyUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
        {
            Runtime.Current.Services.Application.OpenUrl(uri.AbsoluteUri);
        }
        else
        {
            DevLog.Error("Privacy policy address is not a web address: " + privacyPolicyUrl);
        }
        Log("UI Event : Privacy Policy Opened");
        Feedbacks(Audio?.buttonSFX, settings?.subtle);
    }

    public void ToggleQuality()
    {
        settings?.ToggleGraphicsQuality();
        Feedbacks(Audio?.buttonSFX, settings?.subtle);
        Log("UI Event : Quality = " + (qualityText?.Value ?? ""));
    }

    public void OpenDebugger()
    {
        var debug = DebugPanel;
        if (debug != null) debug.debuggerActive = true;
        Time.TimeScale = 0f;
        Feedbacks(Audio?.buttonSFX, settings?.subtle);
        Log("UI Event : Debugger Opened");
        pausePanel?.SetActive(false);
        debugPanel?.SetActive(true);
    }

    public void ReturnToGame()
    {
        var debug = DebugPanel;
        if (debug != null) debug.debuggerActive = false;
        Time.TimeScale = debug?.timeScaleSlider != null ? debug.timeScaleSlider.Value : settings?.startTimeScale ?? 1f;
        Feedbacks(Audio?.buttonSFX, settings?.subtle);
        Log("UI Event : Debugger Closed");
        if (debug == null || debug.uiEnabled) inGamePanel?.SetActive(true);
        debugPanel?.SetActive(false);
    }

    private DebugControl? DebugPanel => GameObject.FindFirstObjectByType<DebugControl>(true);

    /// <summary>The short message pop-up; it removes itself after its own duration.</summary>
    public void Communicate(string message, Color colour)
    {
        if (communicator == null) return;
        var popup = EngineObject.InstantiatePooled(communicator, communicator.Transform.Parent);
        popup.SetActive(true);
        var comm = popup.GetComponent<UICommunicator>();
        if (comm?.message != null)
        {
            comm.message.Value = message;
            comm.message.Color = colour;
        }
        if (Logging) Log("Game Event : Communicator Created = Message = " + message);
    }

    /// <summary>Queues the achievement's banner, at most once per installation.</summary>
    // The store key of each achievement asked about: the check runs on every sale, mostly for one already earned.
    private readonly Dictionary<int, (string Header, string Subtext, string Key)> achievementKeys = new();

    private string AchievementKey(string header, string subtext, int achievementID)
    {
        if (achievementKeys.TryGetValue(achievementID, out var k) && k.Header == header && k.Subtext == subtext) return k.Key;
        string key = header + subtext + achievementID.ToString(CultureInfo.InvariantCulture);
        achievementKeys[achievementID] = (header, subtext, key);
        return key;
    }

    public void Achievement(string header, string subtext, int achievementID)
    {
        string key = AchievementKey(header, subtext, achievementID);
        if (PrefsStore.GetInt(key, 0) > 0) return;
        PrefsStore.SetInt(key, 1);
        var unseen = UnseenAchievements.Read();
        unseen.Add(new UnseenAchievements.Entry(header, subtext, achievementID));
        UnseenAchievements.Write(unseen);
        PrefsStore.Save();
        QueueBanner(key, header, subtext);
    }

    private void QueueBanner(string key, string header, string subtext)
    {
        unshownAchievements.Add(key);
        Queue.Enqueue(() => ShowWhenClear(key, header, subtext));
        Queue.Enqueue(() => WaitScaled(0.5f));
    }

    // Banners earned but never on screen (the game quit or the level changed first) come at the next start.
    private void QueueUnseenFromEarlierRuns()
    {
        foreach (var e in UnseenAchievements.Read())
        {
            string key = e.Key;
            if (!unshownAchievements.Contains(key)) QueueBanner(key, e.Header, e.Subtext);
        }
    }

    /// <summary>Whether the win or lose card is up: banners wait rather than cover its top.</summary>
    public bool EndPanelOpen => (winPanel != null && winPanel.ActiveInHierarchy) || (losePanel != null && losePanel.ActiveInHierarchy);

    // Queued banners not yet on screen, by their saved key.
    private readonly List<string> unshownAchievements = new();

    private IEnumerator ShowWhenClear(string key, string header, string subtext)
    {
        if (EndPanelOpen) yield return new WaitWhile(() => EndPanelOpen);
        unshownAchievements.Remove(key);
        var unseen = UnseenAchievements.Read();
        if (unseen.RemoveAll(e => e.Key == key) > 0)
        {
            UnseenAchievements.Write(unseen);
            PrefsStore.Save();
        }
        yield return FireAchievement(header, subtext);
    }

    private static IEnumerator WaitScaled(float seconds)
    {
        yield return WaitForSeconds.Of(seconds);
    }

    public IEnumerator FireAchievement(string header, string subtext)
    {
        GameObject? banner = null;
        if (achievementCommunicator != null)
        {
            banner = EngineObject.InstantiatePooled(achievementCommunicator, achievementCommunicator.Transform.Parent);
            banner.Name = header;
            banner.SetActive(true);
        }
        shownAchievements.Add((header, subtext));
        Feedbacks(Audio?.achievement, settings?.subtle);
        var slots = banner?.GetComponent<AchievementCommunicator>();
        if (slots != null)
        {
            if (slots.subText != null) slots.subText.Value = subtext;
            if (slots.header != null) slots.header.Value = header;
        }
        if (Logging) Log("Game Event : Achievement Communicator Created = Message = " + header + "/" + subtext);
        // Five seconds on screen; if the win or lose card comes up meanwhile, the banner steps aside until it goes.
        float shown = 0f;
        while (shown < 5f)
        {
            yield return null;
            if (banner == null) yield break;
            bool clear = !EndPanelOpen;
            if (banner.ActiveSelf != clear) banner.SetActive(clear);
            if (clear) shown += Time.DeltaTime;
        }
        if (banner != null) EngineObject.Destroy(banner);
    }

    /// <summary>A cash icon flies from a world position to the money icon; only a picture, the caller counts the money.</summary>
    public IEnumerator UIMoneySpawner(Vector3 worldPos, int index)
    {
        // Every collected bundle flies: finished flights wait here for the next one instead of being made anew.
        var flight = idleFlights.Count > 0 ? idleFlights.Pop() : new Flight(this);
        flight.Begin(worldPos, index);
        return flight;
    }

    private readonly Stack<Flight> idleFlights = new();

    /// <summary>One icon's flight: a frame's wait, then the icon appears where the cash was and closes in on the counter.</summary>
    private sealed class Flight(UIControl ui) : IEnumerator
    {
        private Vector3 worldPos;
        private int index;
        private int step;
        private GameObject? icon;
        private RectTransform? rect;
        private float timer;

        public object? Current => null;

        public void Begin(Vector3 at, int iconIndex)
        {
            worldPos = at;
            index = iconIndex;
            step = 0;
            timer = 0f;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    return true;
                case 1:
                    if (ui.collectiblePrefab == null || ui.inGamePanel == null || ui.moneyUIImage == null) return Finish();
                    var cam = Camera.Main;
                    var projected = cam != null ? cam.WorldToScreenPoint(worldPos) : worldPos;
                    icon = EngineObject.InstantiatePooled(ui.collectiblePrefab, ui.inGamePanel.Transform);
                    icon.SetActive(true);
                    var image = icon.GetComponentInChildren<Image>(true);
                    if (image != null && index >= 0 && index < ui.collectibleSprites.Length) image.Sprite = ui.collectibleSprites[index];
                    rect = UIElement.RectOf(icon);
                    rect.Position = new Vector2(projected.X, projected.Y);
                    icon.Transform.LocalScale = Vector3.Zero;
                    step = 2;
                    goto case 2;
                case 2:
                    if (icon!.IsDestroyed || ui.moneyUIImage!.IsDestroyed) return Finish();
                    timer += Time.DeltaTime * 75f;
                    var target = ui.moneyUIImage.Position;
                    rect!.Position = MoveTowards(rect.Position, target, timer);
                    var s = icon.Transform.LocalScale;
                    icon.Transform.LocalScale = s + (Vector3.One - s) * Mathf.Clamp01(Time.DeltaTime * 15f);
                    if (Vector2.Distance(rect.Position, target) < 0.3f)
                    {
                        EngineObject.Destroy(icon);
                        ui.moneyBump?.SetTrigger("add");
                        return Finish();
                    }
                    return true;
                default:
                    return false;
            }
        }

        private bool Finish()
        {
            step = 3;
            icon = null;
            rect = null;
            ui.idleFlights.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len == 0f ? to : from + d / len * maxStep;
    }

    /// <summary>Bound to the close-up button: swaps between the follow camera and the player's close-up anchor.</summary>
    private float fovBeforeCloseUp;

    public void TogglePlayerCam() => StartCoroutine(ToggleTarget());

    public IEnumerator ToggleTarget()
    {
        var playerObj = game?.player ?? GameObject.FindWithTag(Tags.Player);
        var player = playerObj?.GetComponent<PlayerLogic>();
        if (playerObj == null || player == null || player.playerCloseCam == null) yield break;
        var follower = Camera.Main?.Transform.Parent?.GameObject.GetComponent<CameraFollower>();
        if (follower == null) yield break;
        bool wasClose = follower.staticCam;
        follower.staticCam = !wasClose;
        var joystick = playerObj.GetComponent<JoystickControl>() ?? GameObject.FindFirstObjectByType<JoystickControl>();
        if (wasClose)
        {
            if (joystick != null) joystick.canMove = true;
            follower.target = playerObj.Transform;
            follower.lookAtTarget = playerObj.Transform;
            // Back to the level's own framing; 70 only when the close-up began before any was known.
            follower.cameraFoV = fovBeforeCloseUp > 0f ? fovBeforeCloseUp : 70f;
            playerXpInGame?.SetActive(true);
            playerXpDetail?.SetActive(false);
            yield return WaitForSecondsRealtime.Of(2f);
            follower.lerpSpeed = 1f;
        }
        else
        {
            if (joystick != null) joystick.canMove = false;
            follower.lerpSpeed = 0.125f;
            fovBeforeCloseUp = follower.cameraFoV;
            follower.target = player.playerCloseCam;
            follower.cameraFoV = 45f;
            follower.lookAtTarget = playerObj.Transform;
            playerXpInGame?.SetActive(false);
            playerXpDetail?.SetActive(true);
            yield return null;
        }
    }

    /// <summary>A timed sequence for content events: cover the screen, then uncover it.</summary>
    public IEnumerator FadeScene()
    {
        fadePanel?.SetTrigger("FadeIn");
        yield return WaitForSeconds.Of(1.25f);
        fadePanel?.SetTrigger("FadeOut");
    }

    // Whether a log line would be written anywhere, so lines of frequent events are only made then.
    private bool Logging => settings is not { } s || s.debugEnabled;

    private void Log(string message)
    {
        if (settings != null) settings.CustomDebug(message);
        else DevLog.Info(message);
    }
}

