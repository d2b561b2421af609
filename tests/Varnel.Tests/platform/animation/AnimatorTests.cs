/*
 * Steps Animator state machines through a HeadlessHost and checks their states, triggers, events
 * and blending. Rig puts an Animator and a StepCounter on one object and runs a first frame, which
 * leaves the machine in its opening state. Tests then set parameters, step the host and read the
 * state name, the normalized time or the counters. A parameter takes effect in a later step, so
 * the order of setting and stepping matters. Controllers come from Small, are built in place, or
 * are the shared ones in Animators. The test owns the host that Rig returns and must dispose it.
 */
using Varnel.Content;

namespace Varnel.Tests.Platform.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Receives animation events by method name and notes the game time of each call. Step is
    /// private, so events have to reach private methods as well as public ones.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public readonly List<float> Steps = new();
        public readonly List<float> Strikes = new();

        private void Step() => Steps.Add(Time.TimeSinceStart);

        public void Strike() => Strikes.Add(Time.TimeSinceStart);
    }

    /// <summary>Idle ⇄ Walk on "walk"; any state → Jump on "jump", back after the clip; Walk has an event at half of its 1 s cycle.</summary>
    private static AnimatorController Small()
    {
        // The order of building matters: a condition on an undeclared parameter or a transition to
        // an unknown state throws, so parameters come first, then states, then transitions.
        var c = new AnimatorController("Small").AddBool("walk").AddTrigger("jump").AddFloat("speed").AddInt("mode");
        c.AddState("Idle", 1f, loop: true);
        c.AddState("Walk", 1f, loop: true).AddEvent(0.5f, "Step");
        // Event times are fractions of the clip, not seconds: 1 on this 0.5 s clip means its very
        // end, 0.5 s after entry.
        c.AddState("Jump", 0.5f, loop: false).AddEvent(1f, "Strike");
        c.AddState("Fast", 1f, loop: true);
        c.AddState("Mode2", 1f, loop: true);
        c.AddTransition("Idle", "Walk").If("walk").WithDuration(0.2f);
        c.AddTransition("Walk", "Idle").IfNot("walk");
        c.AddTransition("Walk", "Fast").Greater("speed", 2f);
        c.AddTransition("Fast", "Walk").Less("speed", 2f);
        c.AddTransition("Idle", "Mode2").Equal("mode", 2);
        c.AddAnyStateTransition("Jump").If("jump").WithDuration(0f);
        // Exit time is a fraction too, so Jump is left after one full clip, at the same moment its
        // Strike event is due.
        c.AddTransition("Jump", "Idle").AfterExitTime(1f).WithDuration(0f);
        return c;
    }

    private static (HeadlessHost host, Animator animator, StepCounter counter) Rig(AnimatorController controller)
    {
        Animator? a = null;
        StepCounter? s = null;
        var host = HeadlessHost.With(_ =>
        {
            var go = new GameObject("Walker");
            s = go.AddComponent<StepCounter>();
            a = go.AddComponent<Animator>();
            a.Controller = controller;
        });
        // Runs the first frame, so the opening state is active before a test sets anything.
        host.Step();
        return (host, a!, s!);
    }

    [Fact]
    public void Bools_floats_and_ints_drive_transitions_and_a_trigger_is_used_once()
    {
        var (host, a, _) = Rig(Small());
        using var _h = host;
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetBool("walk", true);
        host.Step();
        Assert.Equal("Walk", a.CurrentStateName);
        Assert.True(a.GetBool("walk"));

        a.SetFloat("speed", 3f);
        host.Step();
        Assert.Equal("Fast", a.CurrentStateName);
        a.SetFloat("speed", 1f);
        host.Step();
        Assert.Equal("Walk", a.CurrentStateName);

        a.SetTrigger("jump");
        Assert.True(a.IsTriggerSet("jump"));
        host.Step();
        Assert.Equal("Jump", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("jump"));
        // The clip ends and the machine goes back; the used trigger does not send it round again.
        host.RunFor(0.6f);
        // 0.6 s outlasts the 0.5 s clip. walk is still on, so the machine may already have moved
        // on from Idle to Walk; that is why the check only rules out Jump.
        Assert.NotEqual("Jump", a.CurrentStateName);
        host.RunFor(0.6f);
        Assert.NotEqual("Jump", a.CurrentStateName);

        a.SetBool("walk", false);
        a.SetInteger("mode", 2);
        // Two transitions are needed in a row: Walk to Idle because walk is off, then Idle to
        // Mode2 because mode equals 2. Three steps leave room for both.
        host.Step(3);
        Assert.Equal("Mode2", a.CurrentStateName);
        Assert.Equal(2, a.GetInteger("mode"));
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_use_it_and_reset_withdraws_it()
    {
        var c = new AnimatorController("T").AddTrigger("go").AddBool("ready");
        c.AddState("A", 1f, true);
        c.AddState("B", 1f, true);
        // Both conditions must hold at once. While ready is off, go alone cannot fire the
        // transition, and the trigger must stay set rather than be spent.
        c.AddTransition("A", "B").If("ready").If("go");
        var (host, a, _) = Rig(c);
        using var _h = host;

        a.SetTrigger("go");
        host.Step(5);
        Assert.Equal("A", a.CurrentStateName);
        Assert.True(a.IsTriggerSet("go"));
        // Withdrawn before ready is turned on; otherwise the next step would find both conditions
        // met and move to B.
        a.ResetTrigger("go");
        a.SetBool("ready", true);
        host.Step(2);
        Assert.Equal("A", a.CurrentStateName);
        a.SetTrigger("go");
        host.Step();
        Assert.Equal("B", a.CurrentStateName);
    }

    [Fact]
    public void Events_fire_once_per_pass_at_their_time_and_call_the_named_operation()
    {
        var (host, a, counter) = Rig(Small());
        using var _h = host;
        a.SetBool("walk", true);
        host.Step();
        float entered = host.Seconds;
        // 3.05 s of a 1 s cycle passes the event at 0.5, 1.5 and 2.5 s. The 0.02 s of tolerance is
        // there because time moves in whole frames.
        host.RunFor(3.05f);
        Assert.Equal(3, counter.Steps.Count);
        for (int i = 0; i < 3; i++) Assert.InRange(counter.Steps[i] - entered, i + 0.5f - 0.02f, i + 0.5f + 0.02f);

        // An event at the very end of a held clip fires once, however long the state is kept.
        a.SetBool("walk", false);
        // Play enters Jump without a transition. After 0.3 s the clip is at 0.6, so Strike is not
        // yet due; another 0.5 s takes it past the end. The event must fire even though the exit
        // transition is due at the same point.
        a.Play("Jump");
        host.RunFor(0.3f);
        Assert.Empty(counter.Strikes);
        host.RunFor(0.5f);
        Assert.Single(counter.Strikes);
    }

    [Fact]
    public void Speed_zero_freezes_time_and_events_and_time_scale_zero_freezes_unless_unscaled()
    {
        var (host, a, counter) = Rig(Small());
        using var _h = host;
        a.SetBool("walk", true);
        // Stops at a quarter of the cycle, before the Step event at half, so a clock that kept
        // running while frozen would show up in Steps.
        host.RunFor(0.25f);
        a.Speed = 0f;
        float frozen = a.NormalizedTime;
        host.RunFor(2f);
        Assert.Equal(frozen, a.NormalizedTime);
        Assert.Empty(counter.Steps);

        // Double speed for 0.5 s covers one whole cycle, from about 0.25 to 1.25. That passes the
        // event once, and normalized time goes on above 1 instead of wrapping.
        a.Speed = 2f;
        host.RunFor(0.5f);
        Assert.Single(counter.Steps);
        Assert.InRange(a.NormalizedTime, frozen + 0.95f, frozen + 1.05f);

        host.Runtime.Time.TimeScale = 0f;
        frozen = a.NormalizedTime;
        host.Step(30);
        Assert.Equal(frozen, a.NormalizedTime);
        // Speed is still 2, so thirty unscaled frames are enough for more than 0.9 of a cycle
        // while TimeScale stays at 0.
        a.UseUnscaledTime = true;
        host.Step(30);
        Assert.True(a.NormalizedTime > frozen + 0.9f);
    }

    [Fact]
    public void Unknown_parameters_and_states_warn_once_and_do_not_throw()
    {
        var (host, a, _) = Rig(Small());
        using var _h = host;
        DevLog.Clear();
        for (int i = 0; i < 5; i++)
        {
            // Setting a bool, setting a trigger and reading the bool all use the same unknown
            // name, over five rounds. One warning is expected for the name, not one for each call
            // or kind of access.
            a.SetBool("runn", true);
            a.SetTrigger("runn");
            Assert.False(a.GetBool("runn"));
            a.Play("Nowhere");
            host.Step();
        }
        var lines = DevLog.Snapshot();
        Assert.Single(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'runn'"));
        Assert.Single(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Nowhere'"));
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void A_transition_cross_fades_from_the_previous_state()
    {
        var (host, a, _) = Rig(Small());
        using var _h = host;
        a.SetBool("walk", true);
        host.Step();
        Assert.Equal("Walk", a.CurrentStateName);
        Assert.Equal("Idle", a.PreviousState?.Name);
        // The fade lasts 0.2 s. One frame in, the weight is just above zero; 0.1 s later it is a
        // little over half; another 0.15 s completes it, which drops the previous state and leaves
        // the weight at 1.
        Assert.InRange(a.BlendWeight, 0.01f, 0.2f);
        host.RunFor(0.1f);
        Assert.InRange(a.BlendWeight, 0.4f, 0.7f);
        host.RunFor(0.15f);
        Assert.Null(a.PreviousState);
        Assert.Equal(1f, a.BlendWeight);
    }

    [Fact]
    public void Without_a_controller_parameters_are_kept_and_copies_start_fresh()
    {
        var (host, a, _) = Rig(Small());
        using var _h = host;
        a.SetBool("walk", true);
        host.Step();
        // The controller is shared by reference, but walk, which is on in the source, is off in
        // the copy. The copy already reports Idle before the host has taken another step.
        var copy = EngineObject.Instantiate(a.GameObject).GetComponent<Animator>()!;
        Assert.Same(a.Controller, copy.Controller);
        Assert.False(copy.GetBool("walk"));
        Assert.Equal("Idle", copy.CurrentStateName);

        // No controller declares these names, so the values are simply kept. The trigger stays set
        // because no transition can use it, and with no states the name is empty.
        var bare = new GameObject("bare").AddComponent<Animator>();
        bare.SetBool("run", true);
        bare.SetTrigger("idle");
        host.Step();
        Assert.True(bare.GetBool("run"));
        Assert.True(bare.IsTriggerSet("idle"));
        Assert.Equal("", bare.CurrentStateName);
    }

    [Fact]
    public void Content_faults_in_a_controller_are_caught_when_it_is_built()
    {
        var c = new AnimatorController("Bad").AddBool("b").AddFloat("f");
        c.AddState("A", 1f, true);
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "Missing"));
        Assert.Throws<ArgumentException>(() => c.AddAnyStateTransition("A").If("nope"));
        // The name exists but has the wrong type: b is a bool, and Greater compares numbers.
        Assert.Throws<ArgumentException>(() => c.AddAnyStateTransition("A").Greater("b", 1f));
        Assert.Throws<ArgumentException>(() => c.AddBool("b"));
        // 1.5 lies beyond the end of the clip, where no pass could reach the event.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddState("B", 1f, true).AddEvent(1.5f, "X"));
        // Shared content controllers cannot be changed behind every animator's back.
        Assert.Throws<InvalidOperationException>(() => Animators.Character.AddState("Extra", 1f, true));
        Assert.Throws<InvalidOperationException>(() => Animators.Customer.States[0].AddEvent(0.5f, "Step"));
    }

    /// <summary>
    /// Rows name the Animators property, the parameter and its type. They are plain strings, so the
    /// compiler does not notice a rename; the test does.
    /// </summary>
    public static TheoryData<string, string, AnimatorParameterType> GameParameters => new()
    {
        { "Character", "run", AnimatorParameterType.Bool },
        { "Character", "idle", AnimatorParameterType.Trigger },
        { "Character", "carry", AnimatorParameterType.Bool },
        { "Character", "canMove", AnimatorParameterType.Bool },
        { "Customer", "canMove", AnimatorParameterType.Bool },
        { "Customer", "wave", AnimatorParameterType.Bool },
        { "Customer", "cheer", AnimatorParameterType.Trigger },
        { "Customer", "carry", AnimatorParameterType.Bool },
        { "Miner", "run", AnimatorParameterType.Bool },
        { "Miner", "isMining", AnimatorParameterType.Bool },
        { "Runner", "start", AnimatorParameterType.Trigger },
        { "Runner", "death", AnimatorParameterType.Trigger },
        { "MoneyCounter", "add", AnimatorParameterType.Trigger },
        { "FadePanel", "FadeIn", AnimatorParameterType.Trigger },
        { "FadePanel", "FadeOut", AnimatorParameterType.Trigger },
        { "RewardPanel", "Active", AnimatorParameterType.Trigger },
    };

    [Theory]
    [MemberData(nameof(GameParameters))]
    public void Shipped_controllers_have_the_parameters_the_game_sets(string controller, string parameter, AnimatorParameterType type)
    {
        // Finds the static property by name. A missing property ends in a null reference
        // exception, a missing parameter in a null type that does not match.
        var c = (AnimatorController)typeof(Animators).GetProperty(controller)!.GetValue(null)!;
        Assert.Equal(type, c.FindParameter(parameter)?.Type);
    }

    [Fact]
    public void The_character_runs_carries_and_steps_twice_per_cycle()
    {
        var (host, a, counter) = Rig(Animators.Character);
        using var _h = host;
        a.SetTrigger("idle");
        a.SetBool("run", true);
        host.Step();
        Assert.Equal("Run", a.CurrentStateName);
        host.RunFor(Animators.RunCycle * 3);
        // Three cycles with two steps each make six. One more or less is allowed for an event that
        // falls near either end of the span.
        Assert.InRange(counter.Steps.Count, 5, 7);

        a.SetBool("carry", true);
        host.Step();
        Assert.Equal("CarryRun", a.CurrentStateName);
        a.SetBool("run", false);
        host.Step();
        Assert.Equal("CarryIdle", a.CurrentStateName);
        a.SetBool("carry", false);
        // run is off by now, so canMove alone has to bring the character back to Run.
        a.SetBool("canMove", true);
        host.Step(2);
        Assert.Equal("Run", a.CurrentStateName);
    }

    [Fact]
    public void The_customer_waves_while_waiting_cheers_once_and_walks_off_carrying()
    {
        var (host, a, _) = Rig(Animators.Customer);
        using var _h = host;
        a.SetBool("canMove", true);
        host.Step();
        Assert.Equal("Walk", a.CurrentStateName);
        a.SetBool("canMove", false);
        a.SetBool("wave", true);
        // Two steps leave room for a stop in another state between Walk and Wave.
        host.Step(2);
        Assert.Equal("Wave", a.CurrentStateName);
        a.SetBool("wave", false);
        a.SetTrigger("cheer");
        host.Step();
        Assert.Equal("Cheer", a.CurrentStateName);
        // Outlasts the cheer. With wave and canMove off and the trigger spent, the customer has to
        // settle in Idle and not cheer again.
        host.RunFor(1.1f);
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetBool("carry", true);
        a.SetBool("canMove", true);
        host.Step(2);
        Assert.Equal("CarryWalk", a.CurrentStateName);
    }

    [Fact]
    public void The_miner_strikes_once_per_swing()
    {
        var (host, a, counter) = Rig(Animators.Miner);
        using var _h = host;
        a.SetBool("isMining", true);
        host.Step();
        Assert.Equal("Mine", a.CurrentStateName);
        // Four times 0.9 s must give four strikes, one for each swing.
        host.RunFor(0.9f * 4);
        Assert.Equal(4, counter.Strikes.Count);
        a.SetBool("isMining", false);
        host.Step();
        Assert.Equal("Idle", a.CurrentStateName);
    }

    /// <summary>
    /// Has one method with a string, one with an int and one without parameters. The event for Blow
    /// carries 2.5, yet the method is still called, without the value.
    /// </summary>
    private sealed class Talker : Component
    {
        public readonly List<string> Heard = new();

        private void Say(string text) => Heard.Add("say " + text);

        private void Count(int n) => Heard.Add("count " + n);

        private void Blow() => Heard.Add("blow");
    }

    /// <summary>
    /// Shares the name Blow with Talker and is added to the object first, so its exception can come
    /// before Talker has been called.
    /// </summary>
    private sealed class Faulty : Component
    {
        private void Blow() => throw new InvalidOperationException("broken receiver");
    }

    [Fact]
    public void Events_pass_their_argument_and_a_faulty_receiver_does_not_stop_the_others()
    {
        var c = new AnimatorController("Args");
        c.AddState("A", 1f, loop: true).AddEvent(0.2f, "Say", "hi").AddEvent(0.4f, "Count", 3).AddEvent(0.6f, "Blow", 2.5f);
        Talker? talker = null;
        Animator? a = null;
        using var host = HeadlessHost.With(_ =>
        {
            var go = new GameObject("npc");
            go.AddComponent<Faulty>();
            talker = go.AddComponent<Talker>();
            a = go.AddComponent<Animator>();
            a.Controller = c;
        });
        // With rethrowing off, the exception ends up in the log and RunFor carries on, which the
        // checks below depend on.
        host.Runtime.RethrowExceptions = false;
        DevLog.Clear();
        // 1.9 s covers two passes of the clip, with events at 0.2, 0.4 and 0.6 s and again at 1.2,
        // 1.4 and 1.6 s. Blow fires once in each, hence two logged errors.
        host.RunFor(1.9f);
        Assert.Equal(new[] { "say hi", "count 3", "blow", "say hi", "count 3", "blow" }, talker!.Heard);
        Assert.Equal(2, DevLog.Snapshot().Count(l => l.Level == LogLevel.Error && l.Text.Contains("broken receiver")));
        Assert.True(a!.NormalizedTime > 1.8f);
        // The argument's type is checked when the event is added: string, int and float are
        // accepted above, a plain object is refused.
        Assert.Throws<ArgumentException>(() => new AnimatorController("X").AddState("S", 1f, true).AddEvent(0.5f, "M", new object()));
    }
}
