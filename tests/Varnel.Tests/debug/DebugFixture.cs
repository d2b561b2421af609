using Varnel.Content;
using Varnel.Control;
using Varnel.Debugging;
using Varnel.Presentation;
using Varnel.Shell;
using Varnel.Tests.Shell;

namespace Varnel.Tests.Debugging;

/// <summary>
/// The shell of the shipped scene with its HUD and the debug panel built on it, the event log on,
/// and whatever level pieces a test adds.
/// </summary>
internal sealed class DebugFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public DebugControl Debug => Host.Find<DebugControl>();
    public UIControl UI => Host.Find<UIControl>();
    public GameControl Game => Host.Find<GameControl>();
    public SettingsControl Settings => Host.Find<SettingsControl>();
    public CameraFollower Follower => Host.Find<CameraFollower>();

    public DebugFixture(Action<Scene>? pieces = null, bool logOn = true, bool levels = true)
    {
        Host = ShellFixture.Start(shell =>
        {
            HudContent.Build(shell);
            DebugContent.Build(shell);
            shell.SettingsControl.debugEnabled = logOn;
            // Without the shipped levels only the test's own pieces sit on the debug layers.
            if (!levels) shell.Levels.Clear();
            pieces?.Invoke(shell.Scene);
        });
        Host.Step();
    }

    public static List<string> Events() => ShellFixture.Events();

    public void Dispose() => Host.Dispose();
}
