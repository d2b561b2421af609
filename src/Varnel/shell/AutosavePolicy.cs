namespace Varnel.Shell;

/// <summary>
/// A desktop can crash or be killed without the pause a phone guarantees, so the host installs
/// this service and the locator marks the game closed for one frame every interval of real
/// time; every component that saves "while closed" then writes its state.
/// </summary>
public sealed class AutosavePolicy
{
    public float IntervalSeconds { get; set; } = 30f;
}
