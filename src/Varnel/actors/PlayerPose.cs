/*
 * Each LateUpdate turns the animator's state name and cycle time into one sine wave and writes the
 * limb and body transforms from it outright, so nothing carries over between frames.
 */
using Varnel.Stations;

namespace Varnel.Actors;

/// <summary>Moves the limbs for the animation state: a stride while running, arms out in front while carrying.</summary>
public sealed class PlayerPose : Component
{
    public Animator? animator;
    public CarryObjects? carry;
    public Transform? body;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftLeg;
    public Transform? rightLeg;

    protected override void LateUpdate()
    {
        if (animator == null) return;
        string state = animator.CurrentStateName;
        bool running = state is "Run" or "CarryRun";
        // The carried list also counts, so the arms can be up while the state is still Idle or
        // Run.
        bool carrying = state is "CarryIdle" or "CarryRun" || (carry != null && carry.carriedObjs.Count > 0);
        float phase = animator.CycleTime * MathF.PI * 2f;
        float swing = running ? MathF.Sin(phase) * 38f : 0f;
        // Running, the absolute value lifts the body twice per cycle, never below rest.
        float breathe = running ? MathF.Abs(MathF.Sin(phase)) * 0.06f : MathF.Sin(phase) * 0.015f;

        if (leftLeg != null) leftLeg.LocalRotation = Rotations.Euler(swing, 0f, 0f);
        if (rightLeg != null) rightLeg.LocalRotation = Rotations.Euler(-swing, 0f, 0f);
        float armX = carrying ? -80f : 0f;
        // At swing 38 the free left arm gets -30.4 against its leg's +38; carrying, -83.8.
        float armSwing = carrying ? swing * 0.1f : swing * 0.8f;
        if (leftArm != null) leftArm.LocalRotation = Rotations.Euler(armX - armSwing, 0f, carrying ? 0f : -6f);
        if (rightArm != null) rightArm.LocalRotation = Rotations.Euler(armX + armSwing, 0f, carrying ? 0f : 6f);
        if (body != null)
        {
            // Replaces any authored offset.
            body.LocalPosition = new Vector3(0f, breathe, 0f);
            body.LocalRotation = Rotations.Euler(running ? 8f : 0f, 0f, 0f);
        }
    }
}
