using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Varnel.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="WorldFrame"/>: sky, lit meshes instanced by shape and colour, blob
/// shadows, particles and lines, then see-through meshes back to front.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private readonly MeshCache meshes = new();

    public MeshCache Meshes => meshes;
    // Textured, fogged, graded, merged: 16, and each fog mode its own for the fogged ones.
    private readonly LitShader?[] variants = new LitShader?[16 * 3];
    private LitShader lit = null!;
    private Material material;
    private readonly Texture2D white;
    private readonly Shader blobShader;
    private readonly Texture2D dot;
    private Instance[] instances = new Instance[1024];

    /// <summary>What the instance buffer holds per object: its world matrix and its colour.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Instance
    {
        public Matrix4x4 World;
        public RlColor Color;
    }

    private const int InstanceBytes = 68;
    private readonly ItemOrder order = new();
    private readonly DepthOrder depthOrder = new();
    // Sorting through a comparer object makes a delegate each call; these are made once.
    private readonly Comparison<DrawItem> byStyle;
    private readonly Comparison<DrawItem> byDepth;

    public WorldRenderer()
    {
        byStyle = order.Compare;
        byDepth = depthOrder.Compare;
        material = Raylib.LoadMaterialDefault();
        // The plain variants every scene needs; fog ones load when a level turns fog on.
        for (int i = 0; i < 4; i++)
        {
            Variant((i & 1) != 0, false, false, merged: (i & 2) != 0);
            Variant((i & 1) != 0, false, true, merged: (i & 2) != 0);
        }

        var img = Raylib.GenImageColor(2, 2, RlColor.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);

        blobShader = Raylib.LoadShaderFromMemory(null, ShaderSources.BlobFragment);

        img = Raylib.GenImageGradientRadial(64, 64, 0.6f, RlColor.White, new RlColor(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    public int DrawCalls { get; private set; }

    /// <summary>Mesh triangles sent last frame, before culling of back faces.</summary>
    public int Triangles { get; private set; }

    /// <summary>Draws the frame into the current target, <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    /// <param name="grade">Applies the frame's colour grade (all but the hue rotation) while drawing.</param>
    /// <param name="profiled">Charges the work to the world and shadow phases; a second camera's picture is charged as a whole.</param>
    public void Draw(WorldFrame frame, int width, int height, bool grade = false, bool profiled = true)
    {
        this.grade = grade;
        tone = grade ? ColorGrade.Of(frame) : ColorGrade.Identity;
        DrawCalls = 0;
        Triangles = 0;
        Raylib.ClearBackground(tone.Apply(frame.SkyBottom));
        var cam = frame.Camera;
        cam.Aspect = width / (float)Math.Max(1, height);

        // The library's 3D mode gives the depth test and restores the 2D matrices after; the matrices are ours.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.Projection()));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.View()));
        // The view is mirrored against the library's right-handed frame, so the faces to drop are the front ones.
        Rlgl.SetCullFace(CullFront);

        fog = frame.Fog;
        lightingSet = 0;
        lighting = frame;
        frame.Items.Sort(byStyle);
        if (frame.Transparent.Count > 0)
        {
            depthOrder.Eye = cam.Position;
            frame.Transparent.Sort(byDepth);
        }
        Rlgl.DrawRenderBatchActive();
        Upload(frame);
        DrawGroups(frame);
        Rlgl.EnableColorBlend();
        if (!frame.SkyHidden || SkyAlways) DrawSky(tone.Apply(frame.SkyTop), tone.Apply(frame.SkyBottom), cam);
        if (profiled) FrameProfile.Mark(FramePhase.World);
        DrawShadows(frame);
        DrawBillboards(frame);
        if (frame.Transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int r = opaqueRuns; r < runs.Count; r++) DrawRun(runs[r]);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
        if (profiled) FrameProfile.Mark(FramePhase.Shadows);
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>One compiled variant of the lit shader and its uniform slots.</summary>
    private sealed class LitShader
    {
        public readonly Shader Shader;
        public readonly int InstanceColor, LightDir, LightColor, Sky, Ground, ViewPos, UvScale, FogColor, FogRange, Emission, Unlit, GradeR, GradeG, GradeB, GradeOffset;

        public readonly bool GradedFog;

        public LitShader(bool textured, bool fog, bool grade, bool merged, int fogMode)
        {
            GradedFog = fog && grade && !textured;
            Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(textured, fog, grade, merged), ShaderSources.LitFragment(textured, fog, grade, fogMode));
            // Instanced draws send the per-object matrix in this attribute.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            InstanceColor = Raylib.GetShaderLocationAttrib(Shader, "instanceColor");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Sky = Raylib.GetShaderLocation(Shader, "skyAmbient");
            Ground = Raylib.GetShaderLocation(Shader, "groundAmbient");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            UvScale = Raylib.GetShaderLocation(Shader, "uvScale");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            GradeR = Raylib.GetShaderLocation(Shader, "gradeR");
            GradeG = Raylib.GetShaderLocation(Shader, "gradeG");
            GradeB = Raylib.GetShaderLocation(Shader, "gradeB");
            GradeOffset = Raylib.GetShaderLocation(Shader, "gradeOffset");
        }
    }

    private bool fog;
    private bool grade;
    private ColorGrade tone = ColorGrade.Identity;
    private long lightingSet;
    private WorldFrame? lighting;

    private static int IndexOf(bool textured, bool withFog, bool graded, bool merged, int fogMode)
        => ((textured ? 1 : 0) | (withFog ? 2 : 0) | (graded ? 4 : 0) | (merged ? 8 : 0)) + (withFog ? 16 * Math.Clamp(fogMode, 0, 2) : 0);

    private LitShader Variant(bool textured, bool withFog, bool graded, bool merged = false, int fogMode = 0)
        => variants[IndexOf(textured, withFog, graded, merged, fogMode)] ??= new LitShader(textured, withFog, graded, merged, Math.Clamp(fogMode, 0, 2));

    /// <summary>Switches to the variant a style needs, giving it this frame's light the first time.</summary>
    private void Use(bool textured, bool merged = false)
    {
        int mode = lighting?.FogMode ?? 0;
        int i = IndexOf(textured, fog, grade, merged, mode);
        lit = Variant(textured, fog, grade, merged, mode);
        material.Shader = lit.Shader;
        if ((lightingSet & (1L << i)) != 0 || lighting == null) return;
        lightingSet |= 1L << i;
        var f = lighting;
        var dir = f.LightDirection.LengthSquared() > 0f ? Vector3.Normalize(f.LightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(lit.Shader, lit.LightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, lit.LightColor, f.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, lit.Sky, f.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, lit.Ground, f.GroundAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, lit.ViewPos, f.Camera.Position, ShaderUniformDataType.Vec3);
        var fogColor = lit.GradedFog ? GradedUnclamped(f.FogColor) : f.FogColor;
        Raylib.SetShaderValue(lit.Shader, lit.FogColor, new Vector4(fogColor, f.Fog ? 1f : 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(lit.Shader, lit.FogRange, new Vector4(f.FogStart, f.FogEnd, f.FogDensity, f.FogMode), ShaderUniformDataType.Vec4);
        if (!grade) return;
        Raylib.SetShaderValue(lit.Shader, lit.GradeR, tone.R, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, lit.GradeG, tone.G, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, lit.GradeB, tone.B, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, lit.GradeOffset, tone.Offset, ShaderUniformDataType.Vec3);
    }

    // The graded variants without a texture mix a graded facet towards this, then clamp (see the shader).
    private Vector3 GradedUnclamped(Vector3 c)
    {
        c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
        return new Vector3(Vector3.Dot(tone.R, c), Vector3.Dot(tone.G, c), Vector3.Dot(tone.B, c)) + tone.Offset;
    }

    // The colour travels with each instance, so objects of one shape share a draw whatever their colours.
    private static bool SameGroup(in DrawItem a, in DrawItem b)
        => a.MeshId == b.MeshId && a.TextureId == b.TextureId && a.UvScale == b.UvScale && a.Unlit == b.Unlit && Pack(a.Emission) == Pack(b.Emission) && a.Blend == b.Blend;

    private static uint Pack(RlColor c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    private int flushedAt;
    private const int FlushTriangles = 8000;

    /// <summary>
    /// Hands the rasteriser the world every few thousand triangles instead of once at its end. Off: each
    /// hand-over starts a new batch of work that all the rasteriser's threads meet at the end of, and on
    /// this machine the busy shop's frame was 7-14% shorter with one hand-over (interleaved in one run).
    /// <c>VARNEL_WORLD_FLUSH=pieces</c> turns it on to compare.
    /// </summary>
    public static bool FlushInPieces { get; set; } = Environment.GetEnvironmentVariable("VARNEL_WORLD_FLUSH") == "pieces";

    /// <summary>Draws the sky even where the ground hides all of it (<c>VARNEL_SKY=always</c>), to compare.</summary>
    public static bool SkyAlways { get; set; } = Environment.GetEnvironmentVariable("VARNEL_SKY") == "always";

    /// <summary>One draw: a style (its first item's; the colours are per instance) and where its instances lie in this pass's part of the instance buffer.</summary>
    private readonly record struct Run(DrawItem Style, int Start, int Count);

    private readonly List<Run> runs = new(512);
    private int opaqueRuns;

    // One buffer of instance matrices for every draw, written once per pass and used as a ring, so a
    // second camera's pass does not overwrite matrices the rasteriser may still be reading. The library's
    // own instanced draw made, filled and deleted a buffer per call.
    private uint instanceBuffer;
    private int instanceCapacity;
    private int instanceCursor;
    private int passBase;
    private Matrix4x4 viewProjection;

    /// <summary>Groups the opaque items into runs of one style, gives each see-through item its own, and uploads every matrix at once.</summary>
    private void Upload(WorldFrame frame)
    {
        runs.Clear();
        int n = 0;
        var items = frame.Items;
        int i = 0;
        while (i < items.Count)
        {
            var first = items[i];
            int start = n;
            while (i < items.Count && SameGroup(first, items[i]))
            {
                Put(ref n, items[i]);
                i++;
            }
            runs.Add(new Run(first, start, n - start));
        }
        opaqueRuns = runs.Count;
        foreach (var item in frame.Transparent)
        {
            runs.Add(new Run(item, n, 1));
            Put(ref n, item);
        }
        viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        if (n == 0) return;
        if (n > instanceCapacity)
        {
            if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceCapacity = Math.Max(8192, (int)BitOperations.RoundUpToPowerOf2((uint)n * 2));
            instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * InstanceBytes, true);
            instanceCursor = 0;
        }
        if (instanceCursor + n > instanceCapacity) instanceCursor = 0;
        passBase = instanceCursor;
        fixed (Instance* m = instances)
        {
            Rlgl.UpdateVertexBuffer(instanceBuffer, m, n * InstanceBytes, passBase * InstanceBytes);
        }
        instanceCursor += n;
    }

    // Row-major world matrices as they are: the shader's attribute reads them as the columns the library's own upload would have made.
    private void Put(ref int n, in DrawItem item)
    {
        if (n == instances.Length) Array.Resize(ref instances, instances.Length * 2);
        instances[n++] = new Instance { World = item.World, Color = item.Color };
    }

    /// <summary>What moves first, then the merged scenery in its fixed order, then moving ground: ground last so its hidden pixels fail the depth test.</summary>
    private void DrawGroups(WorldFrame frame)
    {
        flushedAt = 0;
        int r = 0;
        for (; r < opaqueRuns && !runs[r].Style.Ground; r++) DrawOpaque(runs[r]);
        // Opaque meshes replace what is behind them: blending would only read the target for nothing.
        Rlgl.DisableColorBlend();
        var merged = frame.Static;
        for (int i = 0; i < merged.Count; i++)
        {
            DrawMerged(merged[i]);
            FlushNowAndThen();
        }
        for (; r < opaqueRuns; r++) DrawOpaque(runs[r]);
    }

    private void DrawOpaque(in Run run)
    {
        if (run.Style.Blend) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        DrawRun(run);
        FlushNowAndThen();
    }

    private void FlushNowAndThen()
    {
        if (!FlushInPieces || Triangles - flushedAt <= FlushTriangles) return;
        GlQueue.Flush();
        flushedAt = Triangles;
    }

    /// <summary>One merged piece of scenery in one call: its corners are in the world already and carry their colour.</summary>
    private void DrawMerged(in StaticDraw d)
    {
        Use(d.TextureId != 0, merged: true);
        var uv = d.UvScale == Vector2.Zero ? Vector2.One : d.UvScale;
        Raylib.SetShaderValue(lit.Shader, lit.UvScale, uv, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit.Shader, lit.Unlit, d.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        var e = d.Emission;
        Raylib.SetShaderValue(lit.Shader, lit.Emission, new Vector3(e.R, e.G, e.B) / 255f, ShaderUniformDataType.Vec3);
        var shader = lit.Shader;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(d.TextureId != 0 ? (uint)d.TextureId : white.Id);
        int slot = 0;
        int locTexture = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (locTexture != -1) Rlgl.SetUniform(locTexture, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(d.Vao);
        Rlgl.DrawVertexArrayElements(0, d.IndexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        DrawCalls++;
        Triangles += d.Triangles;
    }

    /// <summary>Draws one run of instances in its style, its matrices read from the instance buffer.</summary>
    private void DrawRun(in Run run)
    {
        var style = run.Style;
        Use(style.TextureId != 0);
        var uv = style.UvScale == Vector2.Zero ? Vector2.One : style.UvScale;
        Raylib.SetShaderValue(lit.Shader, lit.UvScale, uv, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit.Shader, lit.Unlit, style.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        var e = style.Emission;
        Raylib.SetShaderValue(lit.Shader, lit.Emission, new Vector3(e.R, e.G, e.B) / 255f, ShaderUniformDataType.Vec3);
        var mesh = meshes[style.MeshId];
        var shader = lit.Shader;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(style.TextureId != 0 ? (uint)style.TextureId : white.Id);
        int slot = 0;
        int locTexture = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (locTexture != -1) Rlgl.SetUniform(locTexture, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(instanceBuffer);
        int loc = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        int offset = (passBase + run.Start) * InstanceBytes;
        for (int k = 0; k < 4; k++)
        {
            uint attribute = (uint)(loc + k);
            Rlgl.EnableVertexAttribute(attribute);
            Rlgl.SetVertexAttribute(attribute, 4, Rlgl.FLOAT, false, InstanceBytes, offset + k * 16);
            Rlgl.SetVertexAttributeDivisor(attribute, 1);
        }
        if (lit.InstanceColor >= 0)
        {
            uint attribute = (uint)lit.InstanceColor;
            Rlgl.EnableVertexAttribute(attribute);
            Rlgl.SetVertexAttribute(attribute, 4, Rlgl.UNSIGNED_BYTE, true, InstanceBytes, offset + 64);
            Rlgl.SetVertexAttributeDivisor(attribute, 1);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, run.Count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, run.Count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        DrawCalls++;
        Triangles += mesh.TriangleCount * run.Count;
    }

    /// <summary>
    /// The sky's gradient as a quad on the far plane, after the opaque world: the depth test leaves only
    /// the pixels nothing covers, so the rasteriser shades the sky once, not under every floor pixel too.
    /// </summary>
    private void DrawSky(RlColor top, RlColor bottom, CameraView cam)
    {
        DrawCalls++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        const float Z = 0.99999f;
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        // Clip space: +Y is the top of the picture, on screen and in the off-screen texture alike.
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(-1f, 1f, Z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Rlgl.Vertex3f(-1f, -1f, Z);
        Rlgl.Vertex3f(1f, -1f, Z);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, Z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.Projection()));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.View()));
    }

    // Blobs go up as one mesh whose corners are rewritten each frame: a call per corner cost more than the drawing.
    private const int BlobsPerDraw = 8192;
    private Mesh blobMesh;
    private Material blobMaterial;
    private readonly float[] blobCorners = new float[BlobsPerDraw * 4 * 3];
    private readonly byte[] blobColors = new byte[BlobsPerDraw * 4 * 4];

    private void LoadBlobMesh()
    {
        const int Corners = BlobsPerDraw * 4;
        var mesh = new Mesh { VertexCount = Corners, TriangleCount = BlobsPerDraw * 2 };
        mesh.Vertices = (float*)NativeMemory.AllocZeroed(Corners * 3, sizeof(float));
        mesh.TexCoords = (float*)NativeMemory.AllocZeroed(Corners * 2, sizeof(float));
        mesh.Colors = (byte*)NativeMemory.AllocZeroed(Corners * 4, sizeof(byte));
        mesh.Indices = (ushort*)NativeMemory.AllocZeroed(BlobsPerDraw * 6, sizeof(ushort));
        ReadOnlySpan<float> uv = [0f, 0f, 0f, 1f, 1f, 1f, 1f, 0f];
        for (int q = 0; q < BlobsPerDraw; q++)
        {
            for (int k = 0; k < 8; k++) mesh.TexCoords[q * 8 + k] = uv[k];
            // The same two triangles the library makes of a quad, so culling treats them alike.
            int v = q * 4, t = q * 6;
            mesh.Indices[t] = (ushort)v;
            mesh.Indices[t + 1] = (ushort)(v + 1);
            mesh.Indices[t + 2] = (ushort)(v + 2);
            mesh.Indices[t + 3] = (ushort)v;
            mesh.Indices[t + 4] = (ushort)(v + 2);
            mesh.Indices[t + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
        blobMesh = mesh;
        blobMaterial = Raylib.LoadMaterialDefault();
        blobMaterial.Shader = blobShader;
    }

    private void DrawShadows(WorldFrame f)
    {
        if (f.Shadows.Count == 0) return;
        if (blobMesh.VaoId == 0) LoadBlobMesh();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // The soft disc is worked out per pixel (linear fall-off to the rim): no texture to filter.
        // Black as the grade maps it: the shadow darkens towards where graded black lands.
        var black = tone.Apply(new RlColor(0, 0, 0, 255));
        var shadows = f.Shadows;
        for (int start = 0; start < shadows.Count; start += BlobsPerDraw)
        {
            int n = Math.Min(BlobsPerDraw, shadows.Count - start);
            for (int i = 0; i < n; i++)
            {
                var s = shadows[start + i];
                byte a = (byte)Math.Clamp(s.Strength * 255f, 0f, 255f);
                float y = s.Centre.Y;
                float x0 = s.Centre.X - s.RadiusX, x1 = s.Centre.X + s.RadiusX, z0 = s.Centre.Z - s.RadiusZ, z1 = s.Centre.Z + s.RadiusZ;
                var p = blobCorners.AsSpan(i * 12, 12);
                p[0] = x0; p[1] = y; p[2] = z0;
                p[3] = x0; p[4] = y; p[5] = z1;
                p[6] = x1; p[7] = y; p[8] = z1;
                p[9] = x1; p[10] = y; p[11] = z0;
                var c = blobColors.AsSpan(i * 16, 16);
                for (int k = 0; k < 16; k += 4)
                {
                    c[k] = black.R;
                    c[k + 1] = black.G;
                    c[k + 2] = black.B;
                    c[k + 3] = a;
                }
            }
            fixed (float* p = blobCorners)
            {
                Raylib.UpdateMeshBuffer(blobMesh, 0, p, n * 12 * sizeof(float), 0);
            }
            fixed (byte* c = blobColors)
            {
                Raylib.UpdateMeshBuffer(blobMesh, 3, c, n * 16, 0);
            }
            var part = blobMesh;
            part.TriangleCount = n * 2;
            Raylib.DrawMesh(part, blobMaterial, Matrix4x4.Identity);
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawBillboards(WorldFrame f)
    {
        if (f.Billboards.Count == 0 && f.Lines.Count == 0) return;
        var rot = f.Camera.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var eye = f.Camera.Position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var b in f.Billboards)
        {
            float h = b.Size * 0.5f;
            var (s, c) = MathF.SinCos(b.Rotation);
            var rx = (right * c + up * s) * h;
            var ry = (up * c - right * s) * h;
            var bc = grade ? tone.Apply(b.Color) : b.Color;
            Rlgl.Color4ub(bc.R, bc.G, bc.B, bc.A);
            Corner(b.Position - rx + ry, 0f, 0f);
            Corner(b.Position - rx - ry, 0f, 1f);
            Corner(b.Position + rx - ry, 1f, 1f);
            Corner(b.Position + rx + ry, 1f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (a, bEnd, width, color) in f.Lines)
        {
            // A ribbon turned to face the eye along the segment.
            var along = bEnd - a;
            var side = Vector3.Cross(along, eye - (a + bEnd) * 0.5f);
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side) * (width * 0.5f);
            var lc = grade ? tone.Apply(color) : color;
            Rlgl.Color4ub(lc.R, lc.G, lc.B, lc.A);
            Corner(a - side, 0f, 0f);
            Corner(a + side, 0f, 1f);
            Corner(bEnd + side, 1f, 1f);
            Corner(bEnd - side, 1f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls += 2;
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private sealed class ItemOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            // Floors last: what stands on them already fills the depth buffer, so their hidden pixels are skipped.
            int c = a.Ground.CompareTo(b.Ground);
            if (c != 0) return c;
            c = a.MeshId.CompareTo(b.MeshId);
            if (c != 0) return c;
            c = a.TextureId.CompareTo(b.TextureId);
            if (c != 0) return c;
            c = a.Unlit.CompareTo(b.Unlit);
            if (c != 0) return c;
            c = Pack(a.Emission).CompareTo(Pack(b.Emission));
            if (c != 0) return c;
            c = a.UvScale.X.CompareTo(b.UvScale.X);
            if (c != 0) return c;
            c = a.UvScale.Y.CompareTo(b.UvScale.Y);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }

        private static uint Pack(RlColor c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
    }

    private sealed class DepthOrder : IComparer<DrawItem>
    {
        public Vector3 Eye;

        public int Compare(DrawItem a, DrawItem b)
        {
            int c = Vector3.DistanceSquared(b.World.Translation, Eye).CompareTo(Vector3.DistanceSquared(a.World.Translation, Eye));
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        foreach (var v in variants)
        {
            if (v != null) Raylib.UnloadShader(v.Shader);
        }
        Raylib.UnloadTexture(white);
        if (blobMesh.VaoId != 0)
        {
            Raylib.UnloadMesh(blobMesh);
            blobMaterial.Shader = default;
            blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        }
        Raylib.UnloadShader(blobShader);
        Raylib.UnloadTexture(dot);
    }
}
