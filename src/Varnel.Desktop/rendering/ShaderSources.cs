namespace Varnel.Desktop.Rendering;

/// <summary>GLSL 330 sources: the lit world, the colour grade and the radial fill.</summary>
public static class ShaderSources
{
    // Every world draw but the merged scenery is instanced (a group of one is fine), so one shader serves all
    // meshes; each instance brings its matrix and its colour, so one draw takes a shape in every colour. Light
    // is worked out once per facet: each triangle's last corner carries its facet normal and the result goes
    // to the pixels flat, which keeps the low-poly look. As everything but a texture and fog is the same over
    // a facet, the facet's whole colour (light, emission, colour grade) is worked out there too and an
    // untextured pixel only copies it: the software rasteriser pays for every line a pixel runs.
    private const string InstancedVertexStart =
        """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        """;

    private const string InstancedVertexMain =
        """
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec4 tint = instanceColor;
            // Cofactors: the normal matrix up to scale, and no division when an axis is squashed to nothing.
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = cof * vertexNormal;
            n = dot(n, n) > 0.0 ? normalize(n) : vec3(0.0, 1.0, 0.0);
            vec3 p = world.xyz;
        """;

    // Merged scenery: corners already in the world with their facet normals, the colour on each corner.
    private const string MergedVertexStart =
        """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        """;

    private const string MergedVertexMain =
        """
            vec4 tint = vertexColor;
            vec3 n = vertexNormal;
            vec3 p = vertexPosition;
        """;

    private const string VertexUniforms =
        """
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 gradeR;
        uniform vec3 gradeG;
        uniform vec3 gradeB;
        uniform vec3 gradeOffset;
        uniform vec2 uvScale;
        uniform vec4 fogColor;
        uniform vec4 fogRange;
        #ifdef FOG
        out vec3 fragPosition;
        flat out vec3 fragEye;
        flat out vec4 fragFogColor;
        flat out vec4 fragFogRange;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        flat out vec3 fragAdd;
        #endif
        #if defined(GRADE) && defined(TEXTURED)
        flat out mat4x3 fragGrade;
        #endif
        flat out vec4 fragShade;
        void main()
        {
        """;

