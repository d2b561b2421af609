namespace Varnel.Shell;

/// <summary>
/// A desktop can crash or be killed without the pause a phone guarantees, so the host installs
/// this service and the locator asks for a checkpoint every interval of real time: every saver
/// writes and the whole state goes to disk. With the writer's own coalescing, a kill loses at
/// most this interval plus half a second.
/// </summary>
public sealed class AutosavePolicy
{
    public float IntervalSeconds { get; set; } = 1f;
}
