namespace Varnel.Shell;

// Minimal until its subsystem lands.
public sealed class GameSingleton : Component
{
    public static bool isGameClosed;

    private static GameSingleton? instance;

    public GameControl? gameControl;

    public SettingsControl? settingsControl;

    public static GameSingleton? Instance
    {
        get
        {
            if (instance == null) DevLog.Error("GaneSingleton is null!");
            return instance;
        }
    }

    [ResetOnNewSession]
    private static void ResetStatics()
    {
        isGameClosed = false;
        instance = null;
    }

    protected override void Awake()
    {
        instance = this;
        var settingsObject = GameObject.FindWithTag("Settings");
        gameControl = settingsObject?.GetComponent<GameControl>();
        settingsControl = settingsObject?.GetComponent<SettingsControl>();
    }

    protected override void OnApplicationPause(bool paused) => isGameClosed = paused;

    protected override void OnApplicationFocus(bool focused) => isGameClosed = !focused;
}
