using System.Collections;
using Varnel.Control;
using Varnel.Shell;

namespace Varnel.Progression;

/// <summary>
/// One marker of a tutorial chain: shows its instruction where the player should go next, may pan
/// the camera to itself once the game has started, and when the player walks in it reveals its
/// unlockables, wakes the next marker and removes itself for good.
/// </summary>
public sealed class TutorialLogic : Component
{
    public const string DoneKey = "tutorialDone";
    public const string AtStepKey = "tutorialDoneAtStep";

    public string tutorialID = "";
    public int isTutorialDone;
    public int atStep;
    public Text? tutorialTextContainer;
    public GameObject? nextTutorial;
    public GameControl? gameControl;
    public JoystickControl? joystickControl;
    public string tutorialText = "";
    public bool showCamera;
    public bool firstTutorial;
    public float delayTime;
    public float displayTime = 3f;
    public float returnTime = 2f;
    public List<GameObject> unlockables = new();
    public CameraFollower? cam;

    /// <summary>Set while the pan delay holds the player still; whatever ends the delay gives movement back.</summary>
    private bool holdsMovement;

    protected override void Start()
    {
        atStep = firstTutorial ? 1 : 0;
        gameControl = GameSingleton.Shell.Game;
        cam = Camera.Main?.GameObject.GetComponentInParent<CameraFollower>();
        isTutorialDone = PrefsStore.GetInt(DoneKey + tutorialID, 0);
        atStep = PrefsStore.GetInt(AtStepKey + tutorialID, atStep);
        if (isTutorialDone != 1 && atStep != 1 && PredecessorDone())
        {
            // Activated by a completed marker, but the game closed before this one stored itself as the
            // current step: it is the current step, or the chain would stop here for good.
            atStep = 1;
            PrefsStore.SetInt(AtStepKey + tutorialID, 1);
            PrefsStore.Save();
        }
        tutorialTextContainer = GetComponentInChildren<Text>(true);
        if (tutorialTextContainer != null) tutorialTextContainer.Value = tutorialText;
        var player = gameControl != null && gameControl.player != null ? gameControl.player : GameObject.FindWithTag(Tags.Player);
        joystickControl = player?.GetComponent<JoystickControl>();

        if (isTutorialDone == 1)
        {
            if (unlockables.Count > 0) HandleUnlockables(true);
            EngineObject.Destroy(GameObject);
            return;
        }
        if (unlockables.Count > 0) HandleUnlockables(false);
        GameObject.SetActive(true);
        if (atStep != 1) GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (showCamera && gameControl != null && gameControl.isGameStarted) StartCoroutine(DelayTutorialCamera());
    }

    public IEnumerator DelayTutorialCamera()
    {
        if (joystickControl != null)
        {
            joystickControl.canMove = false;
            holdsMovement = true;
        }
        showCamera = false;
        atStep = 1;
        yield return WaitForSecondsRealtime.Of(delayTime);
        cam?.PanCameraForTutorial(Transform, displayTime, returnTime);
        ReleaseMovement();
        PrefsStore.SetInt(DoneKey + tutorialID, isTutorialDone);
        PrefsStore.SetInt(AtStepKey + tutorialID, atStep);
        PrefsStore.Save();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player) || isTutorialDone == 1) return;
        isTutorialDone = 1;
        atStep = 0;
        PrefsStore.SetInt(DoneKey + tutorialID, 1);
        PrefsStore.SetInt(AtStepKey + tutorialID, 0);
        if (unlockables.Count > 0) HandleUnlockables(true);
        if (nextTutorial != null)
        {
            // Stored before the next marker's own pan, so closing the game in between keeps the chain.
            var next = nextTutorial.GetComponent<TutorialLogic>();
            if (next != null)
            {
                // The current step from now on, also for those that ask this session (the guide, a pan).
                next.atStep = 1;
                PrefsStore.SetInt(AtStepKey + next.tutorialID, 1);
            }
            nextTutorial.SetActive(true);
        }
        PrefsStore.Save();
        EngineObject.Destroy(GameObject);
    }

    // Completing the marker during the delay destroys it and stops the delay with it; the player must
    // not stay frozen because the wait never reached its end.
    protected override void OnDisable() => ReleaseMovement();

    private void ReleaseMovement()
    {
        if (!holdsMovement) return;
        holdsMovement = false;
        if (joystickControl != null) joystickControl.canMove = true;
    }

    public void HandleUnlockables(bool x)
    {
        foreach (var u in unlockables)
        {
            if (u != null) u.SetActive(x);
        }
    }

    private bool PredecessorDone()
    {
        foreach (var other in GameObject.FindObjectsByType<TutorialLogic>(true))
        {
            if (other != this && other.nextTutorial == GameObject && PrefsStore.GetInt(DoneKey + other.tutorialID, 0) == 1) return true;
        }
        return false;
    }
}
