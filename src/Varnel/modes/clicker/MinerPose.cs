namespace Varnel.Modes.Clicker;

/// <summary>
/// Poses a miner's parts from its animator's state: legs and arms swing while running, the pick
/// arm rises and comes down on the blow while mining (the blow event sits just past mid-swing).
/// </summary>
public sealed class MinerPose : Component
{
    public Animator? animator;
    public Transform? body;
    public Transform? pickArm;
    public Transform? otherArm;
    public Transform? leftLeg;
    public Transform? rightLeg;

    protected override void LateUpdate()
    {
        if (animator == null) return;
        string state = animator.CurrentStateName;
        float cycle = animator.CycleTime;
        float phase = cycle * MathF.PI * 2f;
        float legs = 0f, arms = 0f, pick = 0f, lean = 0f, bob = MathF.Sin(phase) * 0.015f;
        switch (state)
        {
            case "Run":
            case "CarryRun":
                legs = MathF.Sin(phase) * 36f;
                arms = legs * 0.8f;
                pick = -legs * 0.6f;
                lean = 8f;
                bob = MathF.Abs(MathF.Sin(phase)) * 0.06f;
                break;
            case "Mine":
                pick = Swing(cycle);
                lean = pick < -60f ? -4f : 10f;
                bob = 0f;
                break;
        }
        if (leftLeg != null) leftLeg.LocalRotation = Rotations.Euler(legs, 0f, 0f);
        if (rightLeg != null) rightLeg.LocalRotation = Rotations.Euler(-legs, 0f, 0f);
        if (otherArm != null) otherArm.LocalRotation = Rotations.Euler(-arms, 0f, -6f);
        if (pickArm != null) pickArm.LocalRotation = Rotations.Euler(pick, 0f, 6f);
        if (body != null)
        {
            body.LocalPosition = new Vector3(0f, bob, 0f);
            body.LocalRotation = Rotations.Euler(lean, 0f, 0f);
        }
    }

    /// <summary>Pick arm angle over one mining cycle: a slow raise overhead, a fast chop landing at 0.55.</summary>
    public static float Swing(float cycle)
    {
        const float raised = -150f, struck = -20f;
        if (cycle < 0.4f) return Mathf.Lerp(struck, raised, Smooth(cycle / 0.4f));
        if (cycle < 0.55f) return Mathf.Lerp(raised, struck, (cycle - 0.4f) / 0.15f);
        return struck;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
