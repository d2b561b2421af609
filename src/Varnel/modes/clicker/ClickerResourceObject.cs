namespace Varnel.Modes.Clicker;

/// <summary>
/// A resource cube: it starts sunk below its place and rises into view, darkens along its group's
/// ramp as it loses health, disappears when the health is gone and comes back after its respawn time.
/// </summary>
public sealed class ClickerResourceObject : Component
{
    public const float FullHealth = 100f;

    public float riseAmount = 1f;
    public float yDepth = 15f;
    public float cubeHealth = FullHealth;
    public float cubeRespawn = 600f;
    public Vector3 startPos;
    public float endY;
    public bool isRising = true;
    public ClickerResourceControl? resourceControl;
    public MeshRenderer? cubeRenderer;
    public bool isDead;
    public bool isOccupied;
    public bool matChanged;
    public Material? newMat;

    /// <summary>The tile whose workers mine this cube (found among its ancestors).</summary>
    public ClickerTile? tile;

    protected override void Awake()
    {
        resourceControl = GetComponentInParent<ClickerResourceControl>(true);
        resourceControl?.resources.Add(this);
        cubeRenderer = GetComponentInChildren<MeshRenderer>(true);
        tile = GetComponentInParent<ClickerTile>(true);
        startPos = Transform.Position;
        endY = startPos.Y;
    }

    protected override void Start()
    {
        endY = Rng.Range(endY - 0.5f, endY + 0.5f);
        yDepth = Rng.Range(yDepth - 3f, yDepth + 3f);
        riseAmount = Rng.Range(riseAmount - 0.5f, riseAmount + 0.5f);
        Transform.Position -= new Vector3(0f, yDepth, 0f);
    }

    protected override void Update()
    {
        if (cubeHealth <= 0f) isDead = true;
        if (isDead)
        {
            Die();
            return;
        }
        UpdateColour();
        if (!isRising) return;
        var p = Transform.Position;
        p += (startPos - p) * Math.Clamp(Time.DeltaTime * riseAmount, 0f, 1f);
        Transform.Position = p;
        if (p.Y >= endY - 0.1f) isRising = false;
    }

    private void Die()
    {
        if (cubeRenderer != null) cubeRenderer.Enabled = false;
        Transform.Position += new Vector3(0f, 1f, 0f);
        GameObject.SetActive(false);
        Invoke(nameof(Revive), cubeRespawn);
    }

    private void UpdateColour()
    {
        if (cubeRenderer == null) return;
        if (!matChanged)
        {
            newMat = new Material(Shader.Find(Shader.ToonOutlineName));
            newMat.CopyPropertiesFrom(cubeRenderer.Material);
            cubeRenderer.Material = newMat;
            matChanged = true;
            return;
        }
        if (resourceControl == null) return;
        float t = VarnelTools.Remap01(cubeHealth, 0f, FullHealth);
        cubeRenderer.Material.Color = resourceControl.hitMaterialColor.Evaluate(1f - t);
    }

    public void Revive()
    {
        if (cubeRenderer != null) cubeRenderer.Enabled = true;
        isRising = true;
        isDead = false;
        cubeHealth = FullHealth;
        // A revived cube is free again, or the mine would run dry once every cube had been claimed.
        isOccupied = false;
        GameObject.SetActive(true);
    }
}
