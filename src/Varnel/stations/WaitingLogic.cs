using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>A station whose customer is served only after the player has stood by for <see cref="waitTime"/>.</summary>
public sealed class WaitingLogic : Component
{
    /// <summary>A customer stands on the waiting point (set and cleared by the customer).</summary>
    public bool isOnPoint;

    /// <summary>1 once the wait is complete; the leaving customer clears it.</summary>
    public int filled;

    public SettingsControl? settings;

    public float elapsedTime;

    public float waitTime = 1.5f;

    /// <summary>Progress of the wait.</summary>
    public Image? filler;

    public ProgressBar? progressBar;

    private float fillAmount;

    /// <summary>Progress of the wait, 0..1, for the filler image.</summary>
    public float FillAmount
    {
        get => fillAmount;
        private set
        {
            fillAmount = value;
            progressBar?.Set(value);
            if (filler != null) filler.FillAmount = value;
        }
    }

    /// <summary>One step of waiting; the player calls it each physics step while standing in the "Wait" trigger.</summary>
    public void CheckIsOnPoint()
    {
        if (!isOnPoint) return;
        elapsedTime += Time.DeltaTime;
        FillAmount = waitTime > 0f ? Math.Clamp(elapsedTime / waitTime, 0f, 1f) : 1f;
        if (elapsedTime < waitTime) return;
        elapsedTime = 0f;
        filled = 1;
        FillAmount = 0f;
        StationFeedback.Collect();
    }
}
