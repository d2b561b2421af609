using Varnel.Presentation;
using Varnel.Progression;

namespace Varnel.Shell;

// Minimal until its subsystem lands.
public sealed class GameControl : Component
{
    public double playerMoney;

    public GameObject? player;

    public UIControl? uIControl;

    public SettingsControl? settings;

    public LevelControl? levelControl;

    public AudioControl? audioControl;
}
