namespace Varnel.Platform.Services;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The four answers of a tracking-authorization request, with the numbers the listener receives.</summary>
public enum TrackingAuthorization
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}

/// <summary>The analytics service the game reports level, station and design events to.</summary>
public interface IAnalyticsClient
{
    bool IsInitialized { get; }

    void Initialize();

    void DesignEvent(string eventId, float value);

    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02);

    /// <summary>Asks the user for tracking permission; the answer (a <see cref="TrackingAuthorization"/> as int) comes back later on the main thread.</summary>
    void RequestTrackingAuthorization(Action<int> listener);
}
