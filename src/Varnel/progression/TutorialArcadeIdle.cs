using Varnel.Shell;

namespace Varnel.Progression;

/// <summary>A one-shot hint: its parent shows until the player first touches this trigger, then never again.</summary>
public sealed class TutorialArcadeIdle : Component
{
    public string index = "";
    public int isTutorialDone;

    protected override void Awake()
    {
        isTutorialDone = PrefsStore.GetInt(TutorialLogic.DoneKey + index, 0);
        Transform.Parent?.GameObject.SetActive(isTutorialDone != 1);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        isTutorialDone = 1;
        PrefsStore.SetInt(TutorialLogic.DoneKey + index, 1);
        PrefsStore.Save();
        Transform.Parent?.GameObject.SetActive(false);
    }
}
