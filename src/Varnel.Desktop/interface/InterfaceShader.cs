using System.Runtime.InteropServices;
using Raylib_cs;
using Varnel.Platform.Rendering;
using RlColor = Raylib_cs.Color;

namespace Varnel.Desktop.Interface;

/// <summary>
/// The interface's shaders. The main one draws like the batch's default (texel times vertex colour)
/// unless a quad's normal marks it a glyph: then the page's grey is read as distance from the glyph,
/// and a glyph and its outline come out of one quad. The flat one writes the vertex colour and reads no
/// texture, for opaque interiors drawn with blending off.
/// </summary>
public sealed unsafe class InterfaceShader : IDisposable
{
    /// <summary>Quads the interface's batch holds before it is sent (the default batch's size).</summary>
    private const int BatchQuads = 8192;
    private const int GlFloat = 0x1406;
    private readonly RenderBatch* batch;

    private const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragOutline;
        flat out float fragWidth;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // The batch normalises normals: alpha and width come back as ratios to the third component.
            float alpha = vertexNormal.z > 0.0 ? floor(vertexNormal.x / vertexNormal.z * 256.0 + 0.5) : 0.0;
            fragWidth = vertexNormal.z > 0.0 ? vertexNormal.y / vertexNormal.z * 16.0 : 0.0;
            float rgb = alpha > 0.0 ? floor(-vertexPosition.z * 16777216.0 + 0.5) - 1.0 : 0.0;
            fragOutline = vec4(mod(rgb, 256.0), mod(floor(rgb / 256.0), 256.0), floor(rgb / 65536.0), alpha) / 255.0;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
            gl_Position.z = 0.0;
        }
        """;

    // Distance codes fall from 255 at the glyph to 0 at this many texels out.
    private const string Fragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragOutline;
        flat in float fragWidth;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float texels = max(fwidth(fragTexCoord.x * float(textureSize(texture0, 0).x)), 0.001);
            if (fragOutline.a <= 0.0)
            {
                // A glyph without an outline (a width but no colour) takes its alpha alone: the grey holds distances.
                finalColor = fragWidth > 0.0 ? vec4(fragColor.rgb, fragColor.a * t.a) : t * fragColor;
                return;
            }
            float outside = (1.0 - t.r) * 16.0;
            float ring = fragOutline.a * clamp((fragWidth - outside) / texels + 0.5, 0.0, 1.0);
            float fill = fragColor.a * t.a;
            float a = fill + ring * (1.0 - fill);
            vec3 c = (fragColor.rgb * fill + fragOutline.rgb * ring * (1.0 - fill)) / max(a, 0.00001);
            finalColor = vec4(c, a);
        }
        """;

    private const string FlatFragment =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public InterfaceShader()
    {
        Main = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Flat = Raylib.LoadShaderFromMemory(null, FlatFragment);
        // The default batch keeps normals but never feeds them to a shader (the default one has none):
        // the interface draws through its own batch, with the normal attribute switched on.
        batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, BatchQuads);
        for (int i = 0; i < batch->BufferCount; i++)
        {
            ref var vb = ref batch->VertexBuffer[i];
            Rlgl.EnableVertexArray(vb.VaoId);
            Rlgl.EnableVertexBuffer(vb.VboId[2]);
            Rlgl.SetVertexAttribute(2, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>From here on quads go to the interface's batch, drawn with <see cref="Main"/>.</summary>
    public void Begin()
    {
        Rlgl.SetRenderBatchActive(batch);
        Raylib.BeginShaderMode(Main);
    }

    /// <summary>Sends what is queued and goes back to the default batch and shader.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetRenderBatchActive(null);
    }

    public Shader Main { get; }

    public Shader Flat { get; }

    /// <summary>Sets the normal for glyph quads without an outline, whose page's grey is not colour.</summary>
    public static void Glyphs() => Rlgl.Normal3f(0f, 1f, 1f);

    /// <summary>
    /// Sets the normal for quads outlined in <paramref name="c"/>, <paramref name="texels"/> wide on their
    /// page, and gives the depth their vertices carry the outline's colour in.
    /// </summary>
    public static void Outline(RlColor c, float texels, out float depth)
    {
        // Alpha in 1/256 and width in 1/16 texel as ratios to 1: what survives the batch normalising its normals.
        Rlgl.Normal3f(c.A / 256f, MathF.Min(texels, GlyphDistance.Range) / 16f, 1f);
        depth = -(c.R + 256f * c.G + 65536f * c.B + 1f) / 16777216f;
    }

    public void Dispose()
    {
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        Raylib.UnloadShader(Main);
        Raylib.UnloadShader(Flat);
    }
}
