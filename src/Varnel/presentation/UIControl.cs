using System.Collections;
using System.Globalization;
using Varnel.Debugging;
using Varnel.Shell;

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
    public GameObject? joystickPanel;

    // Level panels
    public GameObject? winPanel;
    public GameObject? losePanel;

    // HUD
    public GameObject? upgradePanel;
    public GameObject? communicator;
    public GameObject? achievementCommunicator;
    public GameObject? playerXpInGame;
    public GameObject? playerXpDetail;

    /// <summary>The volume and haptics values the pause panel's sliders show, 0..1.</summary>
    public float bgmValue = 0.5f;
    public float sfxValue = 0.5f;
    public float hapticValue = 0.5f;

    /// <summary>Called with a slider's new value, as a slider's value-changed listener would be.</summary>
    public event Action? VolumesChanged;

    public SettingsControl? settings;
    public GameControl? game;
    public GameObject? winParticles;
    public string localizedLevel = "Level";
    public SequenceQueue? queue;

    /// <summary>The privacy-policy address; only absolute http(s) addresses are opened.</summary>
    public string privacyPolicyUrl = DefaultPrivacyPolicyUrl;

    /// <summary>The money counter's bump, fired when a flying cash icon lands.</summary>
    public UIBump? moneyBump;

    /// <summary>Achievement banners shown so far in this scene, in order (header, subtext).</summary>
    public List<(string header, string subtext)> shownAchievements = new();

    protected override void Start()
    {
        queue ??= new SequenceQueue(this);
    }

    private SequenceQueue Queue => queue ??= new SequenceQueue(this);

    private AudioControl? Audio => GetComponentInChildren<AudioControl>(true)
        ?? GameObject.FindFirstObjectByType<AudioControl>(true);

    public void InitializeTexts()
    {
        localizedLevel = Localize("Level");
        Log("System Event : UI Texts Initialized");
    }

    public void InitializeHUD()
    {
        bool arcade = settings == null || settings.isArcadeIdle;
        levelsPanel?.SetActive(arcade);
        runnerPanel?.SetActive(!arcade);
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

    /// <summary>Bound to level-selector buttons: the pressed button's name is the level number.</summary>
    public void LevelSelect(string buttonName)
    {
        if (!int.TryParse(buttonName, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) n = 0;
        PrefsStore.SetInt("currentLevelNumber", n);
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
        bgmValue = PrefsStore.GetFloat(AudioControl.MusicVolumeKey, 0.5f);
        sfxValue = PrefsStore.GetFloat(AudioControl.EffectsVolumeKey, 0.5f);
        hapticValue = PrefsStore.GetFloat("haptics", 0.5f);
        VolumesChanged?.Invoke();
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
        Log("UI Event : Quality = ");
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
        Time.TimeScale = settings?.startTimeScale ?? 1f;
        Feedbacks(Audio?.buttonSFX, settings?.subtle);
        Log("UI Event : Debugger Closed");
        if (debug == null || debug.uiEnabled) inGamePanel?.SetActive(true);
        debugPanel?.SetActive(false);
    }

    private DebugControl? DebugPanel => GameObject.FindFirstObjectByType<DebugControl>(true);

    /// <summary>Queues the achievement's banner, at most once per installation.</summary>
    public void Achievement(string header, string subtext, int achievementID)
    {
        string key = header + subtext + achievementID.ToString(CultureInfo.InvariantCulture);
        if (PrefsStore.GetInt(key, 0) > 0) return;
        PrefsStore.SetInt(key, 1);
        PrefsStore.Save();
        Queue.Enqueue(() => FireAchievement(header, subtext));
        Queue.Enqueue(() => WaitScaled(0.5f));
    }

    private static IEnumerator WaitScaled(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    public IEnumerator FireAchievement(string header, string subtext)
    {
        GameObject? banner = null;
        if (achievementCommunicator != null)
        {
            banner = EngineObject.Instantiate(achievementCommunicator, achievementCommunicator.Transform.Parent);
            banner.Name = header;
            banner.SetActive(true);
        }
        shownAchievements.Add((header, subtext));
        Feedbacks(Audio?.achievement, settings?.subtle);
        Log("Game Event : Achievement Communicator Created = Message = " + header + "/" + subtext);
        yield return new WaitForSeconds(5f);
        if (banner != null) EngineObject.Destroy(banner);
    }

    // The game ships in English only; the lookup keeps the term as its own text.
    private static string Localize(string term) => term;

    private void Log(string message)
    {
        if (settings != null) settings.CustomDebug(message);
        else DevLog.Info(message);
    }

    // Widgets the shell fills and hooks at start-up.
    public Text? moneyText;
    public Text? moneyDetailText;
    public Text? qualityText;
    public Slider? bgmSlider;
    public Slider? sfxSlider;
    public Slider? hapticSlider;
    public Button? buttonPrefab;
}
