namespace Varnel.Platform.Core;

/// <summary>
/// A runtime-wide service that takes part in the frame (physics, navigation, audio, UI, ...).
/// One instance per runtime, created on first use and dropped with the scene when it unloads
/// unless <see cref="SurvivesSceneLoad"/> says otherwise.
/// </summary>
public abstract class RuntimeSystem
{
    protected internal Runtime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs earlier within each phase.</summary>
    public virtual int Order => 0;

    public virtual bool SurvivesSceneLoad => false;

    /// <summary>After input and time are read, before any component runs.</summary>
    protected internal virtual void EarlyUpdate() { }

    /// <summary>Once per fixed step, after the components' fixed updates.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>Once per frame right after the fixed steps (also when none were due), before any component's Update.</summary>
    protected internal virtual void AfterFixedSteps() { }

    /// <summary>After the components' per-frame updates and coroutines.</summary>
    protected internal virtual void Update(float dt) { }

    /// <summary>After the components' late updates.</summary>
    protected internal virtual void LateUpdate(float dt) { }

    /// <summary>The active scene is about to be torn down.</summary>
    protected internal virtual void OnSceneUnload() { }
}
