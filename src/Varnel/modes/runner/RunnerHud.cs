using System.Globalization;
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Modes.Runner;

/// <summary>Keeps the runner's HUD current: the point value, the track progress bar, the start hint.</summary>
public sealed class RunnerHud : Component
{
    public RunnerPlayer? runner;
    public RunnerTrack? track;
    public Text? pointsText;
    public UIBump? pointsBump;
    public Slider? progress;

    private NumberText points;
    private float shownPoints = float.NaN;

    protected override void Start()
    {
        var ui = GameSingleton.Shell.Ui;
        progress ??= ui?.completeSlider;
        var collisions = runner?.GetComponent<RunnerCollisions>();
        if (collisions != null) collisions.GatePassed += _ => pointsBump?.SetTrigger("add");
    }

    protected override void LateUpdate()
    {
        if (runner == null) return;
        float value = runner.pointValue;
        if (pointsText != null && value != shownPoints)
        {
            shownPoints = value;
            pointsText.Value = points.Of(value, static v => Format((float)v));
        }
        if (progress != null && track != null) progress.Value = track.Progress(runner.Transform.Position.Z);
    }

    /// <summary>Whole points as they are, fractions to one place, large values in the short money format.</summary>
    public static string Format(float value)
    {
        if (MathF.Abs(value) >= 1000f) return VarnelTools.CrunchNumbers(value);
        float rounded = MathF.Round(value, 1);
        return rounded.ToString("0.#", CultureInfo.InvariantCulture);
    }
}
