using Varnel.Control;
using Varnel.Debugging;
using Varnel.Presentation;

namespace Varnel.Shell;

/// <summary>The scene-wide locator of the shell controllers and the camera rig, and the "closed" flag that gates saving.</summary>
public sealed class GameSingleton : Component
{
    /// <summary>True while the application is paused or out of focus; persistent components write only then.</summary>
    public static bool isGameClosed;

    // Named as the design names the locator's slot.
#pragma warning disable IDE1006
    private static GameSingleton? _instance;
#pragma warning restore IDE1006

    public GameControl gameControl = null!;
    public AudioControl audioControl = null!;
    public UIControl uiControl = null!;
    public CameraFollower? cameraFollower;
    public SettingsControl settingsControl = null!;
    public DebugControl debugControl = null!;

    private double nextAutosave = double.MaxValue;

    public static GameSingleton? Instance
    {
        get
        {
            if (_instance == null) DevLog.Error("GaneSingleton is null!");
            return _instance;
        }
    }

    /// <summary>
    /// The shell's controllers for any gameplay code, with or without a locator in the scene: the one
    /// place that looks the "Settings" object up.
    /// </summary>
    public static ShellContext Shell => new(SettingsObject());

    // Customers and stations ask for the shell all the time: the last "Settings" object found stands while
    // it is still the active one of the active scene, so the scene is walked only when it went.
    [ThreadStatic] private static GameObject? settingsSeen;

    private static GameObject? SettingsObject()
    {
        var seen = settingsSeen;
        if (seen != null && seen.ActiveInHierarchy && !seen.IsBeingDestroyed && seen.Scene == Runtime.Current.ActiveScene && seen.CompareTag(Tags.Settings)) return seen;
        return settingsSeen = GameObject.FindWithTag(Tags.Settings);
    }

    [ResetOnNewSession]
    private static void ResetStatics()
    {
        isGameClosed = false;
        _instance = null;
    }

    protected override void Awake()
    {
        _instance = this;
        DumpReferences();
        LoadReferences();
        var policy = Runtime.Current.Services.Get<AutosavePolicy>();
        if (policy != null && policy.IntervalSeconds > 0f) nextAutosave = Time.RealtimeSinceStartup + policy.IntervalSeconds;
    }

    public void DumpReferences()
    {
        gameControl = null!;
        audioControl = null!;
        uiControl = null!;
        cameraFollower = null;
        settingsControl = null!;
        debugControl = null!;
    }

    public void LoadReferences()
    {
        var settingsObject = GameObject.FindWithTag(Tags.Settings);
        if (settingsObject != null)
        {
            gameControl = settingsObject.GetComponent<GameControl>()!;
            audioControl = settingsObject.GetComponentInChildren<AudioControl>(true)!;
            settingsControl = settingsObject.GetComponent<SettingsControl>()!;
            uiControl = settingsObject.GetComponent<UIControl>()!;
            debugControl = settingsObject.GetComponentInChildren<DebugControl>(true)!;
        }
        var cam = GameObject.FindWithTag(Tags.MainCamera);
        cameraFollower = cam?.Transform.Parent?.GameObject.GetComponent<CameraFollower>();
    }

    protected override void Update()
    {
        if (this != _instance || Time.RealtimeSinceStartup < nextAutosave) return;
        var policy = Runtime.Current.Services.Get<AutosavePolicy>();
        nextAutosave = policy != null && policy.IntervalSeconds > 0f ? Time.RealtimeSinceStartup + policy.IntervalSeconds : double.MaxValue;
        PrefsStore.RequestCheckpoint();
    }

    /// <summary>Everything is saved as this frame ends, before a level load drops the scene.</summary>
    public static void SaveBeforeLoad() => PrefsStore.RequestCheckpoint();

    protected override void OnApplicationPause(bool paused) => SetClosed(paused);

    protected override void OnApplicationFocus(bool focused) => SetClosed(!focused);

    private static void SetClosed(bool closed)
    {
        isGameClosed = closed;
        // Paused or out of focus, the game may not come back: save it as it is.
        if (closed) PrefsStore.RequestCheckpoint();
    }
}
