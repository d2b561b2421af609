namespace Varnel.Platform.Rendering;

public enum QualityLevel
{
    Low,
    High,
}

/// <summary>
/// The player's graphics quality for this session (kept across scene loads). Low turns
/// post-processing off everywhere; the game's own toggle may also switch the volume and layer.
/// </summary>
public static class GraphicsQuality
{
    private static State S => Runtime.Current.GetSystem<State>();

    public static QualityLevel Level
    {
        get => S.Level;
        set => S.Level = value;
    }

    public static bool PostProcessingAllowed => Runtime.CurrentOrNull == null || S.Level != QualityLevel.Low;

    public static QualityLevel Toggle() => Level = Level == QualityLevel.High ? QualityLevel.Low : QualityLevel.High;

    internal sealed class State : RuntimeSystem
    {
        public QualityLevel Level = QualityLevel.High;

        public override bool SurvivesSceneLoad => true;
    }
}
