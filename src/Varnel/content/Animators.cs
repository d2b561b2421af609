namespace Varnel.Content;

/// <summary>
/// The shipped animation controllers. Each is built once and shared by every animator that
/// uses it; parameter names are the ones the game code sets. Clips have no key frames: the
/// renderer poses characters from the state name and its cycle time.
/// </summary>
public static class Animators
{
    private static readonly Lazy<AnimatorController> LazyCharacter = new(() => BuildCharacter().Freeze());
    private static readonly Lazy<AnimatorController> LazyCustomer = new(() => BuildCustomer().Freeze());
    private static readonly Lazy<AnimatorController> LazyMiner = new(() => BuildMiner().Freeze());
    private static readonly Lazy<AnimatorController> LazyRunner = new(() => BuildRunner().Freeze());
    private static readonly Lazy<AnimatorController> LazyDoor = new(() => BuildDoor().Freeze());
    private static readonly Lazy<AnimatorController> LazyMoneyCounter = new(() => BuildMoneyCounter().Freeze());
    private static readonly Lazy<AnimatorController> LazyFadePanel = new(() => BuildFadePanel().Freeze());
    private static readonly Lazy<AnimatorController> LazyRewardPanel = new(() => BuildRewardPanel().Freeze());

    /// <summary>Run cycle length: two steps per cycle.</summary>
    public const float RunCycle = 0.6f;

    /// <summary>
    /// The player and the helpers. The player sets "run" (bool), "idle" (trigger) and "carry"
    /// (bool); helpers set "canMove" and "carry". Either bool makes the character run.
    /// </summary>
    public static AnimatorController Character => LazyCharacter.Value;

    /// <summary>Customers: "canMove" (bool), "wave" (bool), "cheer" (trigger), "carry" (bool).</summary>
    public static AnimatorController Customer => LazyCustomer.Value;

    /// <summary>Clicker workers: "run" (bool), "isMining" (bool); the mining clip calls "Strike" once per blow.</summary>
    public static AnimatorController Miner => LazyMiner.Value;

    /// <summary>Runner mode: triggers "start" and "death".</summary>
    public static AnimatorController Runner => LazyRunner.Value;

    /// <summary>A door that swings open while "open" (bool) is set.</summary>
    public static AnimatorController Door => LazyDoor.Value;

    /// <summary>The HUD money counter: "add" (trigger) plays a short pulse, restarting it when money keeps arriving.</summary>
    public static AnimatorController MoneyCounter => LazyMoneyCounter.Value;

    /// <summary>The full-screen fade: "FadeIn" darkens, "FadeOut" clears.</summary>
    public static AnimatorController FadePanel => LazyFadePanel.Value;

    /// <summary>The reward panel of the colour counter: "Active" (trigger) pops it in; it pops out by itself.</summary>
    public static AnimatorController RewardPanel => LazyRewardPanel.Value;

    private static AnimatorController BuildCharacter()
    {
        var c = new AnimatorController("Character")
            .AddBool("run")
            // Fired on every still physics step, so it would linger and cut the next run
            // short if a transition used it; the "run" bool alone decides.
            .AddTrigger("idle")
            .AddBool("carry")
            .AddBool("canMove")
            .AddTrigger("wave")
            .AddTrigger("cheer");
        c.AddState("Idle", 1.6f, loop: true);
        c.AddState("Run", RunCycle, loop: true).AddEvent(0.25f, "Step").AddEvent(0.75f, "Step");
        c.AddState("CarryIdle", 1.6f, loop: true);
        c.AddState("CarryRun", RunCycle, loop: true).AddEvent(0.25f, "Step").AddEvent(0.75f, "Step");
        c.AddState("Wave", 1.2f, loop: false);
        c.AddState("Cheer", 1.0f, loop: false);

        foreach (var move in new[] { "run", "canMove" })
        {
            c.AddTransition("Idle", "Run").If(move);
            c.AddTransition("CarryIdle", "CarryRun").If(move);
        }
        c.AddTransition("Idle", "CarryIdle").If("carry");
        c.AddTransition("Run", "CarryRun").If("carry");
        c.AddTransition("CarryIdle", "Idle").IfNot("carry");
        c.AddTransition("CarryRun", "Run").IfNot("carry");
        c.AddTransition("Run", "Idle").IfNot("run").IfNot("canMove");
        c.AddTransition("CarryRun", "CarryIdle").IfNot("run").IfNot("canMove");

        c.AddAnyStateTransition("Wave").If("wave").WithDuration(0.15f);
        c.AddAnyStateTransition("Cheer").If("cheer").WithDuration(0.15f);
        c.AddTransition("Wave", "Idle").AfterExitTime(1f).WithDuration(0.2f);
        c.AddTransition("Cheer", "Idle").AfterExitTime(1f).WithDuration(0.2f);
        return c;
    }

