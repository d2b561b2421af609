using System.Collections;

namespace Varnel.Stations;

/// <summary>
/// Turns the last displayed item into a product: a timer runs, then the product appears and
/// waits to be taken; the display is not restocked meanwhile. The product joins the station's
/// displayed items, so the customer served here takes it the way customers take any displayed
/// item, and the station starts its next job once it is gone.
/// </summary>
public sealed class ProcessLogic : Component
{
    public float procesingTime = 3f;

    /// <summary>Shown while a job runs.</summary>
    public GameObject? timerCanvas;

    public GameObject? processedItem;

    /// <summary>Fills as the job runs.</summary>
    public Image? timerImage;

    public Transform? processSpawnPos;

    /// <summary>True from the start of a job until the product is taken.</summary>
    public bool processing;

    /// <summary>True while a product waits.</summary>
    public bool processed;

    public float processElapsed;

    public StationIdentity? stationIdentity;

    public ProgressBar? progressBar;

    private float timerFill;

    /// <summary>Progress of the running job, 0..1, for the timer image.</summary>
    public float TimerFill
    {
        get => timerFill;
        private set
        {
            timerFill = value;
            progressBar?.Set(value);
            if (timerImage != null) timerImage.FillAmount = value;
        }
    }

    /// <summary>0 idle, 1 working, 2 product waiting: what a restart has to bring back.</summary>
    public int State => processed ? 2 : processing ? 1 : 0;

    /// <summary>Starts a job when an item is on display and the station is idle; otherwise does nothing.</summary>
    public void ProcessItems()
    {
        if (processed && (processedItem == null || !Display.Contains(processedItem))) RemoveProcessedItem();
        if (processing || processedItem != null) return;
        var display = stationIdentity?.itemLogic?.filledItems;
        if (display == null || display.Count == 0) return;
        RunSequence(Process(takeFromDisplay: true));
    }

    /// <summary>Takes the product away and makes the station ready for the next job.</summary>
    public void RemoveProcessedItem()
    {
        if (processedItem != null)
        {
            Display.Remove(processedItem);
            EngineObject.Destroy(processedItem);
        }
        processedItem = null;
        processing = false;
        processed = false;
        processElapsed = 0f;
        TimerFill = 0f;
    }

    /// <summary>Brings back a job that was running or a product that was waiting when the game closed.</summary>
    internal void Restore(int state, float elapsed)
    {
        if (state == 2)
        {
            processing = true;
            processElapsed = elapsed;
            Finish();
        }
        else if (state == 1)
        {
            processElapsed = Math.Max(0f, elapsed);
            RunSequence(Process(takeFromDisplay: false));
        }
    }

    private IEnumerator Process(bool takeFromDisplay)
    {
        // A job runs every few seconds at a busy station: finished ones wait here for the next.
        var job = idleJobs.Count > 0 ? idleJobs.Pop() : new Job(this);
        job.Begin(takeFromDisplay);
        return job;
    }

    private readonly Stack<Job> idleJobs = new();

    /// <summary>One job: take the item, run the timer, then the product and a frame's wait.</summary>
    private sealed class Job(ProcessLogic logic) : IEnumerator
    {
        private bool takeFromDisplay;
        private int step;

        public object? Current => null;

        public void Begin(bool take)
        {
            takeFromDisplay = take;
            step = 0;
        }

        public bool MoveNext()
        {
            var l = logic;
            switch (step)
            {
                case 0:
                    l.timerCanvas?.SetActive(true);
                    l.processing = true;
                    if (takeFromDisplay) ItemControl.Instance?.Remove(l.stationIdentity!.itemLogic!.filledItems);
                    step = 1;
                    goto case 1;
                case 1:
                    if (l.processElapsed <= l.procesingTime)
                    {
                        l.TimerFill = l.procesingTime > 0f ? Math.Clamp(l.processElapsed / l.procesingTime, 0f, 1f) : 1f;
                        l.processElapsed += Time.DeltaTime;
                        return true;
                    }
                    l.Finish();
                    var station = l.stationIdentity;
                    if (station != null && station.levelEnabled && station.levelLogic != null) station.levelLogic.CheckLevel();
                    step = 2;
                    return true;
                case 2:
                    step = 3;
                    l.idleJobs.Push(this);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void Finish()
    {
        processed = true;
        TimerFill = 1f;
        int type = stationIdentity?.itemType ?? 0;
        var factory = ItemControl.Instance;
        if (factory != null)
        {
            processedItem = factory.SpawnProcessedItem(type, processSpawnPos ?? Transform, false);
            Display.Add(processedItem);
            var logic = stationIdentity?.itemLogic;
            if (logic != null) logic.canRefill = false;
        }
        timerCanvas?.SetActive(false);
    }

    /// <summary>The product, when one waits among the displayed items; the save leaves it out of the display count.</summary>
    internal bool ProductOnDisplay => processedItem != null && Display.Contains(processedItem);

    private List<GameObject> Display => stationIdentity?.itemLogic?.filledItems ?? NoDisplay;

    private static readonly List<GameObject> NoDisplay = new();
}
