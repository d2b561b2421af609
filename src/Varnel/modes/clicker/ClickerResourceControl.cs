namespace Varnel.Modes.Clicker;

/// <summary>
/// The parent of a group of resource cubes: their list in creation order, the colour ramp they
/// darken along as they lose health, and the chip template thrown out of a struck cube.
/// </summary>
public sealed class ClickerResourceControl : Component
{
    public Gradient hitMaterialColor = new();
    public GameObject? collectibleCubes;
    public List<ClickerResourceObject> resources = new();
    public float expForce;

    /// <summary>Seconds a thrown chip lies about before it is cleared away.</summary>
    public float chipLife = 1.6f;

    /// <summary>Throws a chip out of the block at <paramref name="spawnPos"/>, away from the worker along z and up.</summary>
    public GameObject? SpawnCube(Transform spawnPos, Transform workerPos)
    {
        if (collectibleCubes == null) return null;
        var chip = Instantiate(collectibleCubes, spawnPos.Position, Quaternion.Identity);
        chip.SetActive(true);
        float d = workerPos.Position.Z - spawnPos.Position.Z;
        float r1 = Rng.Range(0f, 1f), r2 = Rng.Range(0f, 1f);
        chip.GetComponent<Rigidbody>()?.AddForce(new Vector3(expForce * r1 * d, expForce * 2.5f, expForce * r2 * d), ForceMode.Force);
        // Chips are rubble for the eye only; the cube itself pays.
        Destroy(chip, chipLife);
        return chip;
    }
}
