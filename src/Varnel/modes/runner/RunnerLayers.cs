namespace Varnel.Modes.Runner;

/// <summary>The physics layers of the runner's scenes and which of them ignore each other.</summary>
public static class RunnerLayers
{
    /// <summary>The runner's own capsule.</summary>
    public const int Runner = 10;

    /// <summary>The runner's limbs: they follow the animation and fall as a ragdoll.</summary>
    public const int Limbs = 11;

    /// <summary>Flying bits (obstacle pieces, thrown coins): they bounce on the ground but never shove the runner.</summary>
    public const int Debris = 12;

    /// <summary>What the practice track lets the player pick up and move.</summary>
    public const int Draggable = 13;

    /// <summary>The track's ground: what a drag is projected onto and what the ragdoll lands on.</summary>
    public const int Ground = 14;

    public static void Apply()
    {
        LayerMask.SetLayerName(Runner, "Runner");
        LayerMask.SetLayerName(Limbs, "RunnerLimbs");
        LayerMask.SetLayerName(Debris, "Debris");
        LayerMask.SetLayerName(Draggable, "Draggable");
        LayerMask.SetLayerName(Ground, "RunnerGround");
        // Limbs sit inside the capsule and touch each other at the joints.
        Physics.IgnoreLayerCollision(Runner, Limbs);
        Physics.IgnoreLayerCollision(Limbs, Limbs);
        Physics.IgnoreLayerCollision(Runner, Debris);
        Physics.IgnoreLayerCollision(Limbs, Debris);
        Physics.IgnoreLayerCollision(Debris, Debris);
    }
}