    private static AnimatorController BuildCustomer()
    {
        var c = new AnimatorController("Customer")
            .AddBool("canMove")
            .AddBool("wave")
            .AddTrigger("cheer")
            .AddBool("carry");
        c.AddState("Idle", 1.6f, loop: true);
        c.AddState("Walk", 0.7f, loop: true).AddEvent(0.25f, "Step").AddEvent(0.75f, "Step");
        c.AddState("CarryIdle", 1.6f, loop: true);
        c.AddState("CarryWalk", 0.7f, loop: true).AddEvent(0.25f, "Step").AddEvent(0.75f, "Step");
        c.AddState("Wave", 1.0f, loop: true);
        c.AddState("Cheer", 1.0f, loop: false);

        c.AddAnyStateTransition("Cheer").If("cheer").WithDuration(0.15f);
        c.AddTransition("Cheer", "Idle").AfterExitTime(1f).WithDuration(0.2f);

        c.AddTransition("Idle", "Wave").If("wave").IfNot("canMove");
        c.AddTransition("Wave", "Idle").IfNot("wave");
        c.AddTransition("Wave", "Walk").If("canMove");

        c.AddTransition("Idle", "CarryIdle").If("carry");
        c.AddTransition("Idle", "Walk").If("canMove");
        c.AddTransition("Walk", "CarryWalk").If("carry");
        c.AddTransition("Walk", "Idle").IfNot("canMove");
        c.AddTransition("CarryIdle", "Idle").IfNot("carry");
        c.AddTransition("CarryIdle", "CarryWalk").If("canMove");
        c.AddTransition("CarryWalk", "Walk").IfNot("carry");
        c.AddTransition("CarryWalk", "CarryIdle").IfNot("canMove");
        return c;
    }

    private static AnimatorController BuildMiner()
    {
        var c = new AnimatorController("Miner")
            .AddBool("run")
            .AddBool("isMining");
        c.AddState("Idle", 1.6f, loop: true);
        c.AddState("Run", RunCycle, loop: true).AddEvent(0.25f, "Step").AddEvent(0.75f, "Step");
        // The pick lands just past the middle of the swing.
        c.AddState("Mine", 0.9f, loop: true).AddEvent(0.55f, "Strike");

        c.AddTransition("Idle", "Mine").If("isMining");
        c.AddTransition("Run", "Mine").If("isMining");
        c.AddTransition("Mine", "Run").IfNot("isMining").If("run");
        c.AddTransition("Mine", "Idle").IfNot("isMining");
        c.AddTransition("Idle", "Run").If("run");
        c.AddTransition("Run", "Idle").IfNot("run");
        return c;
    }

    private static AnimatorController BuildRunner()
    {
        var c = new AnimatorController("Runner")
            .AddTrigger("start")
            .AddTrigger("death");
        c.AddState("Idle", 1.6f, loop: true);
        c.AddState("Run", 0.55f, loop: true).AddEvent(0.25f, "Step").AddEvent(0.75f, "Step");
        c.AddState("Death", 1.2f, loop: false);
        c.AddTransition("Idle", "Run").If("start");
        c.AddAnyStateTransition("Death").If("death").WithDuration(0.1f);
        return c;
    }

    private static AnimatorController BuildDoor()
    {
        var c = new AnimatorController("Door").AddBool("open");
        c.AddState("Closed", 1f, loop: true);
        c.AddState("Opening", 0.5f, loop: false);
        c.AddState("Open", 1f, loop: true);
        c.AddState("Closing", 0.5f, loop: false);
        c.AddTransition("Closed", "Opening").If("open").WithDuration(0f);
        c.AddTransition("Opening", "Open").AfterExitTime(1f).WithDuration(0f);
        c.AddTransition("Opening", "Closing").IfNot("open").WithDuration(0f);
        c.AddTransition("Open", "Closing").IfNot("open").WithDuration(0f);
        c.AddTransition("Closing", "Closed").AfterExitTime(1f).WithDuration(0f);
        c.AddTransition("Closing", "Opening").If("open").WithDuration(0f);
        return c;
    }

    private static AnimatorController BuildMoneyCounter()
    {
        var c = new AnimatorController("MoneyCounter").AddTrigger("add");
        c.AddState("Idle", 1f, loop: true);
        c.AddState("Pulse", 0.25f, loop: false);
        c.AddAnyStateTransition("Pulse").If("add").AllowSelf().WithDuration(0f);
        c.AddTransition("Pulse", "Idle").AfterExitTime(1f).WithDuration(0f);
        return c;
    }

    private static AnimatorController BuildFadePanel()
    {
        var c = new AnimatorController("FadePanel").AddTrigger("FadeIn").AddTrigger("FadeOut");
        c.AddState("Clear", 1f, loop: true);
        c.AddState("FadingIn", 0.5f, loop: false);
        c.AddState("Dark", 1f, loop: true);
        c.AddState("FadingOut", 0.5f, loop: false);
        c.AddAnyStateTransition("FadingIn").If("FadeIn").WithDuration(0f);
        c.AddAnyStateTransition("FadingOut").If("FadeOut").WithDuration(0f);
        c.AddTransition("FadingIn", "Dark").AfterExitTime(1f).WithDuration(0f);
        c.AddTransition("FadingOut", "Clear").AfterExitTime(1f).WithDuration(0f);
        return c;
    }

    private static AnimatorController BuildRewardPanel()
    {
        var c = new AnimatorController("RewardPanel").AddTrigger("Active");
        c.AddState("Hidden", 1f, loop: true);
        c.AddState("PopIn", 0.35f, loop: false);
        // Up for about two seconds, then out of the way of the next picture.
        c.AddState("Shown", 1.5f, loop: false);
        c.AddState("PopOut", 0.3f, loop: false);
        c.AddAnyStateTransition("PopIn").If("Active").AllowSelf().WithDuration(0f);
        c.AddTransition("PopIn", "Shown").AfterExitTime(1f).WithDuration(0f);
        c.AddTransition("Shown", "PopOut").AfterExitTime(1f).WithDuration(0f);
        c.AddTransition("PopOut", "Hidden").AfterExitTime(1f).WithDuration(0f);
        return c;
    }
}
