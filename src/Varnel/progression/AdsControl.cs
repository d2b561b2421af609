/*
 * Looks up the shell's controllers in Awake and sets the debug button's visibility in Start, which
 * uses only this component's own fields and so does not depend on that lookup.
 */
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Progression;

/// <summary>Companion of the tuning values: finds the controllers and shows the testers' debug button when asked to.</summary>
public sealed class AdsControl : Component
{
    public GameControl game = null!;
    public UIControl uIControl = null!;
    public RemoteControl remoteControl = null!;
    public SettingsControl settings = null!;
    public int debugger;
    public GameObject? debugBtn;

    protected override void Awake()
    {
        var settingsObject = GameSingleton.Shell.Settings;
        // Without a settings object the four controller fields stay unassigned, although their
        // types are declared non-null.
        if (settingsObject == null) return;
        game = settingsObject.GetComponent<GameControl>()!;
        settings = settingsObject.GetComponentInChildren<SettingsControl>(true)!;
        remoteControl = settingsObject.GetComponentInChildren<RemoteControl>(true)!;
        uIControl = settingsObject.GetComponentInChildren<UIControl>(true)!;
    }

    protected override void Start()
    {
        // Only the exact value 1 shows the button; 0, the default, or 2 switches it off even if it
        // was active before.
        if (debugBtn != null) debugBtn.SetActive(debugger == 1);
    }

    public void InitializeRemoteValues()
    {
    }
}
