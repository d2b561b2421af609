using Varnel.Content;
using Varnel.Control;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Control;

/// <summary>The shipped lens: upright stacks at the screen's edges, with the same floor framed around the player.</summary>
public class ShippedLensTests
{
    private const float StackHeight = 2.5f;

    private static HeadlessHost Shop(int width, int height, bool lens)
    {
        var host = Shipped.Start(width: width, height: height, steps: 3);
        if (!lens)
        {
            // The old view: the framing angle on the camera itself, the rig at the plain offset.
            var rig = host.Find<CameraFollower>();
            float framing = rig.Framing;
            rig.lensFoV = 0f;
            rig.SetFramingNow(framing);
            host.Step(2);
        }
        return host;
    }

    // Where the floor shows at a viewport point (0..1 from the bottom-left).
    private static Vector3 FloorAt(Camera cam, float vx, float vy, float floorY)
    {
        var ray = cam.ScreenPointToRay(new Vector2(vx * cam.PixelWidth, vy * cam.PixelHeight));
        float t = (floorY - ray.Origin.Y) / ray.Direction.Y;
        return ray.Origin + ray.Direction * t;
    }

    // Degrees a vertical stack standing on the floor at that viewport point leans away from the screen's vertical.
    private static float LeanAt(Camera cam, float vx, float vy, float floorY)
    {
        var foot = FloorAt(cam, vx, vy, floorY);
        var a = cam.WorldToScreenPoint(foot);
        var b = cam.WorldToScreenPoint(foot + new Vector3(0f, StackHeight, 0f));
        return MathF.Atan2(MathF.Abs(b.X - a.X), b.Y - a.Y) * Mathf.Rad2Deg;
    }

    private static readonly (float X, float Y)[] Edges = [(0.02f, 0.5f), (0.98f, 0.5f), (0.02f, 0.15f), (0.98f, 0.15f), (0.02f, 0.85f), (0.98f, 0.85f)];

    [Theory]
    [InlineData(1280, 720, true, 0f, 20f)]
    [InlineData(540, 960, true, 0f, 20f)]
    // The wide lens this replaces: stacks at the sides of a wide screen leaned about 50°.
    [InlineData(1280, 720, false, 40f, 90f)]
    public void StacksAtTheSideEdgesStandNearlyUpright(int width, int height, bool lens, float least, float most)
    {
        using var host = Shop(width, height, lens);
        var cam = Camera.Main!;
        float floorY = host.FindObject("Player").Transform.Position.Y;
        float worst = Edges.Max(e => LeanAt(cam, e.X, e.Y, floorY));
        Assert.InRange(worst, least, most);
    }

    // The lens backs the rig off in proportion: the floor the view aims at (the player, or a little
    // ahead of them on a wide screen) is drawn at the scale the framing angle alone would give it, so
    // as much of the shop stays in view.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void TheFloorAroundThePlayerKeepsItsScale(int width, int height)
    {
        float Scale(bool lens)
        {
            using var host = Shop(width, height, lens);
            var cam = Camera.Main!;
            var aim = host.FindObject("Player").Transform.Position + host.Find<CameraFollower>().Lead;
            var a = cam.WorldToScreenPoint(aim);
            var b = cam.WorldToScreenPoint(aim + new Vector3(0f, 0f, 1f));
            return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        }
        float with = Scale(true), without = Scale(false);
        Assert.InRange(with, 0.97f * without, 1.03f * without);
    }

    [Fact]
    public void TheShopStaysClearOfTheHazeAndInsideTheFarPlane()
    {
        using var host = Shop(1280, 720, lens: true);
        var cam = Camera.Main!;
        float floorY = host.FindObject("Player").Transform.Position.Y;
        float farthest = Edges.Max(e => Vector3.Distance(cam.Transform.Position, FloorAt(cam, e.X, e.Y, floorY)));
        float nearest = Edges.Min(e => Vector3.Distance(cam.Transform.Position, FloorAt(cam, e.X, e.Y, floorY)));
        Assert.True(farthest < cam.FarClip, $"{farthest:0} past the far plane");
        var player = host.FindObject("Player").Transform.Position;
        Assert.True(RenderSettings.FogFactor(Vector3.Distance(cam.Transform.Position, player)) < 0.02f, "haze over the player");
        Assert.True(RenderSettings.FogFactor(nearest) < 0.02f, $"haze at the near edge, {nearest:0} away");
        Assert.True(RenderSettings.FogFactor(farthest) < 0.35f, $"the far edge is {RenderSettings.FogFactor(farthest):P0} haze");
    }
}