    private const string VertexShade =
        """
            // The corner lies in its facet's plane, so this turns the whole facet toward the eye.
            if (dot(n, viewPos - p) < 0.0) n = -n;
            float diff = max(dot(n, -lightDir), 0.0);
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + lightColor * diff;
        #ifdef TEXTURED
            // The texel is multiplied by this and the emission added in the pixel.
            fragShade = vec4(tint.rgb * mix(light, vec3(1.0), unlit), tint.a);
            fragAdd = emission;
            fragTexCoord = vertexTexCoord * uvScale;
        #else
            vec3 c = mix(tint.rgb * light, tint.rgb, unlit) + emission;
        #ifdef GRADE
            c = clamp(c, 0.0, 1.0);
            c = vec3(dot(gradeR, c), dot(gradeG, c), dot(gradeB, c)) + gradeOffset;
            // The grade is affine, so fog can mix the graded facet towards the graded fog colour (the
            // renderer hands this variant that one) and the pixel only clamps.
        #ifndef FOG
            c = clamp(c, 0.0, 1.0);
        #endif
        #endif
            fragShade = vec4(c, tint.a);
        #endif
        #ifdef FOG
            fragPosition = p;
            // Handed on flat: the software rasteriser pays per pixel for every uniform a pixel reads, far
            // more than for a flat input.
            fragEye = viewPos;
            fragFogColor = fogColor;
            fragFogRange = fogRange;
        #endif
        #if defined(GRADE) && defined(TEXTURED)
            fragGrade = mat4x3(gradeR, gradeG, gradeB, gradeOffset);
        #endif
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>The lit vertex shader for instanced meshes, or for merged scenery when <paramref name="merged"/>; the options as for <see cref="LitFragment"/>.</summary>
    public static string LitVertex(bool textured, bool fog, bool grade, bool merged = false)
        => Defines(textured, fog, grade) + (merged ? MergedVertexStart : InstancedVertexStart) + VertexUniforms
           + (merged ? MergedVertexMain : InstancedVertexMain) + VertexShade;

    private const string LitFragmentBody =
        """
        #ifdef FOG
        in vec3 fragPosition;
        flat in vec3 fragEye;
        flat in vec4 fragFogColor;
        flat in vec4 fragFogRange;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        flat in vec3 fragAdd;
        #endif
        #if defined(GRADE) && defined(TEXTURED)
        flat in mat4x3 fragGrade;
        #endif
        flat in vec4 fragShade;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 t = texture(texture0, fragTexCoord);
            vec3 c = t.rgb * fragShade.rgb + fragAdd;
            float a = t.a * fragShade.a;
        #else
            vec3 c = fragShade.rgb;
            float a = fragShade.a;
        #endif
        #ifdef FOG
            // Linear between start and end, or exponential (squared) by density: one mode per variant, as
            // this rasteriser works out every side of a choice for every pixel.
            float dist = length(fragEye - fragPosition);
        #if FOG_MODE == 0
            float f = clamp((dist - fragFogRange.x) / max(fragFogRange.y - fragFogRange.x, 0.001), 0.0, 1.0);
        #elif FOG_MODE == 1
            float f = 1.0 - exp(-fragFogRange.z * dist);
        #else
            float f = 1.0 - exp(-(fragFogRange.z * dist) * (fragFogRange.z * dist));
        #endif
            // The fogged variants are drawn only while fog is on, so its colour's alpha (on or off) is 1.
            c = mix(c, fragFogColor.rgb, f);
        #endif
        #if defined(GRADE) && defined(TEXTURED)
            // The colour grade is affine, so it runs here instead of in a pass over a copy of the screen;
            // clamped first, as the copy would have been. Without a texture the facet did it already.
            c = clamp(c, 0.0, 1.0);
            c = clamp(vec3(dot(fragGrade[0], c), dot(fragGrade[1], c), dot(fragGrade[2], c)) + fragGrade[3], 0.0, 1.0);
        #elif defined(GRADE) && defined(FOG)
            c = clamp(c, 0.0, 1.0);
        #endif
            finalColor = vec4(c, a);
        }
        """;

    private static string Defines(bool textured, bool fog, bool grade, int fogMode = 0)
        => "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (fog ? $"#define FOG\n#define FOG_MODE {fogMode}\n" : "") + (grade ? "#define GRADE\n" : "");

    /// <summary>
    /// The lit fragment shader (for instanced and merged meshes alike), sampling the texture, applying fog
    /// of <paramref name="fogMode"/> (a <see cref="FogMode"/>) and the colour grade only when asked. Graded
    /// without a texture, its fog colour is the graded one.
    /// </summary>
    public static string LitFragment(bool textured, bool fog, bool grade = false, int fogMode = 0) => Defines(textured, fog, grade, fogMode) + LitFragmentBody;

    // What the two edge passes share: uniforms, the vignette (applied after the filter, so the ring
    // overlay's blended pass over the world is not needed), and the test that calls a spot flat from the
    // centre and its four diagonal neighbours, brightness from green. Both passes must agree on it to the
    // bit, so it is written once.
    private const string EdgeUniforms =
        """
        uniform vec2 texel;
        uniform float vignette;
        uniform float vignetteSmooth;
        uniform vec3 vignetteColor;
        uniform vec2 resolution;
        #define LAST (textureSize(texture0, 0) - 1)

        """;

    private const string EdgeHead =
        """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        vec3 shade(vec3 c)
        {
        #ifdef VIGNETTE
            vec2 q = (gl_FragCoord.xy - 0.5 * resolution) / min(resolution.x, resolution.y);
            float v = smoothstep(1.1 - 1.3 * clamp(vignetteSmooth, 0.05, 1.0), 1.1, length(q)) * vignette;
            c = mix(c, vignetteColor, clamp(v, 0.0, 1.0));
        #endif
            return c;
        }

        bool even(float lm, float lnw, float lne, float lsw, float lse, out float lo, out float hi)
        {
            lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            return hi - lo < max(0.04, hi * 0.125);
        }

        """;

    private static string EdgeVariant(bool vignette, EdgeConstants? constants, string body)
        => "#version 330\n" + (vignette ? "#define VIGNETTE\n" : "") + (constants is { } k ? EdgeLiterals(k) : EdgeUniforms) + EdgeHead + body;

    // The software rasteriser pays for every uniform a pixel reads (about as much as a texel read, per
    // component), and the filter runs for every pixel: with the frame's size and vignette written in as
    // constants, the same arithmetic folds away at compile time.
    private static string EdgeLiterals(EdgeConstants k)
        => $"""
            const vec2 texel = vec2({Literal(1f / k.Width)}, {Literal(1f / k.Height)});
            const float vignette = {Literal(k.Vignette)};
            const float vignetteSmooth = {Literal(k.Smoothness)};
            const vec3 vignetteColor = vec3({Literal(k.Color.X)}, {Literal(k.Color.Y)}, {Literal(k.Color.Z)});
            const vec2 resolution = vec2({k.Width}.0, {k.Height}.0);
            #define LAST ivec2({k.Width - 1}, {k.Height - 1})

            """;

    /// <summary>A float as a GLSL literal that reads back as the same float.</summary>
    public static string Literal(float f)
    {
        string s = f.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        return s.Contains('.') || s.Contains('E') ? s : s + ".0";
    }

    /// <summary>
    /// The edge filter: where the four diagonal neighbours differ enough in brightness, it blends two
    /// samples taken along the edge's direction (found from those differences); flat areas pass through.
    /// Kept cheap for a software rasteriser: exact texel reads for the centre and the diagonals, two
    /// filtered reads along the edge. Such a rasteriser runs both sides of a branch, so split in two it
    /// runs only on the pixels <see cref="EdgeMarkFragment"/> left undrawn; on its own it is right everywhere.
    /// </summary>
    public static string EdgeFilterFragment(bool vignette, EdgeConstants? constants = null) => EdgeVariant(vignette, constants, EdgeFilterBody);

    private const string EdgeFilterBody =
        """
        void main()
        {
            // Drawn as polygons over the screen, not a textured quad: the texel under the pixel is its own.
            vec2 uv = gl_FragCoord.xy * texel;
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 last = LAST;
            ivec2 lo2 = max(p - 1, ivec2(0));
            ivec2 hi2 = min(p + 1, last);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lnw = texelFetch(texture0, lo2, 0).g;
            float lne = texelFetch(texture0, ivec2(hi2.x, lo2.y), 0).g;
            float lsw = texelFetch(texture0, ivec2(lo2.x, hi2.y), 0).g;
            float lse = texelFetch(texture0, hi2, 0).g;
            float lo, hi;
            if (even(m.g, lnw, lne, lsw, lse, lo, hi))
            {
                finalColor = vec4(shade(m), 1.0);
                return;
            }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * (texel / 3.0);
            vec3 b = 0.5 * (texture(texture0, uv - dir).rgb + texture(texture0, uv + dir).rgb);
            finalColor = vec4(shade((b.g < lo || b.g > hi) ? m : b), 1.0);
        }
        """;

    /// <summary>
    /// The edge filter's first pass: flat pixels are copied as they are and everything else is discarded,
    /// so the depth test can keep the filter's own pass (and its filtered reads) to the edges. Drawn
    /// inside a one-pixel border, so its neighbours are fixed offsets that never leave the texture; the
    /// border is the filter's.
    /// </summary>
    public static string EdgeMarkFragment(bool vignette, EdgeConstants? constants = null) => EdgeVariant(vignette, constants, EdgeMarkBody);

    private const string EdgeMarkBody =
        """
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lnw = texelFetchOffset(texture0, p, 0, ivec2(-1, -1)).g;
            float lne = texelFetchOffset(texture0, p, 0, ivec2(1, -1)).g;
            float lsw = texelFetchOffset(texture0, p, 0, ivec2(-1, 1)).g;
            float lse = texelFetchOffset(texture0, p, 0, ivec2(1, 1)).g;
            float lo, hi;
            if (!even(m.g, lnw, lne, lsw, lse, lo, hi)) discard;
            finalColor = vec4(shade(m), 1.0);
        }
        """;

    /// <summary>The grading pass, with the hue rotation and the vignette compiled in only when used.</summary>
    public static string GradeFragment(bool hue, bool vignette)
        => "#version 330\n" + (hue ? "#define HUE\n" : "") + (vignette ? "#define VIGNETTE\n" : "") + GradeFragmentBody;

    /// <summary>
    /// The vertex shader of the grading pass and the vignette overlay: the batch's own, handing the
    /// pass's settings on as flat inputs, since the software rasteriser pays per pixel for every uniform
    /// a pixel reads, far more than for a flat input.
    /// </summary>
    public const string PostVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float hueShift;
        uniform float saturation;
        uniform float contrast;
        uniform float exposure;
        uniform float vignette;
        uniform float vignetteSmooth;
        uniform vec3 vignetteColor;
        uniform vec3 colorFilter;
        uniform vec2 resolution;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragGrade;
        flat out vec4 fragVignette;
        flat out vec3 fragVignetteColor;
        flat out vec3 fragFilter;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragGrade = vec4(hueShift, saturation, contrast, exposure);
            fragVignette = vec4(vignette, vignetteSmooth, resolution);
            fragVignetteColor = vignetteColor;
            fragFilter = colorFilter;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The settings under the names the passes' code uses.
    private const string PostInputs =
        """
        flat in vec4 fragGrade;
        flat in vec4 fragVignette;
        flat in vec3 fragVignetteColor;
        flat in vec3 fragFilter;
        #define hueShift fragGrade.x
        #define saturation fragGrade.y
        #define contrast fragGrade.z
        #define exposure fragGrade.w
        #define vignette fragVignette.x
        #define vignetteSmooth fragVignette.y
        #define resolution fragVignette.zw
        #define vignetteColor fragVignetteColor
        #define colorFilter fragFilter

        """;

    private const string GradeFragmentBody =
        PostInputs +
        """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        vec3 rgb2hsv(vec3 c)
        {
            vec4 K = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
            vec4 p = mix(vec4(c.bg, K.wz), vec4(c.gb, K.xy), step(c.b, c.g));
            vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
            float d = q.x - min(q.w, q.y);
            float e = 1.0e-10;
            return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + e)), d / (q.x + e), q.x);
        }

        vec3 hsv2rgb(vec3 c)
        {
            vec4 K = vec4(1.0, 2.0 / 3.0, 1.0 / 3.0, 3.0);
            vec3 p = abs(fract(c.xxx + K.xyz) * 6.0 - K.www);
            return c.z * mix(K.xxx, clamp(p - K.xxx, 0.0, 1.0), c.y);
        }

        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * exp2(exposure) * colorFilter;
        #ifdef HUE
            vec3 h = rgb2hsv(c);
            h.x = fract(h.x + hueShift / 360.0);
            c = hsv2rgb(h);
        #endif
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(luma), c, 1.0 + saturation / 100.0);
            c = (c - 0.5) * (1.0 + contrast / 100.0) + 0.5;
        #ifdef VIGNETTE
            // Round on screen whatever the aspect: distance in units of the short side.
            vec2 p = (fragTexCoord - 0.5) * resolution / min(resolution.x, resolution.y);
            float d = length(p);
            float v = smoothstep(1.1 - 1.3 * clamp(vignetteSmooth, 0.05, 1.0), 1.1, d) * vignette;
            c = mix(c, vignetteColor, v);
        #endif
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    // The vignette on its own, blended over the graded world: only the ring where it shows is drawn.
    public const string VignetteFragment =
        "#version 330\n" + PostInputs +
        """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            vec2 p = (gl_FragCoord.xy - 0.5 * resolution) / min(resolution.x, resolution.y);
            float v = smoothstep(1.1 - 1.3 * clamp(vignetteSmooth, 0.05, 1.0), 1.1, length(p)) * vignette;
            finalColor = vec4(vignetteColor, clamp(v, 0.0, 1.0));
        }
        """;

    // Contact shadows: the vertex colour's alpha falling off linearly from the quad's centre to its rim.
    public const string BlobFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragTexCoord * 2.0 - 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(1.0 - d, 0.0, 1.0));
        }
        """;

    // Pie fills (cooldowns, timers): the angle is measured counter-clockwise from screen right around a centre
    // in window pixels (bottom-left origin), edges smoothed over about a pixel.
    public const string RadialFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 centre;
        uniform float amount;
        uniform float startAngle;
        uniform float direction;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord) * fragColor;
            vec2 d = gl_FragCoord.xy - centre;
            float r = max(length(d), 1.0);
            float a = mod((atan(d.y, d.x) - startAngle) * direction, 6.2831853);
            float span = amount * 6.2831853;
            float cover = amount >= 1.0 ? 1.0 : clamp(min(span - a, a) * r + 0.5, 0.0, 1.0);
            if (amount <= 0.0) cover = 0.0;
            finalColor = vec4(t.rgb, t.a * cover);
        }
        """;
}
