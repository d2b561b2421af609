namespace Varnel.Tests.Platform.Rendering;

/// <summary>
/// A figure's parts are drawn with fewer sides when small: the size that counts is the round outline's
/// width, so a long thin sleeve is not drawn as finely as a ball as wide as the sleeve is long.
/// </summary>
public sealed class RoundDetailTests
{
    private static Matrix4x4 World(Vector3 scale, Vector3 euler = default, float parentScale = 1f) =>
        Matrix4x4.CreateScale(scale)
        * Matrix4x4.CreateFromYawPitchRoll(euler.Y * MathF.PI / 180f, euler.X * MathF.PI / 180f, euler.Z * MathF.PI / 180f)
        * Matrix4x4.CreateScale(parentScale)
        * Matrix4x4.CreateTranslation(3f, 1f, -2f);

    [Theory]
    // A sleeve: a capsule 0.14 wide and 0.46 long is 0.14 across however it swings.
    [InlineData(PrimitiveType.Capsule, 0.14f, 0.23f, 0.14f, 0f, 0f, 0f, 1f, 0.14f)]
    [InlineData(PrimitiveType.Capsule, 0.14f, 0.23f, 0.14f, 70f, 20f, 35f, 1f, 0.14f)]
    // An oval torso: its widest way across.
    [InlineData(PrimitiveType.Capsule, 0.62f, 0.45f, 0.52f, 0f, 30f, 0f, 1f, 0.62f)]
    // A flat disc of a cap brim is wide, however thin.
    [InlineData(PrimitiveType.Cylinder, 0.62f, 0.02f, 0.62f, 0f, 0f, 0f, 1f, 0.62f)]
    // A sphere is round every way, so its largest axis counts, even the vertical one.
    [InlineData(PrimitiveType.Sphere, 0.07f, 0.09f, 0.05f, 0f, 0f, 0f, 1f, 0.09f)]
    [InlineData(PrimitiveType.Sphere, 0.46f, 0.46f, 0.46f, 10f, 80f, 0f, 1f, 0.46f)]
    // A figure scaled up as a whole grows its parts.
    [InlineData(PrimitiveType.Capsule, 0.14f, 0.23f, 0.14f, 0f, 0f, 0f, 2f, 0.28f)]
    public void The_width_across_the_round_axis_counts_not_the_length(PrimitiveType shape, float sx, float sy, float sz, float pitch, float yaw, float roll, float parent, float across)
    {
        var m = World(new Vector3(sx, sy, sz), new Vector3(pitch, yaw, roll), parent);
        Assert.Equal(across, RoundDetail.Diameter(shape, m), 4);
    }

    [Theory]
    [InlineData(200f, RoundTier.Full)]
    [InlineData(RoundDetail.FullPixels, RoundTier.Full)]
    [InlineData(25.9f, RoundTier.Coarse)]
    [InlineData(RoundDetail.CoarsePixels, RoundTier.Coarse)]
    [InlineData(9.1f, RoundTier.SixSided)]
    [InlineData(RoundDetail.SixSidedPixels, RoundTier.SixSided)]
    [InlineData(4.5f, RoundTier.StandIn)]
    [InlineData(0f, RoundTier.StandIn)]
    // Reaching the eye plane counts as large.
    [InlineData(float.MaxValue, RoundTier.Full)]
    public void Smaller_outlines_get_coarser_tiers(float pixels, RoundTier tier) => Assert.Equal(tier, RoundDetail.For(pixels));
}
