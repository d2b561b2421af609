using Varnel.Actors;
using Varnel.Control;
using Varnel.Progression;

namespace Varnel.Tests.Progression;

public class TutorialShippedTests
{
    [Fact]
    public void TheFirstShopGuidesANewPlayerFromItsFirstMarkerAndFramesItsBackRoom()
    {
        using var host = new HeadlessHost(Varnel.Content.GameScenes.Create());
        host.Load(0);
        host.Step(3);
        var markers = host.FindAll<TutorialLogic>();
        Assert.Equal(4, markers.Length);
        Assert.Equal(new[] { "Pick up the fruit" }, markers.Where(m => m.GameObject.ActiveInHierarchy).Select(m => m.tutorialText));
        Assert.Single(markers, m => m.showCamera);
        Assert.NotNull(host.Find<TutorialArcadeIdle>());
        var room = host.Find<RoomControl>();
        Assert.NotEmpty(room.renderers);
        Assert.All(room.renderers, r => Assert.False(r.Enabled));
        Assert.NotNull(host.Find<CameraFollower>().target);
        Assert.NotNull(host.FindObject("Player").GetComponent<Footsteps>());
    }
}
