/*
 * Asks the game control once, in Start, and switches its own object off on a no; without a game
 * control the object stays as it was.
 */
using Varnel.Shell;

namespace Varnel.Progression;

/// <summary>Hides a tutorial object on levels past the tutorial ones.</summary>
public sealed class TutorialChecker : Component
{
    public GameControl? gameControl;
    public bool checkTutorial;

    protected override void Start()
    {
        gameControl = GameSingleton.Shell.Game;
        if (gameControl == null) return;
        checkTutorial = gameControl.CheckTutorial();
        if (checkTutorial) return;
        GameObject.SetActive(false);
        // Still runs after the deactivation, and only on a no, so the logged value is False.
        gameControl.settings?.CustomDebug("Game Event : Is Tutorial Level = " + checkTutorial);
    }
}
