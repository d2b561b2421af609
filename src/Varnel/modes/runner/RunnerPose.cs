namespace Varnel.Modes.Runner;

/// <summary>Swings the runner's limbs for its animation state; a ragdoll (animator off) is left to physics.</summary>
public sealed class RunnerPose : Component
{
    public Animator? animator;
    public Transform? body;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftLeg;
    public Transform? rightLeg;

    // The body's joint as built; the bob is added on top of it.
    private Vector3 bodyRest;
    private bool rested;

    protected override void LateUpdate()
    {
        if (animator == null || !animator.Enabled) return;
        if (!rested && body != null)
        {
            bodyRest = body.LocalPosition;
            rested = true;
        }
        bool running = animator.CurrentStateName == "Run";
        float phase = animator.CycleTime * MathF.PI * 2f;
        float swing = running ? MathF.Sin(phase) * 48f : 0f;
        float bob = running ? MathF.Abs(MathF.Sin(phase)) * 0.08f : MathF.Sin(phase) * 0.015f;
        if (leftLeg != null) leftLeg.LocalRotation = Rotations.Euler(swing, 0f, 0f);
        if (rightLeg != null) rightLeg.LocalRotation = Rotations.Euler(-swing, 0f, 0f);
        if (leftArm != null) leftArm.LocalRotation = Rotations.Euler(-swing * 0.9f, 0f, -8f);
        if (rightArm != null) rightArm.LocalRotation = Rotations.Euler(swing * 0.9f, 0f, 8f);
        if (body != null)
        {
            body.LocalPosition = bodyRest + new Vector3(0f, bob, 0f);
            body.LocalRotation = Rotations.Euler(running ? 10f : 0f, 0f, 0f);
        }
    }
}
