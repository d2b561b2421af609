namespace Varnel.Modes.Pickups;

/// <summary>Removes its object after a delay, first blowing its pieces apart when it is exploded.</summary>
public sealed class AutoDestroyObj : Component
{
    /// <summary>Seconds until the object goes; authored between 0 and 5.</summary>
    public float destroyTime = 3f;
    public bool isExploded = true;

    protected override void Start()
    {
        if (isExploded)
        {
            foreach (var body in GetComponentsInChildren<Rigidbody>())
            {
                if (!body.IsActiveAndEnabled) continue;
                body.AddForce(body.Transform.Forward * Rng.Range(1f, 5f), ForceMode.Force);
            }
        }
        EngineObject.Destroy(GameObject, destroyTime);
    }
}
