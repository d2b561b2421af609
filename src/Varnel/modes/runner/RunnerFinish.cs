using System.Collections;
using System.Globalization;
using Varnel.Shell;

namespace Varnel.Modes.Runner;

/// <summary>
/// The finish line. The points pay out here: the run's money is multiplied by the point value (a
/// point value of 1 or less adds nothing), then the win panel shows the sum.
/// </summary>
public sealed class RunnerFinish : Component
{
    public const string BestKey = "bestRun";

    public float celebrateSeconds = 1.2f;
    public GameObject? confetti;
    public bool reached;

    /// <summary>What the points added on top of the run's money.</summary>
    public float bonus;

    public event Action<RunnerFinish>? Reached;

    /// <summary>Money added at the finish: the run's money times the points, less what was already counted.</summary>
    public static float Bonus(float runMoney, float points)
    {
        if (!(points > 1f) || !(runMoney > 0f)) return 0f;
        return runMoney * (points - 1f);
    }

    /// <summary>The win panel's line: the run's money, the points and what they made of it.</summary>
    public static string Summary(float runMoney, float points)
    {
        var inv = CultureInfo.InvariantCulture;
        string coins = VarnelTools.CrunchNumbers(runMoney);
        string pts = MathF.Round(points, 1).ToString(inv);
        return points > 1f
            ? coins + " coins x " + pts + " points = " + VarnelTools.CrunchNumbers(runMoney * points)
            : coins + " coins, " + pts + " points: no bonus";
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var runner = other.GetComponentInParent<RunnerPlayer>();
        if (runner != null) Finish(runner);
    }

    public void Finish(RunnerPlayer runner)
    {
        if (reached || runner.isDead || runner.isFinished) return;
        reached = true;
        runner.isFinished = true;
        bonus = Bonus(runner.runMoney, runner.pointValue);
        var game = runner.gameControl;
        if (game != null) game.playerMoney += bonus;
        float total = runner.runMoney + bonus;
        string best = GameModes.Key(BestKey);
        float before = PrefsStore.GetFloat(best, 0f);
        if (total > before)
        {
            PrefsStore.SetFloat(best, total);
            // Only a record over an earlier run is news.
            if (before > 0f) game?.uIControl?.Communicate("NEW BEST RUN: " + VarnelTools.CrunchNumbers(total), Presentation.UiKit.Gold);
        }
        confetti?.SetActive(true);
        game?.settings?.CustomDebug("Game Event : Runner Finished, Points = " + runner.pointValue.ToString(CultureInfo.InvariantCulture) + ", Bonus = " + bonus.ToString(CultureInfo.InvariantCulture));
        Reached?.Invoke(this);
        StartCoroutine(ShowWin(runner));
    }

    private IEnumerator ShowWin(RunnerPlayer runner)
    {
        yield return WaitForSeconds.Of(celebrateSeconds);
        var ui = runner.gameControl?.uIControl;
        if (ui == null) yield break;
        if (ui.winPanel != null)
        {
            foreach (var text in ui.winPanel.GetComponentsInChildren<Text>(true))
            {
                if (text.Name == "Line") text.Value = Summary(runner.runMoney, runner.pointValue);
            }
        }
        ui.Win();
    }
}
