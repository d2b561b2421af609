using Varnel.Modes.Pickups;

namespace Varnel.Modes.Runner;

/// <summary>An obstacle that bursts into pieces when the runner crashes into it; the pieces fly apart and vanish.</summary>
public sealed class BreakableObstacle : Component
{
    /// <summary>The pieces, each with a rigid body, under an <see cref="AutoDestroyObj"/>; made at the obstacle's place.</summary>
    public GameObject? piecesPrefab;

    public bool broken;

    public void Break(Vector3 from)
    {
        if (broken) return;
        broken = true;
        if (piecesPrefab != null)
        {
            var pieces = EngineObject.Instantiate(piecesPrefab, Transform.Position, Transform.Rotation);
            pieces.SetActive(true);
        }
        foreach (var r in GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
        foreach (var c in GetComponentsInChildren<Collider>()) c.Enabled = false;
    }
}
