/*
 * Checks how stress becomes camera shake. InduceStress adds to the trauma, each frame turns it
 * into an offset on the local pose and drains it, and the exponent shapes the strength. The tests
 * read the trauma and the last applied offset directly, as the pose alone would not separate shake
 * from other motion.
 */
using Varnel.Control;

namespace Varnel.Tests.Control;

public class CameraShakeTests
{
    /// <summary>
    /// Gives the camera a pose that is not zero, so a shake that wrote absolute values would be
    /// noticed. The caller takes ownership of the host, which is why each test binds it to a using
    /// variable.
    /// </summary>
    private static (HeadlessHost host, CameraShakeReciever shake) Shaker(float exponent = 1f)
    {
        var host = HeadlessHost.With(_ =>
        {
            var cam = new GameObject("Cam");
            cam.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
            cam.Transform.LocalRotation = Rotations.Euler(30f, 45f, 0f);
            cam.AddComponent<CameraShakeReciever>().TraumaExponent = exponent;
        });
        return (host, host.Find<CameraShakeReciever>());
    }

    /// <summary>
    /// The sum is clamped at both ends: 0.7 + 0.6 stops at 1, and 0.5 - 2 stops at 0. A negative
    /// stress inside the range simply subtracts, 0.4 - 0.1 = 0.3. No frame runs in between, so
    /// nothing drains.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.7f, 0.6f }, 1f)]
    [InlineData(new[] { 0.5f, -2f }, 0f)]
    [InlineData(new[] { 0.4f, -0.1f }, 0.3f)]
    public void StressAccumulatesWithinTheUnitRange(float[] stresses, float expected)
    {
        var (host, shake) = Shaker();
        using var _ = host;
        foreach (var s in stresses) shake.InduceStress(s);
        Assert.Equal(expected, shake._trauma, 5);
    }

    [Fact]
    public void StrengthIsTraumaToTheExponent()
    {
        // Each call uses a fresh host and the same number of frames, so both exponents see the
        // same shake pattern and differ only in strength.
        Vector3 Offset(float exponent)
        {
            var (host, shake) = Shaker(exponent);
            using var _ = host;
            host.Step(3);
            shake._trauma = 0.5f;
            host.Step();
            return shake._lastPosition;
        }
        var linear = Offset(1f);
        var squared = Offset(2f);
        Assert.True(linear.Length() > 0.01f);
        // A trauma of 0.5 gives a strength of 0.5 with exponent 1 and 0.25 with exponent 2, so
        // doubling the second offset must reproduce the first.
        Assert.True(CameraFixture.Near(squared * 2f, linear, 1e-5f));
        Assert.All(new[] { linear.X, linear.Y, linear.Z }, v => Assert.InRange(MathF.Abs(v), 0f, 0.375f));
    }

    /// <summary>
    /// Zero to the power of zero counts as 1, so an exponent of 0 means full strength however low
    /// the trauma is.
    /// </summary>
    [Fact]
    public void ExponentZeroShakesEvenWithoutTrauma()
    {
        var (host, shake) = Shaker(0f);
        using var _ = host;
        host.Step(5);
        Assert.Equal(0f, shake._trauma);
        Assert.True(shake._lastPosition.Length() > 0.01f);
    }

    /// <summary>
    /// A pause must neither drain the trauma nor move the camera. The reference values are taken
    /// one frame into the pause, and 30 more frames have to leave them exactly equal.
    /// </summary>
    [Fact]
    public void PausedTimeHoldsTheShakenPose()
    {
        var (host, shake) = Shaker();
        using var _ = host;
        host.Step();
        shake.InduceStress(0.8f);
        host.Step();
        Time.TimeScale = 0f;
        host.Step(); // this frame still applies the strength drained by the last one
        float trauma = shake._trauma;
        var pose = shake.Transform.LocalPosition;
        host.Step(30);
        Assert.Equal(trauma, shake._trauma);
        Assert.Equal(pose, shake.Transform.LocalPosition);
    }

    [Fact]
    public void AfterTheShakeThePoseIsTheUnshakenOnePlusOthersMotion()
    {
        var (host, shake) = Shaker();
        using var _ = host;
        host.Step();
        var rotation = shake.Transform.LocalRotation;
        shake.InduceStress(1f);
        host.Step(10);
        Assert.NotEqual(new Vector3(1f, 2f, 3f), shake.Transform.LocalPosition);
        // Someone else moves the camera mid-shake.
        shake.Transform.LocalPosition += new Vector3(0f, 0f, 5f);
        // Long enough for a full trauma of 1 to drain to zero. The 5 units added from outside must
        // remain, so Z ends at 3 + 5 = 8; restoring a remembered pose would give 3 and lose that
        // motion.
        host.RunFor(1.2f);
        Assert.Equal(0f, shake._trauma);
        Assert.True(shake._lastPosition.Length() < 1e-4f);
        Assert.True(CameraFixture.Near(shake.Transform.LocalPosition, new Vector3(1f, 2f, 8f), 1e-3f));
        Assert.True(Rotations.Angle(rotation, shake.Transform.LocalRotation) < 0.05f);
    }
}
