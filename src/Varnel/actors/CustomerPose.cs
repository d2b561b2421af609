
/*
 * Poses a figure from the animator's current state name and cycle time, keeping nothing between
 * frames: each late update computes the pose afresh and overwrites the parts' local transforms,
 * skipping parts left null.
 */
namespace Varnel.Actors;

/// <summary>Moves the limbs for the animation state: a stride while walking, a wave, arms up to cheer, arms out to carry.</summary>
public sealed class CustomerPose : Component
{
    public Animator? animator;
    public Transform? body;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftLeg;
    public Transform? rightLeg;

    protected override void LateUpdate()
    {
        if (animator == null) return;
        string state = animator.CurrentStateName;
        bool walking = state is "Walk" or "CarryWalk";
        bool carrying = state is "CarryIdle" or "CarryWalk";
        float phase = animator.CycleTime * MathF.PI * 2f;
        // In degrees: a CycleTime of 0.25 gives a swing of 32, so the left leg turns 32, the left
        // arm -25.6, and the right side mirrors them.
        float swing = walking ? MathF.Sin(phase) * 32f : 0f;
        if (leftLeg != null) leftLeg.LocalRotation = Rotations.Euler(swing, 0f, 0f);
        if (rightLeg != null) rightLeg.LocalRotation = Rotations.Euler(-swing, 0f, 0f);
        var left = Rotations.Euler(-swing * 0.8f, 0f, -6f);
        var right = Rotations.Euler(swing * 0.8f, 0f, 6f);
        float lift = 0f;
        switch (state)
        {
            case "Wave":
                // The doubled phase sweeps the arm twice per cycle, between 125 and 175 degrees.
                right = Rotations.Euler(0f, 0f, 150f + MathF.Sin(phase * 2f) * 25f);
                break;
            case "Cheer":
                left = Rotations.Euler(0f, 0f, -160f);
                right = Rotations.Euler(0f, 0f, 160f);
                // The absolute value turns two sine waves into four hops per cycle, never below
                // rest height.
                lift = MathF.Abs(MathF.Sin(phase * 2f)) * 0.15f;
                break;
            default:
                // CarryWalk replaces only the arm swing; the legs keep striding.
                if (carrying)
                {
                    left = Rotations.Euler(-80f, 0f, 0f);
                    right = Rotations.Euler(-80f, 0f, 0f);
                }
                break;
        }
        if (leftArm != null) leftArm.LocalRotation = left;
        if (rightArm != null) rightArm.LocalRotation = right;
        // Written in every state, so the body drops back to 0 after a cheer; X and Z are zeroed
        // too.
        if (body != null) body.LocalPosition = new Vector3(0f, lift, 0f);
    }
}
