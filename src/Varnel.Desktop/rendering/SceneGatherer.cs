using RlColor = Raylib_cs.Color;

namespace Varnel.Desktop.Rendering;

/// <summary>
/// Reads the running scene into a <see cref="WorldFrame"/>: the main camera, the main light, the
/// render settings and post-processing, every visible renderer, the contact shadows under the
/// ones that cast them, particles and lines. Reads only; allocates nothing once lists have grown.
/// </summary>
public sealed class SceneGatherer
{
    private readonly List<(float X0, float X1, float Z0, float Z1, float Top)> grounds = new(64);
    private readonly List<(Vector3 Centre, Vector3 Extents, float Bottom)> casters = new(2048);

    // The first this many grounds are the merged scenery's; the rest are drawn on their own this frame.
    private int sceneryGrounds;
    private readonly MeshCache meshes;
    private readonly TextureCache textures;
    private readonly ViewFrustum frustum = new();
    private readonly SkyCover cover = new();
    private readonly Predicate<MeshRenderer> mergeable;
    private WorldFrame? into;

    /// <summary>Below this size on screen a built-in shape is drawn with its coarser mesh; the facets are then under a few pixels.</summary>
    public const float LowDetailPixels = 40f;

    /// <summary>Below this size on screen a built-in shape gets its six-sided stand-in.</summary>
    public const float TinyDetailPixels = 22f;

    /// <summary>The two smallest tiers of <see cref="RoundDetail"/> for kept-round shapes; off (<c>VARNEL_ROUND_TIERS=off</c>), they stop at the coarse mesh, to compare.</summary>
    public static bool RoundTiers { get; set; } = Environment.GetEnvironmentVariable("VARNEL_ROUND_TIERS") != "off";

    public SceneGatherer(MeshCache meshes, TextureCache textures)
    {
        this.meshes = meshes;
        this.textures = textures;
        // Shapes drawn coarser when small keep their per-object detail; see-through textures are drawn blended.
        // A custom mesh too large for one merged piece's 16-bit indices is drawn on its own.
        mergeable = r => (r.Mesh == PrimitiveType.Custom ? SceneryMeshes.Fits(meshes[meshes.IdOf(r.CustomMesh!)]) : meshes.OneDetail((int)r.Mesh))
            && !textures.IsSeeThrough(r.GetSharedMaterial(0).MainTexture);
    }

    /// <summary>Merges scenery that stays put into meshes uploaded once; off, every renderer is drawn on its own.</summary>
    public bool MergeScenery { get; set; } = Environment.GetEnvironmentVariable("VARNEL_MERGE_SCENERY") != "off";

