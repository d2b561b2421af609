using Varnel.Shell;

namespace Varnel.Presentation;

/// <summary>The content event that gives the loaded level its sky, fog, field of view and grading once the camera is up.</summary>
public sealed class LevelLook : Component
{
    protected override void Start()
    {
        var game = GetComponent<GameControl>();
        if (game == null || game.levels.Count == 0) return;
        var level = game.levels[game.levelIndex];
        level.ChangeRenderSettings();
        level.ChangeMainCameraFov();
        level.ChangePostProcessingValues();
    }
}
