/*
 * Holds the authored settings and carries out the actions that other shell code asks for.
 * GameControl.Awake passes the references in, picks the level, then calls InitializeSettings and
 * later LoadStationAnalytics; that order matters because the start-up code reads game.levelNumber.
 * Level results go through AnalyticsTracker, which reports them, stores progress and reloads the
 * scene. Mode and level changes request a checkpoint before loading. Progress kept per mode uses
 * GameModes.Key, while station level and haptics use bare keys shared by all modes.
 */
using System.Collections;
using System.Globalization;
using Varnel.Control;
using Varnel.Platform.Services;
using Varnel.Presentation;
using Varnel.Progression;

namespace Varnel.Shell;

/// <summary>
/// The game's authored settings and the services every subsystem uses: the event log, the
/// analytics events, the level flow, control-scheme set-up, graphics quality, haptics and the
/// delayed camera shake.
/// </summary>
public sealed class SettingsControl : Component
{
    public const string StationLevelKey = "marlow_stations";
    public const string UnlockedLevelKey = "unlockedLevel";
    public const string HapticsKey = "haptics";
    public const string LogPrefix = "<color=#ff9900><b>[Varnel] ";
    public const string LogSuffix = "</b></color>";

    // Game info
    public string appleStoreID = "";
    /// <summary>
    /// When true, "start" sends no progression event for the level; station progress is reported
    /// through StationAnalytics instead.
    /// </summary>
    public bool isArcadeIdle = true;
    public bool debugEnabled;
    /// <summary>
    /// The authored value is only the fallback: LoadStationAnalytics replaces it with the stored
    /// one if there is one.
    /// </summary>
    public int stationLevel = 1;

    // Settings
    public int frameRate = 60;
    public float startTimeScale = 1f;
    /// <summary>
    /// Sets how many buttons the level selector gets. It is independent of GameControl.levels,
    /// whose entries repeat when the level number passes their count.
    /// </summary>
    public int totalLevelCount = 30;

    // Control type
    public bool joystick;
    public bool dragDrop;
    public bool swerve;
    public bool desktop;

    // Drag and drop
    public float dragDropYOffset;
    public int draggableLayer;
    public int groundLayer;

    // Swerve
    public bool planeSwerve;
    public float swerveSideways;
    public float swerveForward;
    public float clampValue;

    // Audio and haptics
    public bool audioEnabled;
    /// <summary>
    /// Gates HapticsPlayOnce and HapticsPlayContinuous only.
    /// </summary>
    public bool haptics;

    // Haptic clips
    public HapticClip? subtle;
    public HapticClip? winHaptic;
    public HapticClip? loseHaptic;
    public HapticClip? errorClip;

    /// <summary>
    /// Starts at its authored value in each scene, while GraphicsQuality.Level carries the
    /// session's choice; InitializeSettings reconciles the two.
    /// </summary>
    public bool highQuality = true;
    public bool isRatingShown;
    public UIControl uIControl = null!;
    public GameControl game = null!;
    public AdsControl? adControl;
    public JoystickControl? joystickControl;
    public DragDropControl? dragDropControl;
    public SwerveControl? swerveControl;
    public CameraShakeReciever? shakeReciever;
    public PostProcessLayer? ppLayer;
    public PostProcessVolume? ppVolume;

    /// <summary>Height each logged line adds to the debug panel's log text, so its scroll area keeps pace.</summary>
    public const float LogLineHeight = 75f;

    /// <summary>Lines the debug panel's log keeps; older ones go, so a long session does not grow the text without end.</summary>
    public const int MaxLogLines = 200;

    private static bool IsIPhone => Runtime.Current.Services.Application.Platform == "IPhonePlayer";

    // Event log

