namespace Varnel.Platform.Services;

public enum AnalyticsEventKind
{
    Initialize,
    Design,
    Progression,
    TrackingRequest,
}

/// <summary>One call the game made to the analytics client.</summary>
public sealed record AnalyticsRecord(AnalyticsEventKind Kind, string Id, float Value, ProgressionStatus Status, string Progression01, string Progression02, bool WhileInitialized, int Frame);

/// <summary>
/// The default analytics client: keeps every call in memory, sends nothing and logs nothing.
/// A tracking request waits for <see cref="AnswerTracking"/> unless <see cref="AutoAnswer"/> is set.
/// </summary>
public sealed class RecordingAnalytics : IAnalyticsClient
{
    private readonly List<AnalyticsRecord> records = new();
    private readonly List<Action<int>> waiting = new();

    public bool IsInitialized { get; private set; }

    public int InitializeCount { get; private set; }

    /// <summary>Answer given at once to a tracking request; null keeps requests pending.</summary>
    public TrackingAuthorization? AutoAnswer { get; set; }

    public IReadOnlyList<AnalyticsRecord> Records => records;

    public int PendingTrackingRequests => waiting.Count;

    public IEnumerable<AnalyticsRecord> DesignEvents => records.Where(r => r.Kind == AnalyticsEventKind.Design);

    public IEnumerable<AnalyticsRecord> ProgressionEvents => records.Where(r => r.Kind == AnalyticsEventKind.Progression);

    public void Initialize()
    {
        IsInitialized = true;
        InitializeCount++;
        Add(AnalyticsEventKind.Initialize, "", 0f, default, "", "");
    }

    public void DesignEvent(string eventId, float value) => Add(AnalyticsEventKind.Design, eventId ?? "", value, default, "", "");

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02)
        => Add(AnalyticsEventKind.Progression, "", 0f, status, progression01 ?? "", progression02 ?? "");

    public void RequestTrackingAuthorization(Action<int> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Add(AnalyticsEventKind.TrackingRequest, "", 0f, default, "", "");
        if (AutoAnswer is TrackingAuthorization a) listener((int)a);
        else waiting.Add(listener);
    }

    /// <summary>Delivers an answer to every pending tracking request.</summary>
    public void AnswerTracking(TrackingAuthorization answer)
    {
        var listeners = waiting.ToArray();
        waiting.Clear();
        foreach (var l in listeners) l((int)answer);
    }

    public void Clear() => records.Clear();

    private void Add(AnalyticsEventKind kind, string id, float value, ProgressionStatus status, string p1, string p2)
        => records.Add(new AnalyticsRecord(kind, id, value, status, p1, p2, IsInitialized, Runtime.CurrentOrNull?.Time.FrameCount ?? 0));
}
