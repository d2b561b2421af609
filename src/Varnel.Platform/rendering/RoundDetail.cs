namespace Varnel.Platform.Rendering;

/// <summary>The meshes a kept-round shape can be drawn with, finest first.</summary>
public enum RoundTier
{
    /// <summary>Ten sides or more.</summary>
    Full,

    /// <summary>Eight sides.</summary>
    Coarse,

    /// <summary>Six sides with the coarse mesh's rings, so the outline stays round from the side too.</summary>
    SixSided,

    /// <summary>Six sides and a ring or two: a few pixels across, nothing round can be seen.</summary>
    StandIn,
}

/// <summary>
/// How finely a kept-round shape (a figure's head, torso, limbs) must be drawn for its size on screen.
/// Its outline is a polygon round the shape's axis, so what counts is the diameter across that axis,
/// not the shape's length: a sleeve long on screen but a few pixels wide needs no more sides than a
/// ball a few pixels wide. Each tier keeps the outline within about a pixel of the true curve.
/// </summary>
public static class RoundDetail
{
    /// <summary>At this diameter on screen eight sides stray about a pixel from the circle (r·(1−cos 22.5°)); larger gets the full mesh.</summary>
    public const float FullPixels = 26f;

    /// <summary>Below this diameter six sides stray under two thirds of a pixel.</summary>
    public const float CoarsePixels = 9.2f;

    /// <summary>Below this diameter the stand-in's outline is within two thirds of a pixel.</summary>
    public const float SixSidedPixels = 4.6f;

    /// <summary>Whether the shape is a solid of revolution, drawn in tiers by <see cref="For"/>.</summary>
    public static bool IsRound(PrimitiveType shape) => shape is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder or PrimitiveType.Cone;

    /// <summary>
    /// The widest the shape's round outline gets in world units under <paramref name="world"/>
    /// (row-vector convention): across every axis for a sphere, across X and Z for the shapes turned about Y.
    /// </summary>
    public static float Diameter(PrimitiveType shape, in Matrix4x4 world)
    {
        float x = new Vector3(world.M11, world.M12, world.M13).Length();
        float z = new Vector3(world.M31, world.M32, world.M33).Length();
        float across = MathF.Max(x, z);
        // Every built-in round shape is one unit across.
        return shape == PrimitiveType.Sphere ? MathF.Max(across, new Vector3(world.M21, world.M22, world.M23).Length()) : across;
    }

    /// <summary>The tier for a round outline <paramref name="pixels"/> across on screen.</summary>
    public static RoundTier For(float pixels) => pixels switch
    {
        >= FullPixels => RoundTier.Full,
        >= CoarsePixels => RoundTier.Coarse,
        >= SixSidedPixels => RoundTier.SixSided,
        _ => RoundTier.StandIn,
    };
}
