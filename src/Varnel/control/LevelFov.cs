using Varnel.Shell;

namespace Varnel.Control;

/// <summary>Keeps the loaded level's field of view as the follow goal, so the rig's easing does not undo the level's look.</summary>
public sealed class LevelFov : Component
{
    /// <summary>How much wider the tutorial pan looks than the follow view: enough for context, not so much that labels shrink.</summary>
    public const float PanWidening = 6f;

    protected override void Start()
    {
        var game = GameSingleton.Shell.Game;
        var follower = GetComponent<CameraFollower>();
        if (game == null || follower == null || game.levels.Count == 0) return;
        float fov = game.levels[game.levelIndex].fov;
        follower.panFoV = fov + PanWidening;
        follower.SetFramingNow(fov);
    }
}
