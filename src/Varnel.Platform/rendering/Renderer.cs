namespace Varnel.Platform.Rendering;

/// <summary>
/// Base of everything drawn in the world with materials. <see cref="Material"/> and
/// <see cref="Materials"/> give this renderer its own copies (made on first access), so recolouring one
/// object leaves the others alone; <see cref="SharedMaterial"/> and <see cref="SharedMaterials"/>
/// read and write the materials as they are, shared with whoever else uses them.
/// </summary>
public abstract class Renderer : Component, ICloneHook
{
    [NonCloned] internal int worldIndex = -1;
    // Kept through a pooled reuse only so the copy can leave its batch in AfterClone.
    [NonCloned, KeptOnReuse] internal SceneryState scenery;
    private Material[] materials = { new() };
    private bool[] owned = { false };

    /// <summary>Draws a soft round shadow on the ground under the object.</summary>
    public bool CastShadow { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Higher draws later among transparent renderers.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Slot 0 as shared; setting it replaces slot 0.</summary>
    public Material SharedMaterial
    {
        get => materials[0];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            materials[0] = value;
            owned[0] = false;
        }
    }

    /// <summary>This renderer's own slot-0 material: a copy is made on first access if it was shared.</summary>
    public Material Material
    {
        get
        {
            if (!owned[0])
            {
                materials[0] = new Material(materials[0]) { Name = materials[0].Name + " (Instance)" };
                owned[0] = true;
            }
            return materials[0];
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            materials[0] = value;
            owned[0] = true;
        }
    }

    /// <summary>All slots as shared (a fresh array each call; assigning takes a copy of the array).</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])materials.Clone();
        set => SetMaterials(value, false);
    }

    /// <summary>All slots as this renderer's own copies.</summary>
    public Material[] Materials
    {
        get
        {
            for (int i = 0; i < materials.Length; i++)
            {
                if (owned[i]) continue;
                materials[i] = new Material(materials[i]) { Name = materials[i].Name + " (Instance)" };
                owned[i] = true;
            }
            return (Material[])materials.Clone();
        }
        set => SetMaterials(value, true);
    }

    public int MaterialCount => materials.Length;

    /// <summary>Slot i without copying or allocating: what the host reads each frame.</summary>
    public Material GetSharedMaterial(int slot) => materials[slot];

    /// <summary>The renderer's box in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether the host should draw it now: enabled, on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    private void SetMaterials(Material[] value, bool own)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length == 0) throw new ArgumentException("a renderer needs at least one material", nameof(value));
        foreach (var m in value) ArgumentNullException.ThrowIfNull(m, nameof(value));
        materials = (Material[])value.Clone();
        owned = new bool[materials.Length];
        if (own) Array.Fill(owned, true);
    }

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => Runtime.CurrentOrNull?.GetSystem<RenderWorld>().Remove(this);

    /// <summary>A copy starts out sharing the original's materials, never owning them.</summary>
    public virtual void AfterClone(Component original, IReadOnlyDictionary<object, object> map)
    {
        worldIndex = -1;
        // A reused copy starts afresh, out of any batch it was in.
        if (scenery.Batch != null && this is MeshRenderer mesh) scenery.Batch.Remove(mesh);
        scenery = default;
        // The flags were copied into an array of this renderer's own (a reused copy keeps its array).
        if (owned.Length == materials.Length && original is Renderer r && !ReferenceEquals(owned, r.owned)) Array.Clear(owned);
        else owned = new bool[materials.Length];
    }
}
