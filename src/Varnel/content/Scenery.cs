using Varnel.Shell;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Content;

/// <summary>
/// The world around the loaded shop: checker grass out to the fog, low-poly trees, bushes and rocks
/// round the shop, the path from the door out to the edge, and the level's sky gradient and haze.
/// It dresses whichever level the shell loaded, so the shop templates stay free of it.
/// </summary>
public static class Scenery
{
    /// <summary>World units of one grass square; the checker texture holds two squares a repeat.</summary>
    public const float Square = 4f;

    // How far the grass reaches past the shop's own ground, in whole texture repeats so the squares line up.
    private const float Reach = 13 * 2f * Square;

    /// <summary>Tag of the plants' holder: their colliders stop the player and stay out of the walkable grid.</summary>
    public const string SceneryTag = "Scenery";

    private static readonly Color DefaultGrass = StationParts.Hex("#8fcf7a");
    private static readonly Color DefaultPath = StationParts.Hex("#e9d7b0");
    private static readonly Color Trunk = StationParts.Hex("#8a5a36");
    private static readonly Color[] Leaves = [StationParts.Hex("#3f9e4d"), StationParts.Hex("#4fb35a"), StationParts.Hex("#358a45")];
    private static readonly Color Bush = StationParts.Hex("#5cbf5e");
    private static readonly Color Rock = StationParts.Hex("#a9b1ba");
    private static readonly Color RockDark = StationParts.Hex("#8d96a1");

    /// <summary>Adds the object that dresses the loaded level once it is up.</summary>
    public static GameObject Build(ShellObjects shell)
    {
        var go = new GameObject("Scenery");
        go.AddComponent<Dressing>().game = shell.Game;
        return go;
    }

    /// <summary>Builds the scenery under <see cref="Component.GameObject"/> for the shell's loaded level, at start.</summary>
    public sealed class Dressing : Component
    {
        public GameControl? game;
        public int seed = 20240611;

        protected override void Start()
        {
            if (game == null || game.levels.Count == 0) return;
            Dress(GameObject, game.currentLevel, game.levels[game.levelIndex], seed);
        }
    }

    /// <summary>Sky, haze, grass, path and plants around <paramref name="level"/> (which may be null: a bare field).</summary>
    public static void Dress(GameObject holder, GameObject? level, Level? record, int seed)
    {
        var sky = record?.skyboxColor ?? new Color(0.70f, 0.86f, 1f);
        // The level's sky colour tints the gradient; the top is a deeper blue, the horizon its own colour.
        RenderSettings.SkyTopColor = new Color(0.55f, 0.75f, 1f);
        RenderSettings.SkyBottomColor = Color.White;
        RenderSettings.FogMode = FogMode.Linear;
        // The haze is measured from the camera, which the long lens backs off: start it that much later.
        float lens = CameraContent.LensPullBackDistance(record?.fov ?? CameraContent.FollowFov);
        RenderSettings.FogStartDistance = 32f + lens;
        RenderSettings.FogEndDistance = 120f + lens;
        var haze = record?.fogColor ?? sky;
        RenderSettings.AmbientSkyColor = Color.Lerp(new Color(0.50f, 0.54f, 0.60f), haze, 0.2f);
        RenderSettings.AmbientGroundColor = new Color(0.42f, 0.40f, 0.38f);

        var ground = level == null ? null : Part(level, "Ground");
        var path = level == null ? null : Part(level, "Entrance Path");
        var grass = ground?.GetComponent<MeshRenderer>()?.Material.Color ?? DefaultGrass;
        var pathColor = path?.GetComponent<MeshRenderer>()?.Material.Color ?? DefaultPath;

        if (level != null) Flatten(level);
        var footprint = Footprint(level);
        var field = Field(holder, ground, footprint, grass);
        var walk = Path(holder, path, footprint, field, pathColor);
        Plant(holder, footprint, field, walk, haze, seed);
    }

    /// <summary>
    /// Floors, mats and paths lie flat: a round contact shadow the size of a floor would darken the
    /// whole shop, so flat wide pieces cast none. The builders make them so already; this catches a
    /// flat piece built without <see cref="StationParts.Flat"/>.
    /// </summary>
    public static void Flatten(GameObject level)
    {
        foreach (var r in level.GetComponentsInChildren<MeshRenderer>(true))
        {
            var size = r.Bounds.Size;
            if (size.Y < 0.5f && MathF.Max(size.X, size.Z) > 3f) r.CastShadow = false;
        }
    }

