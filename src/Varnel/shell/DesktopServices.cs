namespace Varnel.Shell;

/// <summary>What a desktop build installs before the first scene: the analytics file, the system language and the periodic autosave.</summary>
public static class DesktopServices
{
    public static FileAnalyticsClient Install(Runtime runtime, string dataFolder)
    {
        var services = runtime.Services;
        services.Application.SystemLanguage = BuiltInLocalization.LanguageFromEnvironment();
        var analytics = new FileAnalyticsClient(dataFolder);
        services.Set<IAnalyticsClient>(analytics);
        services.Set(new AutosavePolicy());
        // Lines still queued at exit reach the file.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => analytics.Dispose();
        return analytics;
    }
}
