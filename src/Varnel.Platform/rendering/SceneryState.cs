namespace Varnel.Platform.Rendering;

/// <summary>
/// What <see cref="StaticScenery"/> remembers of one renderer: how it looked when last seen, how long it
/// has stayed so, and the batch it belongs to while it counts as scenery.
/// </summary>
internal struct SceneryState
{
    public bool Seen;

    /// <summary>Changed while in a batch: something that moves, drawn on its own from then on.</summary>
    public bool Moved;

    /// <summary>Settled but not mergeable as it looks now; looked at again once it changes.</summary>
    public bool Excluded;

    public int StillFrames;
    public SceneryBatch? Batch;
    public int MemberIndex;
    public Matrix4x4 World;

    /// <summary>The transform's <see cref="Transform.WorldChanges"/> when <see cref="World"/> was read.</summary>
    public int TransformChanges;
    public Material? Material;
    public int MaterialVersion;
    public PrimitiveType Mesh;
    public MeshData? CustomMesh;
    public int MeshVersion;
    public int Layer;
    public bool CastShadow;
}