    private static GameObject? Part(GameObject level, string name)
    {
        foreach (var r in level.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.GameObject.Name == name) return r.GameObject;
        }
        return null;
    }

    /// <summary>What the shop covers on the ground (everything but its own grass), widened a little.</summary>
    public static Bounds Footprint(GameObject? level)
    {
        Bounds? box = null;
        if (level != null)
        {
            foreach (var r in level.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (r.GameObject.Name is "Ground" or "Entrance Path") continue;
                var b = r.Bounds;
                if (box is { } have) { have.Encapsulate(b); box = have; }
                else box = b;
            }
        }
        var result = box ?? new Bounds(Vector3.Zero, new Vector3(20f, 1f, 20f));
        result.Expand(2f);
        return result;
    }

    /// <summary>Checkers the shop's own ground and lays the wide field under it, squares lined up with it.</summary>
    private static Bounds Field(GameObject holder, GameObject? ground, Bounds footprint, Color grass)
    {
        Vector3 centre;
        Vector2 inner;
        float top;
        if (ground != null)
        {
            var b = ground.GetComponent<MeshRenderer>()!.Bounds;
            centre = b.Center;
            inner = new Vector2(b.Size.X, b.Size.Z);
            top = b.Max.Y;
            Checker(ground.GetComponent<MeshRenderer>()!.Material, inner);
        }
        else
        {
            centre = footprint.Center;
            inner = new Vector2(footprint.Size.X, footprint.Size.Z);
            top = -0.05f;
        }
        var size = inner + new Vector2(Reach * 2f);
        var field = StationParts.Flat(holder, "Field", Shape.Box, grass, new Vector3(centre.X, top - 0.04f - 0.1f, centre.Z), new Vector3(size.X, 0.2f, size.Y));
        var fieldRenderer = field.GetComponent<MeshRenderer>()!;
        Checker(fieldRenderer.Material, size);
        return fieldRenderer.Bounds;
    }

    private static void Checker(Material material, Vector2 size)
    {
        material.MainTexture = "checker";
        material.TextureScale = size / (Square * 2f);
    }

    /// <summary>The walk from the shop's entrance path out across the field, towards the camera side (−X).</summary>
    private static Bounds Path(GameObject holder, GameObject? entrance, Bounds footprint, Bounds field, Color color)
    {
        Bounds start = entrance?.GetComponent<MeshRenderer>()!.Bounds ?? new Bounds(new Vector3(footprint.Min.X, 0f, footprint.Center.Z), new Vector3(1f, 0.2f, 5f));
        float from = start.Min.X + 0.05f;
        float to = field.Min.X + Square;
        float length = from - to;
        var walk = StationParts.Flat(holder, "Path", Shape.Box, color, new Vector3(to + length * 0.5f, start.Max.Y - 0.01f - 0.1f, start.Center.Z), new Vector3(length, 0.2f, start.Size.Z));
        var b = walk.GetComponent<MeshRenderer>()!.Bounds;
        // Kerbs of a slightly darker tone keep the edge crisp against the grass.
        foreach (float side in new[] { -1f, 1f })
        {
            StationParts.Flat(walk, "Kerb", Shape.Box, Color.Lerp(color, new Color(0.55f, 0.5f, 0.42f), 0.35f), new Vector3(0f, 0.52f, side * 0.5f), new Vector3(1f, 0.15f, 0.06f));
        }
        return b;
    }

    /// <summary>Trees, bushes and rocks scattered over the field, clear of the shop, its path and a margin round them.</summary>
    private static void Plant(GameObject holder, Bounds footprint, Bounds field, Bounds walk, Color haze, int seed)
    {
        var random = new Random(seed);
        var plants = holder.CreateChild("Plants");
        // Trunks and rocks stop the player, but the agents never walk the field: left out of the
        // walkable grid, they keep it the size of the shop instead of the whole field.
        plants.Tag = SceneryTag;
        Runtime.CurrentOrNull?.GetSystem<NavigationWorld>().IgnoredTags.Add(SceneryTag);
        // Shared materials: one per tone, so the renderer draws each kind in one batch.
        var trunk = Material.FromColor(Trunk, "Trunk");
        var leaves = Leaves.Select((c, i) => Material.FromColor(Color.Lerp(c, haze, 0.08f), "Leaves " + i)).ToArray();
        var bush = Material.FromColor(Bush, "Bush");
        var rocks = new[] { Material.FromColor(Rock, "Rock"), Material.FromColor(RockDark, "Rock Dark") };

        var keepOut = footprint;
        keepOut.Expand(4f);
        var lane = walk;
        lane.Expand(5f);
        float reach = MathF.Min(field.Extents.X, field.Extents.Z) * 0.55f;
        var centre = footprint.Center;
        var placed = new List<Vector3>();

        bool Free(Vector3 p, float room)
        {
            var flat = p with { Y = keepOut.Center.Y };
            if (keepOut.Contains(flat) || lane.Contains(p with { Y = lane.Center.Y })) return false;
            foreach (var q in placed)
            {
                if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)) < room) return false;
            }
            return true;
        }

        Vector3 Spot(float room)
        {
            for (int tries = 0; tries < 60; tries++)
            {
                var p = new Vector3(centre.X + (float)(random.NextDouble() * 2 - 1) * reach, field.Max.Y, centre.Z + (float)(random.NextDouble() * 2 - 1) * reach);
                if (Free(p, room)) { placed.Add(p); return p; }
            }
            return new Vector3(float.NaN);
        }

        for (int i = 0; i < 44; i++)
        {
            var p = Spot(4.5f);
            if (float.IsNaN(p.X)) continue;
            Tree(plants, "Tree", p, 0.8f + (float)random.NextDouble() * 0.7f, (float)random.NextDouble() * 360f, trunk, leaves[random.Next(leaves.Length)]);
        }
        for (int i = 0; i < 22; i++)
        {
            var p = Spot(2.5f);
            if (float.IsNaN(p.X)) continue;
            float s = 0.7f + (float)random.NextDouble() * 0.6f;
            var b = Piece(plants, "Bush", PrimitiveType.Sphere, bush, p + new Vector3(0f, 0.3f * s, 0f), new Vector3(1.3f, 0.9f, 1.1f) * s, (float)random.NextDouble() * 360f);
            Piece(b, "Bud", PrimitiveType.Sphere, bush, new Vector3(0.45f, 0.1f, 0.2f), new Vector3(0.6f, 0.8f, 0.7f), 0f).GetComponent<MeshRenderer>()!.CastShadow = false;
        }
        for (int i = 0; i < 14; i++)
        {
            var p = Spot(2.5f);
            if (float.IsNaN(p.X)) continue;
            float s = 0.5f + (float)random.NextDouble() * 0.9f;
            var rock = Piece(plants, "Rock", PrimitiveType.Sphere, rocks[random.Next(rocks.Length)], p + new Vector3(0f, 0.15f * s, 0f), new Vector3(1.2f, 0.55f, 0.9f) * s, (float)random.NextDouble() * 360f);
            // The box inside the round stone, so the player stops about where the stone looks.
            rock.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 0.8f);
        }
    }

    /// <summary>A low-poly tree: a trunk and two stacked cones of foliage, <paramref name="size"/> times the standard one.</summary>
    public static GameObject Tree(GameObject parent, string name, Vector3 at, float size, float yaw, Material trunk, Material leaves)
    {
        var tree = parent.CreateChild(name);
        tree.Transform.LocalPosition = at;
        tree.Transform.LocalScale = new Vector3(size, size, size);
        tree.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        // The cylinder mesh is two units tall: half the scale for the full height.
        var stem = Piece(tree, "Trunk", PrimitiveType.Cylinder, trunk, new Vector3(0f, 0.7f, 0f), new Vector3(0.38f, 0.7f, 0.38f), 0f);
        // A little wider than the trunk: the crown hangs out over it, so the player stops under its edge.
        var solid = stem.AddComponent<CapsuleCollider>();
        solid.Radius = 0.8f;
        solid.Height = 2f;
        Piece(tree, "Crown", PrimitiveType.Cone, leaves, new Vector3(0f, 2.3f, 0f), new Vector3(2.6f, 2.6f, 2.6f), 0f);
        Piece(tree, "Top", PrimitiveType.Cone, leaves, new Vector3(0f, 3.5f, 0f), new Vector3(1.9f, 2.1f, 1.9f), 30f).GetComponent<MeshRenderer>()!.CastShadow = false;
        return tree;
    }

    private static GameObject Piece(GameObject parent, string name, PrimitiveType mesh, Material material, Vector3 at, Vector3 scale, float yaw)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        go.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }
}
