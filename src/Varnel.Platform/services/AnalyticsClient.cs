namespace Varnel.Platform.Services;

/// <summary>Static access to the running game's analytics client (a recording one unless the host installs another).</summary>
public static class AnalyticsClient
{
    public static IAnalyticsClient Current => Runtime.Current.Services.GetOrAdd<IAnalyticsClient>(static () => new RecordingAnalytics());

    public static bool IsInitialized => Current.IsInitialized;

    public static void Initialize() => Current.Initialize();

    public static void DesignEvent(string eventId, float value) => Current.DesignEvent(eventId, value);

    public static void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) => Current.ProgressionEvent(status, progression01, progression02);

    public static void RequestTrackingAuthorization(Action<int> listener) => Current.RequestTrackingAuthorization(listener);
}
