namespace Varnel.Modes.Clicker;

/// <summary>
/// On a tile's customer: strolls from the spawn point to a free spot along the tile's yard, then
/// watches the work and now and then cheers when a cube pays.
/// </summary>
public sealed class MineVisitor : Component
{
    public float walkSpeed = 2.2f;

    /// <summary>Chance that a paying cube makes this visitor cheer.</summary>
    public float cheerChance = 0.25f;

    public Vector3 spot;
    public bool arrived;

    /// <summary>The visible body, bobbed while walking and hopped on a cheer.</summary>
    public Transform? model;

    private float walkCycle;
    private float hop;

    private Animator? animator;
    private ClickerTile? tile;

    protected override void Start()
    {
        animator = GetComponentInChildren<Animator>();
        tile = GetComponentInParent<ClickerTile>();
        var yard = GetComponentInParent<MineYard>();
        spot = yard != null ? yard.NextSpot() : Transform.Position;
        if (tile != null) tile.Paid += OnPaid;
    }

    protected override void OnDestroy()
    {
        if (tile != null) tile.Paid -= OnPaid;
    }

    protected override void Update()
    {
        Bob();
        if (arrived) return;
        var p = Transform.Position;
        var to = spot - p;
        to.Y = 0f;
        float step = walkSpeed * Time.DeltaTime;
        if (to.Length() <= step)
        {
            Transform.Position = new Vector3(spot.X, p.Y, spot.Z);
            arrived = true;
            animator?.SetBool("canMove", false);
            // Face the cubes behind the yard.
            var face = Transform.Parent != null ? Transform.Parent.Position + Transform.Parent.Forward * 2f : p + Vector3.UnitZ;
            Transform.LookAt(new Vector3(face.X, p.Y, face.Z));
            return;
        }
        animator?.SetBool("canMove", true);
        Transform.LookAt(new Vector3(spot.X, p.Y, spot.Z));
        Transform.Position = p + Vector3.Normalize(to) * step;
    }

    private void OnPaid(ClickerTile _, Vector3 __)
    {
        if (!arrived || hop > 0f || Rng.Value >= cheerChance) return;
        animator?.SetTrigger("cheer");
        hop = 0.45f;
    }

    private void Bob()
    {
        if (model == null) return;
        float y = 0f;
        if (!arrived)
        {
            walkCycle += Time.DeltaTime * 9f;
            y = MathF.Abs(MathF.Sin(walkCycle)) * 0.08f;
        }
        if (hop > 0f)
        {
            hop = MathF.Max(0f, hop - Time.DeltaTime);
            float t = 1f - hop / 0.45f;
            y = MathF.Sin(t * MathF.PI) * 0.35f;
        }
        model.LocalPosition = new Vector3(0f, y, 0f);
    }
}