    public static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0f, 255f));

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>Reads the scene as <paramref name="camera"/> sees it (the main camera when null).</summary>
    public void Gather(Runtime rt, WorldFrame frame, int width, int height, Camera? camera = null)
    {
        var world = rt.GetSystem<RenderWorld>();
        var cam = camera ?? Camera.Main ?? (world.Cameras.Count > 0 ? world.Cameras[0] : null);
        var view = frame.Camera;
        view.Aspect = width / (float)Math.Max(1, height);
        view.Source = cam;
        if (cam != null)
        {
            view.Position = cam.Transform.Position;
            view.Rotation = cam.Transform.Rotation;
            view.FieldOfView = cam.FieldOfView;
            view.Near = cam.NearClip;
            view.Far = cam.FarClip;
        }

        if (cam != null && cam.ClearFlags == CameraClearFlags.SolidColor)
        {
            frame.SkyTop = frame.SkyBottom = ToRl(cam.BackgroundColor.WithAlpha(1f));
        }
        else
        {
            frame.SkyTop = ToRl(RenderSettings.EffectiveSkyTop.WithAlpha(1f));
            frame.SkyBottom = ToRl(RenderSettings.EffectiveSkyBottom.WithAlpha(1f));
        }

        var light = world.MainLight;
        if (light != null && light.IsActiveAndEnabled)
        {
            frame.LightDirection = light.Direction;
            // A white light of intensity 1 lands where the flat low-poly look wants it.
            frame.LightColor = Rgb(light.Color) * light.Intensity * 0.58f;
        }
        else frame.LightColor = Vector3.Zero;
        float ambient = RenderSettings.AmbientIntensity;
        frame.SkyAmbient = Rgb(RenderSettings.AmbientSkyColor) * ambient;
        frame.GroundAmbient = Rgb(RenderSettings.AmbientGroundColor) * ambient;
        frame.Fog = RenderSettings.Fog;
        frame.FogColor = Rgb(RenderSettings.FogColor);
        frame.FogStart = RenderSettings.FogStartDistance;
        frame.FogEnd = RenderSettings.FogEndDistance;
        frame.FogDensity = RenderSettings.FogDensity;
        frame.FogMode = (int)RenderSettings.FogMode;

        var post = cam != null ? PostProcessing.Evaluate(cam) : PostProcessState.Off;
        frame.Grading = post.Enabled;
        frame.HueShift = post.HueShift;
        frame.Saturation = post.Saturation;
        frame.Contrast = post.Contrast;
        frame.Exposure = post.PostExposure;
        frame.ColorFilter = Rgb(post.ColorFilter);
        frame.Vignette = post.VignetteEnabled ? post.VignetteIntensity : 0f;
        frame.VignetteSmoothness = post.VignetteSmoothness;
        frame.VignetteColor = Rgb(post.VignetteColor);

        frustum.Set(view, height);
        textures.NextFrame();
        GatherRenderers(world, cam, frame);
        into = frame;
        var effects = world.Effects;
        for (int i = 0; i < effects.Count; i++)
        {
            switch (effects[i])
            {
                case ParticleSystem ps when ps.Enabled:
                    AddParticles(ps);
                    break;
                case LineRenderer lr when lr.Enabled:
                    AddLine(lr);
                    break;
                case TrailRenderer tr when tr.Enabled:
                    AddTrail(tr);
                    break;
            }
        }
        into = null;
    }

    private void GatherRenderers(RenderWorld world, Camera? cam, WorldFrame frame)
    {
        grounds.Clear();
        casters.Clear();
        cover.Clear();
        int mask = cam?.CullingMask ?? -1;
        var list = world.Renderers;
        if (MergeScenery) GatherScenery(world, mask, frame);
        sceneryGrounds = grounds.Count;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r || !r.IsVisible) continue;
            if (StaticScenery.IsMerged(r)) continue;
            var go = r.GameObject;
            if ((mask & (1 << (go.Layer & 31))) == 0) continue;
            int meshId;
            if (r.Mesh == PrimitiveType.Custom)
            {
                if (r.CustomMesh == null) continue;
                meshId = meshes.IdOf(r.CustomMesh);
            }
            else meshId = (int)r.Mesh;
            var world4 = r.Transform.LocalToWorldMatrix;
            var b = PrimitiveMeshes.Transformed(r.LocalBounds, world4);
            var ext = b.Extents;
            // Flat wide things are what shadows land on, whatever their shadow switch says; they and the
            // casters count even off screen.
            bool ground = StaticScenery.IsGround(ext);
            if (ground)
            {
                grounds.Add((b.Center.X - ext.X, b.Center.X + ext.X, b.Center.Z - ext.Z, b.Center.Z + ext.Z, b.Center.Y + ext.Y));
            }
            else if (r.CastShadow && CastsBlob(ext)) casters.Add((b.Center, ext, b.Center.Y - ext.Y));
            if (!frustum.Intersects(b.Center, ext)) continue;
            if (r.KeepRound && RoundDetail.IsRound(r.Mesh))
            {
                meshId = RoundMeshFor(meshId, RoundDetail.For(frustum.PixelSize(b.Center, RoundDetail.Diameter(r.Mesh, world4) * 0.5f)));
            }
            else meshId = DetailFor(meshId, frustum.PixelSize(b.Center, ext.Length()));

            var mat = r.GetSharedMaterial(0);
            var tex = mat.PixelTexture != null ? textures.Live(mat.PixelTexture) : textures.Get(mat.MainTexture);
            var item = new DrawItem
            {
                MeshId = meshId,
                World = world4,
                Color = ToRl(mat.Color),
                TextureId = (int)tex.Id,
                UvScale = mat.TextureScale,
                CastShadow = r.CastShadow,
                Unlit = !mat.Shader.Lit,
                Emission = ToRl(mat.EmissionColor),
                Ground = ground,
                Blend = mat.PixelTexture != null || textures.IsSeeThrough(mat.MainTexture),
                Order = frame.Items.Count + frame.Transparent.Count,
            };
            if (mat.IsTransparent) frame.Transparent.Add(item);
            else frame.Items.Add(item);
            if (ground && !mat.IsTransparent && !item.Blend && SkyCover.FillsBoxTop(r.Mesh, world4))
            {
                cover.Add(b.Center.X - ext.X, b.Center.X + ext.X, b.Center.Z - ext.Z, b.Center.Z + ext.Z, b.Center.Y + ext.Y);
            }
        }
        float strength = RenderSettings.ShadowStrength;
        foreach (var (c, e, bottom) in casters)
        {
            var (ground, found) = GroundUnder(c, bottom, 0, grounds.Count);
            var blob = Blob(c, e, bottom, ground);
            if (blob.Strength <= 0f) continue;
            blob.Strength *= strength;
            if (frustum.Intersects(blob.Centre, new Vector3(blob.RadiusX, 0f, blob.RadiusZ))) frame.Shadows.Add(blob);
        }
        if (MergeScenery) AddSceneryShadows(world.Scenery, frame, strength);
        frame.SkyHidden = cover.HidesSky(frame.Camera.View() * frame.Camera.Projection());
    }

    private int DetailFor(int meshId, float pixels)
    {
        if (pixels >= LowDetailPixels) return meshId;
        return pixels < TinyDetailPixels ? meshes.TinyDetailOf(meshId) : meshes.LowDetailOf(meshId);
    }

    private int RoundMeshFor(int meshId, RoundTier tier)
    {
        if (tier == RoundTier.Full) return meshId;
        if (!RoundTiers || tier == RoundTier.Coarse) return meshes.LowDetailOf(meshId);
        return tier == RoundTier.SixSided ? meshes.SmallRoundOf(meshId) : meshes.TinyDetailOf(meshId);
    }

    /// <summary>The top of the highest ground in <c>grounds[from..to)</c> under a point at or above it, or 0 when there is none.</summary>
    private (float Top, bool Found) GroundUnder(Vector3 c, float bottom, int from, int to)
    {
        float ground = 0f;
        bool found = false;
        for (int i = from; i < to; i++)
        {
            var g = grounds[i];
            if (c.X < g.X0 || c.X > g.X1 || c.Z < g.Z0 || c.Z > g.Z1 || g.Top > bottom + 0.05f) continue;
            if (!found || g.Top > ground) ground = g.Top;
            found = true;
        }
        return (ground, found);
    }

    /// <summary>The contact shadow of a caster over ground at <paramref name="ground"/>, at strength 1 (0 when it is too high to cast one).</summary>
    private static ShadowBlob Blob(Vector3 c, Vector3 e, float bottom, float ground)
    {
        float lift = MathF.Max(0f, bottom - ground);
        // Fades and spreads as the object rises, gone a few metres up.
        float fade = 1f - Math.Clamp(lift / 3f, 0f, 1f);
        if (fade <= 0f) return default;
        float spread = 1.15f + lift * 0.15f;
        return new ShadowBlob
        {
            Centre = new Vector3(c.X, ground + 0.015f, c.Z),
            RadiusX = MathF.Max(0.15f, e.X * spread),
            RadiusZ = MathF.Max(0.15f, e.Z * spread),
            Strength = 1.6f * fade,
        };
    }

    /// <summary>
    /// The merged scenery's contact shadows: worked out against the merged ground when a batch or that
    /// ground changes, not every frame; ground that is drawn on its own this frame (moving, or in a batch
    /// being rebuilt) is looked at here, for the shadows over it only.
    /// </summary>
    private void AddSceneryShadows(StaticScenery scenery, WorldFrame frame, float strength)
    {
        var built = meshes.Scenery;
        var batches = scenery.Batches;
        int stamp = 17;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Key.Ground && b.Current && b.Members.Count > 0) stamp = stamp * 31 + b.Serial * 7919 + b.BuiltVersion;
        }
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.Current || b.Members.Count == 0) continue;
            var mesh = built.Of(b);
            if (mesh == null || mesh.Casters.Count == 0) continue;
            if (mesh.ShadowsVersion != b.BuiltVersion || mesh.ShadowsGrounds != stamp) WorkOutShadows(mesh, b.BuiltVersion, stamp);
            var box = mesh.ShadowBounds;
            if (!frustum.Intersects(box.Center, box.Extents)) continue;
            bool overMoving = false;
            for (int g = sceneryGrounds; g < grounds.Count && !overMoving; g++)
            {
                var d = grounds[g];
                overMoving = d.X1 >= box.Min.X && d.X0 <= box.Max.X && d.Z1 >= box.Min.Z && d.Z0 <= box.Max.Z;
            }
            var shadows = mesh.Shadows;
            for (int k = 0; k < shadows.Count; k++)
            {
                var (blob, ground, found) = shadows[k];
                if (overMoving)
                {
                    var (c, e, bottom) = mesh.Casters[k];
                    var (top, on) = GroundUnder(c, bottom, sceneryGrounds, grounds.Count);
                    if (on && (!found || top > ground)) blob = Blob(c, e, bottom, top);
                }
                if (blob.Strength <= 0f) continue;
                blob.Strength *= strength;
                if (frustum.Intersects(blob.Centre, new Vector3(blob.RadiusX, 0f, blob.RadiusZ))) frame.Shadows.Add(blob);
            }
        }
    }

    private void WorkOutShadows(SceneryMeshes.Built mesh, int version, int stamp)
    {
        mesh.Shadows.Clear();
        var all = new Bounds();
        bool any = false;
        foreach (var (c, e, bottom) in mesh.Casters)
        {
            var (ground, found) = GroundUnder(c, bottom, 0, sceneryGrounds);
            var blob = Blob(c, e, bottom, ground);
            mesh.Shadows.Add((blob, ground, found));
            // The widest the shadow gets (three units up), and the height between its ground and the caster,
            // where moving ground could lift it.
            var box = new Bounds(new Vector3(c.X, (ground + bottom) * 0.5f, c.Z), new Vector3(MathF.Max(0.3f, e.X * 3.2f), MathF.Max(0.1f, bottom - ground + 0.1f), MathF.Max(0.3f, e.Z * 3.2f)));
            if (!any) all = box;
            else all.Encapsulate(box);
            any = true;
        }
        mesh.ShadowBounds = all;
        mesh.ShadowsVersion = version;
        mesh.ShadowsGrounds = stamp;
    }

    /// <summary>
    /// Brings the merged scenery up to date (once a frame, whichever camera comes first) and takes the
    /// batches this camera sees, in their fixed order, with the ground and shadow boxes of every batch.
    /// </summary>
    private void GatherScenery(RenderWorld world, int mask, WorldFrame frame)
    {
        var scenery = world.Scenery;
        scenery.Mergeable ??= mergeable;
        var main = Camera.Main;
        scenery.Update(world.Renderers, Time.FrameCount, main != null ? main.Transform.Forward : frame.Camera.Forward);
        var built = meshes.Scenery;
        built.Refresh(scenery);
        var batches = scenery.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.Current || b.Members.Count == 0) continue;
            var mesh = built.Of(b);
            if (mesh == null) continue;
            // Ground and shadows count whether or not this camera sees them, as they do for the rest.
            grounds.AddRange(mesh.Grounds);
            if ((mask & (1 << (b.Key.Layer & 31))) == 0) continue;
            cover.AddRange(mesh.Covers);
            var box = b.Bounds;
            if (!frustum.Intersects(box.Center, box.Extents)) continue;
            var key = b.Key;
            int texture = key.Texture != null ? (int)textures.Get(key.Texture).Id : 0;
            var emission = ToRl(key.Emission);
            frame.MergedRenderers += b.Members.Count;
            foreach (var c in mesh.Chunks)
            {
                frame.Static.Add(new StaticDraw
                {
                    Vao = c.Vao,
                    IndexCount = c.IndexCount,
                    Triangles = c.Triangles,
                    TextureId = texture,
                    UvScale = key.TextureScale,
                    Unlit = key.Unlit,
                    Emission = emission,
                    Ground = key.Ground,
                });
            }
        }
    }

    /// <summary>Wider than this across, a contact shadow would be a dark pool, not a shadow at the object's foot.</summary>
    public const float MaxBlobWidth = 4f;

    /// <summary>
    /// Whether something of these half-extents gets a soft disc under it: only things of a few units,
    /// so walls, roofs and big floor pieces cannot lay a dark pool over the room.
    /// </summary>
    public static bool CastsBlob(Vector3 extents) => MathF.Max(extents.X, extents.Z) * 2f <= MaxBlobWidth;

    private void AddParticles(ParticleSystem ps)
    {
        var f = into!;
        bool local = ps.SimulationSpace != ParticleSimulationSpace.World;
        var m = ps.Transform.LocalToWorldMatrix;
        foreach (ref readonly var p in ps.AliveParticles)
        {
            if (p.Size <= 0f || p.Color.A <= 0f) continue;
            f.Billboards.Add(new Billboard
            {
                Position = local ? Vector3.Transform(p.Position, m) : p.Position,
                Size = p.Size,
                Rotation = p.Rotation * MathF.PI / 180f,
                Color = ToRl(p.Color),
            });
        }
    }

    private void AddLine(LineRenderer lr)
    {
        var f = into!;
        int n = lr.PositionCount;
        if (n < 2) return;
        int segments = lr.Loop ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            float t = segments == 1 ? 0.5f : (i + 0.5f) / segments;
            f.Lines.Add((lr.GetWorldPosition(i), lr.GetWorldPosition((i + 1) % n), lr.WidthAt(t), ToRl(lr.ColorAt(t))));
        }
    }

    private void AddTrail(TrailRenderer tr)
    {
        var f = into!;
        int n = tr.PositionCount;
        for (int i = 0; i + 1 < n; i++)
        {
            // Oldest first: the start colour and width belong to the newest point.
            float t = (n - 1 - i) / (float)(n - 1);
            var c = Color.Lerp(tr.StartColor, tr.EndColor, t);
            f.Lines.Add((tr.GetPosition(i), tr.GetPosition(i + 1), Mathf.Lerp(tr.StartWidth, tr.EndWidth, t), ToRl(c)));
        }
    }
}
