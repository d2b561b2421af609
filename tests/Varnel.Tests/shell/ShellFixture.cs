using Varnel.Content;
using Varnel.Platform.Services;

namespace Varnel.Tests.Shell;

/// <summary>The shell part of the shipped scene with the event log on, started on a fresh host.</summary>
internal static class ShellFixture
{
    public static HeadlessHost Start(Action<ShellObjects>? tweak = null, Action<PrefsData>? prefs = null, Action<Runtime>? before = null)
    {
        var reg = new SceneRegistry();
        reg.Register(0, "Shell", scene =>
        {
            var shell = ArcadeIdleScene.BuildShell(scene);
            shell.SettingsControl.debugEnabled = true;
            tweak?.Invoke(shell);
        });
        var host = new HeadlessHost(reg);
        prefs?.Invoke(host.Prefs);
        before?.Invoke(host.Runtime);
        DevLog.Clear();
        host.Load(0);
        return host;
    }

    /// <summary>The messages of the event log so far, without the markup.</summary>
    public static List<string> Events() => DevLog.Snapshot()
        .Select(l => l.Text)
        .Where(t => t.StartsWith(Varnel.Shell.SettingsControl.LogPrefix, StringComparison.Ordinal))
        .Select(t => t[Varnel.Shell.SettingsControl.LogPrefix.Length..^Varnel.Shell.SettingsControl.LogSuffix.Length])
        .ToList();
}

/// <summary>The platform's recording analytics client, its calls written as text for short asserts.</summary>
internal static class AnalyticsText
{
    public static List<string> Calls(this RecordingAnalytics a) => a.Records.Select(r => r.Kind switch
    {
        AnalyticsEventKind.Initialize => "init",
        AnalyticsEventKind.TrackingRequest => "att",
        AnalyticsEventKind.Design => "design|" + r.Id + "|" + r.Value.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => r.Status + "|" + r.Progression01 + "|" + r.Progression02,
    }).ToList();
}