    /// <summary>The game's event log; silent unless <see cref="debugEnabled"/>.</summary>
    public void CustomDebug(string message)
    {
        // With debugging off nothing is written to the developer log or the panel. With it on, the
        // developer log gets the message even when there is no panel.
        if (!debugEnabled) return;
        DevLog.Info(LogPrefix + message + LogSuffix);
        var log = game != null && game.debugControl != null ? game.debugControl.logsText : null;
        if (log == null) return;
        log.Value += "\n";
        log.Value += message;
        string text = log.Value;
        int lines = text.AsSpan().Count('\n');
        if (lines > MaxLogLines)
        {
            // Each line starts with its break: cut just before the break of the oldest line kept.
            int cut = -1;
            // With 201 lines the loop runs twice and stops at the second break, so one line goes
            // and 200 stay. Each message should be a single line, as breaks inside it are counted
            // too.
            for (int i = 0; i <= lines - MaxLogLines; i++) cut = text.IndexOf('\n', cut + 1);
            log.Value = text[cut..];
            return;
        }
        // Reached only while the text is still growing. Once lines are trimmed the count stays
        // level, so the height must too.
        var rect = log.RectTransform;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, rect.SizeDelta.Y + LogLineHeight);
    }

    // Start-up

    public void InitializeSettings()
    {
        Runtime.Current.TargetFrameRate = frameRate;
        Time.TimeScale = startTimeScale;
        // game must be set already; GameControl.InitializeScripts does that before this runs.
        game.mainCam = GameObject.FindWithTag(Tags.MainCamera);
        ppVolume = game.mainCam?.GetComponent<PostProcessVolume>();
        ppLayer = game.mainCam?.GetComponent<PostProcessLayer>();
        shakeReciever = GameObject.FindFirstObjectByType<CameraShakeReciever>();
        adControl = GetComponentInChildren<AdsControl>();
        game.player = GameObject.FindWithTag(Tags.Player);
        // Must come before PopulateLevels: it raises the stored unlocked level to the current one,
        // and the buttons are locked by that value.
        AnalyticsTracker("start");
        if (uIControl != null && uIControl.buttonPrefab != null) PopulateLevels();
        // The session's quality survives a level change, and the stored haptics level applies from
        // start-up, not only once the pause panel has shown it.
        if (GraphicsQuality.Level == QualityLevel.Low && highQuality) ToggleGraphicsQuality();
        HapticsPlayer.OutputLevel = PrefsStore.GetFloat(HapticsKey, 0.5f);
        // Set before GameControl hooks the slider, so this does not call HapticVolumeLevel and
        // write the value back.
        if (uIControl != null && uIControl.hapticSlider != null) uIControl.hapticSlider.Value = HapticsPlayer.OutputLevel;
        CustomDebug("System Event : Initialized Settings");
    }

    public void LoadStationAnalytics() => stationLevel = PrefsStore.GetInt(StationLevelKey, stationLevel);

    // Level flow and progression events

    public void AnalyticsTracker(string message)
    {
        string unlockedKey = GameModes.Key(UnlockedLevelKey);
        // The unlocked level only rises: with 5 stored, replaying level 3 leaves 5. On "win" this
        // still sees the level just played, so the next one is unlocked by the "start" of the
        // reloaded scene.
        if (game.levelNumber > PrefsStore.GetInt(unlockedKey, 1)) PrefsStore.SetInt(unlockedKey, game.levelNumber);
        switch (message)
        {
            case "start":
                // On an iPhone the client is initialised from the answer handlers, once the player
                // has replied to the tracking request; elsewhere it is initialised right away.
                if (IsIPhone) AnalyticsClient.RequestTrackingAuthorization(OnTrackingAnswer);
                else AnalyticsClient.Initialize();
                if (isArcadeIdle)
                {
                    CustomDebug("Analytics Event : Game Started");
                    // Both "start" paths return here instead of breaking. Falling through to
                    // ReloadScene would reload without end, since each new scene sends "start"
                    // again.
                    return;
                }
                AnalyticsClient.ProgressionEvent(ProgressionStatus.Start, LevelText(), LevelTimeText());
                CustomDebug("Analytics Event : Level Started");
                return;
            case "lose":
                AnalyticsClient.ProgressionEvent(ProgressionStatus.Fail, LevelText(), LevelTimeText());
                CustomDebug("Analytics Event : Level Lose");
                break;
            case "win":
                AnalyticsClient.ProgressionEvent(ProgressionStatus.Complete, LevelText(), LevelTimeText());
                // Raised after the event, so winning level 4 reports "Level 4" and stores 5, which
                // GameControl.InitializeLevel reads after the reload.
                game.levelNumber += 1;
                PrefsStore.SetInt(GameModes.Key(GameControl.LevelNumberKey), game.levelNumber);
                PrefsStore.Save();
                CustomDebug("Analytics Event : Level Win");
                break;
        }
        // Reached after "lose" and "win", and also for a message that matches no case.
        ReloadScene();
    }

    private string LevelText() => "Level " + game.levelNumber.ToString(CultureInfo.InvariantCulture);

    private string LevelTimeText() => WholeSeconds(game.levelTime);

    /// <summary>
    /// Halves round away from zero, so 2.5 seconds is reported as "3". The invariant culture keeps
    /// the text the same in every language.
    /// </summary>
    private static string WholeSeconds(float seconds) => MathF.Round(seconds, MidpointRounding.AwayFromZero).ToString("F0", CultureInfo.InvariantCulture);

    private static void ReloadScene()
    {
        // XP, stats and purchases are written only while the game is closed; without this the load drops them.
        GameSingleton.SaveBeforeLoad();
        SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex);
    }

    public void SelectLevel(int levelSelected)
    {
        // Stored before the reload because the choice travels through the store: the new scene's
        // GameControl reads it and wraps it to the list, so 12 with 10 levels loads element 2.
        PrefsStore.SetInt(GameModes.Key(GameControl.LevelNumberKey), levelSelected);
        ReloadScene();
    }

    /// <summary>Leaves this mode for <paramref name="mode"/>, saving first as a level load does.</summary>
    public void LoadMode(GameMode mode)
    {
        CustomDebug("Game Event : Mode Selected = " + mode.Title);
        // Requested while the old scene is still active, since GameModes.Key takes its prefix from
        // the active scene and the old mode's values belong under its own keys.
        GameSingleton.SaveBeforeLoad();
        SceneManager.LoadScene(mode.BuildIndex);
    }

    /// <summary>One button per level under the template's parent, named by its number; the unlocked ones can be pressed.</summary>
    public void PopulateLevels()
    {
        // The caller has checked that buttonPrefab is set. Run this once per scene, as buttons
        // from an earlier call are not removed.
        var template = uIControl.buttonPrefab!;
        template.GameObject.SetActive(false);
        // The template was just switched off, so the search has to include inactive objects.
        var label = template.GetComponentInChildren<Text>(true);
        int unlocked = PrefsStore.GetInt(GameModes.Key(UnlockedLevelKey), 1);
        var parent = template.Transform.Parent;
        for (int n = 1; n <= totalLevelCount; n++)
        {
            string number = n.ToString(CultureInfo.InvariantCulture);
            // Written on the template before it is cloned, so each clone is born with its own
            // number.
            if (label != null) label.Value = number;
            var clone = EngineObject.Instantiate(template.GameObject, parent);
            clone.Name = number;
            var button = clone.GetComponent<Button>();
            // With 3 unlocked, buttons 1 to 3 can be pressed and the rest show as locked.
            if (button != null) button.Interactable = n <= unlocked;
            clone.GetComponent<LevelButton>()?.ShowLocked(n > unlocked);
            clone.SetActive(true);
        }
        CustomDebug("System Event : Level Selector Populated");
    }

    public void StationAnalytics(string message)
    {
        // Closes the current station and opens the next: at station 3 it reports 3 complete, 4
        // started, and stores 4. The message goes only to the log.
        AnalyticsClient.ProgressionEvent(ProgressionStatus.Complete, stationLevel.ToString(CultureInfo.InvariantCulture), LevelTimeText());
        stationLevel += 1;
        AnalyticsClient.ProgressionEvent(ProgressionStatus.Start, stationLevel.ToString(CultureInfo.InvariantCulture), LevelTimeText());
        PrefsStore.SetInt(StationLevelKey, stationLevel);
        CustomDebug("Analytics Event : Station Unlocked : " + message);
    }

    /// <summary>A design event with the id "status:header:name".</summary>
    public void CustomTelemetry(string gameStatus, string header, string eventName, float value)
        => AnalyticsClient.DesignEvent(gameStatus + ":" + header + ":" + eventName, value);

    // Tracking authorisation answers

    private void OnTrackingAnswer(int answer)
    {
        // A number that matches none of the three named answers is handled as not determined.
        switch ((TrackingAuthorization)answer)
        {
            case TrackingAuthorization.Restricted: ATTListenerRestricted(); break;
            case TrackingAuthorization.Denied: ATTListenerDenied(); break;
            case TrackingAuthorization.Authorized: ATTListenerAuthorized(); break;
            default: ATTListenerNotDetermined(); break;
        }
    }

    public void ATTListenerNotDetermined()
    {
        AnalyticsClient.Initialize();
        CustomDebug("Analytics Event : User did not answer to analytics");
    }

    public void ATTListenerRestricted()
    {
        AnalyticsClient.Initialize();
        CustomDebug("Analytics Event : User restricted analytics");
    }

    public void ATTListenerDenied()
    {
        AnalyticsClient.Initialize();
        CustomDebug("Analytics Event : User denied permission for analytics");
    }

    public void ATTListenerAuthorized()
    {
        AnalyticsClient.Initialize();
        CustomDebug("Analytics Event : User gave permission for analytics");
    }

    // Graphics quality

    public void ToggleGraphicsQuality()
    {
        string high = Localization.Lookup("HIGH");
        string low = Localization.Lookup("LOW");
        // The field is flipped first, and everything below follows its new value, so the level,
        // the post-processing and the label agree.
        highQuality = !highQuality;
        GraphicsQuality.Level = highQuality ? QualityLevel.High : QualityLevel.Low;
        if (ppVolume != null) ppVolume.Enabled = highQuality;
        if (ppLayer != null) ppLayer.Enabled = highQuality;
        if (uIControl != null && uIControl.qualityText != null) uIControl.qualityText.Value = highQuality ? high : low;
        CustomDebug("System Event : Quality changed = " + (highQuality ? "True" : "False"));
    }

    // Control schemes; the level content calls these once the scene exists.

    public void JoystickCheck()
    {
        var widgetObject = GameObject.FindWithTag(Tags.Joystick);
        // The widget is handed to GameControl even when the joystick scheme is off; it is then
        // left hidden.
        game.joystick = widgetObject?.GetComponent<Joystick>();
        widgetObject?.SetActive(false);
        if (!joystick) return;
        widgetObject?.SetActive(true);
        var playerObject = GameObject.FindWithTag(Tags.Player);
        // This control sits on the player, unlike the drag-and-drop and swerve controls, which are
        // looked up on this object.
        joystickControl = playerObject?.GetComponent<JoystickControl>();
        if (playerObject == null || joystickControl == null) return;
        joystickControl.InitializeReferences();
        CustomDebug("System Event : Joystick Control Enabled");
    }

    public void DragDropCheck()
    {
        if (!dragDrop) return;
        dragDropControl = GetComponent<DragDropControl>();
        if (dragDropControl == null) return;
        // Enabled here, so the component can stay disabled in scenes that do not use the scheme.
        dragDropControl.Enabled = true;
        dragDropControl.InitializeReferences();
        CustomDebug("System Event : Drag & Drop Control Enabled");
    }

    public void SwerveCheck()
    {
        if (!swerve) return;
        swerveControl = GetComponent<SwerveControl>();
        if (swerveControl == null) return;
        swerveControl.Enabled = true;
        swerveControl.InitializeReferences();
        CustomDebug("System Event : Swerve Control Enabled");
    }

    // Haptics

    public void HapticsPlayOnce(float x, float y)
    {
        if (haptics) HapticsPlayer.Emphasis(x, y);
    }

    public void HapticsPlayContinuous(float x, float y, float time)
    {
        if (haptics) HapticsPlayer.Constant(x, y, time);
    }

    /// <summary>Clips play whatever the switch says; the player's strength is the global output level.</summary>
    public void HapticsPlayClip(HapticClip? x)
    {
        if (x != null) HapticsPlayer.PlayClip(x);
    }

    public void HapticVolumeLevel()
    {
        // Called by the slider's change listener. The stored level is what InitializeSettings
        // applies at the next start.
        if (uIControl == null || uIControl.hapticSlider == null) return;
        float level = uIControl.hapticSlider.Value;
        HapticsPlayer.OutputLevel = level;
        PrefsStore.SetFloat(HapticsKey, level);
        CustomDebug("System Event : Haptics Volume Changed");
    }

    // Camera shake

    public void ShakeCamera(float delay, float maxRange)
    {
        if (shakeReciever == null) return;
        // The wait runs as a sequence, so the caller carries on at once and overlapping shakes
        // each keep their own delay.
        RunSequence(CamShakeDelayer(delay, maxRange));
        CustomDebug("Game Event : Camera Shake, force : " + maxRange.ToString(CultureInfo.CurrentCulture));
    }

    public IEnumerator CamShakeDelayer(float delay, float maxRange)
    {
        // Always at least one frame, also for no delay.
        if (delay > 0f) yield return WaitForSeconds.Of(delay);
        else yield return null;
        // Checked again because the receiver may have gone during the wait.
        if (shakeReciever == null) yield break;
        // maxRange is an amount added, not a limit: trauma 0.3 plus 0.4 gives 0.7, and 0.7 plus
        // 0.5 stops at 1.
        shakeReciever._trauma = Math.Clamp(shakeReciever._trauma + maxRange, 0f, 1f);
    }
}
