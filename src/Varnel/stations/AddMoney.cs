using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>
/// Lives under the money counter: flies money labels up the screen and credits their amount
/// when they arrive. Also the testers' key that adds money.
/// </summary>
public sealed class AddMoney : Component
{
    public const double DebugAmount = 1500;

    private static int debugFrame = -1;

    public SettingsControl? settingsControl;

    public GameControl? gameControl;

    public AudioControl? audioControl;

    /// <summary>The flying label: a screen rectangle with a text.</summary>
    public GameObject? uiMoneyPrefab;

    /// <summary>The money counter's animation, poked with "add" as money lands.</summary>
    public Animator? moneyUI;

    [ResetOnNewSession]
    private static void ResetStatics() => debugFrame = -1;

    protected override void Awake()
    {
        settingsControl = GameObject.FindFirstObjectByType<SettingsControl>(true);
        gameControl = GameObject.FindFirstObjectByType<GameControl>(true);
        audioControl = GameObject.FindFirstObjectByType<AudioControl>(true);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.P) || gameControl == null) return;
        // Several counters may carry one of these; the key pays once a frame.
        if (debugFrame == Time.FrameCount) return;
        debugFrame = Time.FrameCount;
        gameControl.playerMoney += DebugAmount;
    }
}
