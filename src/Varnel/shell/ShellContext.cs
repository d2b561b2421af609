using Varnel.Presentation;
using Varnel.Progression;

namespace Varnel.Shell;

/// <summary>
/// The shell's controllers as gameplay reaches them (<see cref="GameSingleton.Shell"/>): the components of
/// the object tagged <see cref="Tags.Settings"/> and of its children, looked up when asked, so a value
/// read in a scene without that object is simply absent.
/// </summary>
public readonly struct ShellContext(GameObject? settings)
{
    /// <summary>The "Settings" object, or null when the scene has none (active).</summary>
    public GameObject? Settings => settings;

    public GameControl? Game => settings?.GetComponent<GameControl>();

    public SettingsControl? Controls => settings?.GetComponent<SettingsControl>();

    public UIControl? Ui => settings?.GetComponent<UIControl>();

    public LevelControl? Level => settings?.GetComponent<LevelControl>();

    public AudioControl? Audio => settings?.GetComponentInChildren<AudioControl>(true);

    public StatsManager? Stats => settings?.GetComponentInChildren<StatsManager>(true);
}
