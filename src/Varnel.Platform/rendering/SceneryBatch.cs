namespace Varnel.Platform.Rendering;

/// <summary>
/// What a batch's members share: their cell of space (a tall stack spans several), layer and everything of their look but the colour.
/// Things wider than a cell (a lawn under the whole shop) batch apart from the small ones in their cell,
/// so the small ones are still culled on their own and drawn before the wide ground they stand on.
/// </summary>
public readonly record struct SceneryKey(int CellX, int CellY, int CellZ, int Layer, string? Texture, Vector2 TextureScale, bool Unlit, Color Emission, bool Ground, bool Wide);

/// <summary>
/// Scenery of one look in one cell of space: renderers that have not changed since they settled,
/// for a host to merge into one mesh. <see cref="Version"/> counts membership changes; a host that
/// built its mesh from the current members sets <see cref="BuiltVersion"/> to it.
/// </summary>
public sealed class SceneryBatch
{
    private readonly List<MeshRenderer> members = new();

    internal SceneryBatch(SceneryKey key, int serial)
    {
        Key = key;
        Serial = serial;
    }

    public SceneryKey Key { get; }

    /// <summary>Order of creation, the tie-break that keeps the drawing order fixed.</summary>
    public int Serial { get; }

    public IReadOnlyList<MeshRenderer> Members => members;

    public int Version { get; private set; }

    /// <summary>The <see cref="Version"/> the host's merged mesh was built from, −1 before the first.</summary>
    public int BuiltVersion { get; set; } = -1;

    /// <summary>Whether the host's merged mesh holds exactly the current members.</summary>
    public bool Current => BuiltVersion == Version;

    /// <summary>World box around every member.</summary>
    public Bounds Bounds { get; private set; }

    internal void Add(MeshRenderer r)
    {
        r.scenery.Batch = this;
        r.scenery.MemberIndex = members.Count;
        members.Add(r);
        var b = StaticScenery.WorldBounds(r);
        if (members.Count == 1) Bounds = b;
        else
        {
            var all = Bounds;
            all.Encapsulate(b);
            Bounds = all;
        }
        Version++;
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.scenery.MemberIndex;
        int last = members.Count - 1;
        if (i != last)
        {
            members[i] = members[last];
            members[i].scenery.MemberIndex = i;
        }
        members.RemoveAt(last);
        r.scenery.Batch = null;
        Bounds = default;
        for (int k = 0; k < members.Count; k++)
        {
            var b = StaticScenery.WorldBounds(members[k]);
            if (k == 0) Bounds = b;
            else
            {
                var all = Bounds;
                all.Encapsulate(b);
                Bounds = all;
            }
        }
        Version++;
    }

    internal void Drop()
    {
        foreach (var r in members) r.scenery = default;
        members.Clear();
        Version++;
    }
}
