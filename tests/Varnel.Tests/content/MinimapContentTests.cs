/*
 * Checks that the shop's minimap camera is kept apart from the main camera, draws into the HUD's
 * picture by request and keeps the player in the middle of it.
 */
using Varnel.Content;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Content;

public sealed class MinimapContentTests
{
    [Fact]
    public void The_shop_minimap_stays_over_the_player_and_asks_for_a_few_frames_a_second_into_its_picture()
    {
        using var host = Shipped.Start(width: 540, height: 960, steps: 0);
        host.Step();
        var cam = host.FindObject("Minimap Camera").GetComponent<Camera>()!;
        Assert.False(cam.Enabled);
        Assert.NotSame(cam, Camera.Main);
        Assert.Same(cam.TargetTexture, host.FindObject("Minimap Picture").GetComponent<RawImage>()!.Texture);

        int asked = 0;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            // Clearing after every step keeps an old request from counting twice; 9 or 10 in 120
            // steps is one about every 12 or 13.
            if (RenderWorld.Current.RenderRequests.Contains(cam)) asked++;
            RenderWorld.Current.ClearRenderRequests();
        }
        Assert.InRange(asked, 9, 10);

        var player = GameObject.FindWithTag("Player")!.Transform.Position;
        var seen = cam.WorldToViewportPoint(player);
        // The middle of the picture is (0.5, 0.5), matched to two decimal places.
        Assert.Equal(0.5f, seen.X, 2);
        Assert.Equal(0.5f, seen.Y, 2);
        // Up on the map is +X, as in the follow view.
        Assert.True(cam.WorldToViewportPoint(player + Vector3.UnitX).Y > 0.5f);
        var rect = UIElement.RectOf(host.FindObject("Minimap")).ScreenRect;
        Assert.True(rect.X >= 0f && rect.XMax <= 540f && rect.Y >= 0f && rect.YMax <= 960f, "the map is on screen");
    }
}
