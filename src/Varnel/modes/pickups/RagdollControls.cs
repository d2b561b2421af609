namespace Varnel.Modes.Pickups;

/// <summary>Switches a character between its animation (limbs follow it) and a ragdoll (limbs fall freely).</summary>
public sealed class RagdollControls : Component
{
    /// <summary>
    /// <paramref name="animated"/> true: every limb body kinematic, the animator on, the root body
    /// physical. False: the limbs physical, the animator off, the root pinned (kinematic).
    /// </summary>
    public void ToggleRagdoll(Transform x, bool animated)
    {
        foreach (var body in x.GameObject.GetComponentsInChildren<Rigidbody>(true)) body.IsKinematic = animated;
        var animator = x.GameObject.GetComponent<Animator>();
        if (animator != null) animator.Enabled = animated;
        var root = x.GameObject.GetComponent<Rigidbody>();
        if (root != null) root.IsKinematic = !animated;
    }
}
