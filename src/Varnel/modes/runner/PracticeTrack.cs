using Varnel.Control;
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Modes.Runner;

/// <summary>
/// The practice track: before the run the player drags the blocks and gates into the lanes where
/// they want them, then presses RUN; from then on the track is fixed and the runner runs it.
/// </summary>
public sealed class PracticeTrack : Component
{
    public RunnerPlayer? runner;
    public GameObject? runButton;
    public GameObject? hint;
    public DragDropControl? drag;
    public SettingsControl? settings;

    /// <summary>A dropped piece stays on the lanes and clear of the start.</summary>
    public float laneLimit = 2.8f;
    public float nearestZ = 8f;

    public bool started;
    public int moves;

    protected override void Start()
    {
        if (runner != null) runner.waitForGo = true;
        if (drag != null)
        {
            drag.Picked += OnPicked;
            drag.Dropped += OnDropped;
        }
    }

    protected override void OnDestroy()
    {
        if (drag == null) return;
        drag.Picked -= OnPicked;
        drag.Dropped -= OnDropped;
    }

    // A keyboard or pad player cannot reach the RUN button by pointer: Enter or the pad's south button press it.
    protected override void Update()
    {
        if (started || runButton == null || !runButton.ActiveInHierarchy) return;
        if (Input.GetKeyDown(Key.Enter) || Input.GetGamepadButtonDown(GamepadButton.South)) Run();
    }

    private void OnPicked(GameObject piece)
    {
        settings?.uIControl?.Feedbacks(settings.game?.audioControl?.buttonSFX, settings.subtle);
    }

    private void OnDropped(GameObject piece)
    {
        var p = piece.Transform.Position;
        piece.Transform.Position = new Vector3(Math.Clamp(p.X, -laneLimit, laneLimit), p.Y, MathF.Max(nearestZ, p.Z));
        moves++;
        settings?.uIControl?.Feedbacks(settings.game?.audioControl?.drop, settings.subtle);
        settings?.CustomDebug("Game Event : Practice Piece Moved = " + piece.Name);
    }

    /// <summary>Bound to the RUN button: the arrangement is done, the run starts with the chosen steering.</summary>
    public void Run()
    {
        if (started) return;
        started = true;
        if (drag != null)
        {
            if (drag.isHolding && drag.selectedObject != null)
            {
                var held = drag.selectedObject.Transform;
                held.Position = held.Position with { Y = drag.startHeight };
                OnDropped(drag.selectedObject);
            }
            drag.isHolding = false;
            drag.selectedObject = null;
            drag.Enabled = false;
        }
        runButton?.SetActive(false);
        hint?.SetActive(false);
        if (settings != null) RunnerControls.Apply(settings, runner, RunnerControls.StoredSwerve());
        if (settings?.game != null) settings.game.isGameStarted = true;
        runner?.Go();
        settings?.CustomDebug("Game Event : Practice Run Started, Moves = " + moves);
    }
}
