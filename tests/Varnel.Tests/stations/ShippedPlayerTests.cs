/*
 * Starts the shipped game and checks the player it builds: first that its components are wired,
 * then that W moves it, and last that it fills its stack at the fruit source. The order matters,
 * since the walk is measured from the start spot before the player is moved to the source.
 */
using Varnel.Content;
using Varnel.Control;
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Stations;

public sealed class ShippedPlayerTests
{
    [Fact]
    public void The_shipped_player_is_wired_once_walks_on_the_keys_and_collects_from_a_source()
    {
        using var host = Shipped.Start(frameTime: 0.02f, steps: 0);
        host.Step(2);
        var player = GameObject.FindWithTag("Player")!;
        var control = player.GetComponent<JoystickControl>()!;
        Assert.True(control.IsInitialized);
        Assert.Equal(5f * 75f, control.moveSpeed);
        Assert.NotNull(host.Find<GameControl>().joystick);
        Assert.NotNull(player.GetComponent<PlayerLogic>());
        Assert.NotNull(player.GetComponent<AudioSource>());
        Assert.Equal("Character", player.GetComponent<Animator>()!.Controller!.Name);

        var start = player.Transform.Position;
        host.HoldKey(Key.W, 0.5f);
        Assert.True(player.Transform.Position.X - start.X > 3f);

        // Walk onto the fruit source beside the start and wait for the stack to fill.
        var fruit = host.FindAll<CollectibleZone>().Single(z => z.zoneID == "Shop1-Fruit");
        // Both the body and the transform are set, so that physics and scene agree on where the
        // player stands.
        player.GetComponent<Rigidbody>()!.Position = fruit.Transform.Position;
        player.Transform.Position = fruit.Transform.Position;
        host.RunFor(2f);
        var carry = player.GetComponent<CarryObjects>()!;
        // Three is the starting carry limit, and the matching count shows that all three are fruit
        // crates.
        Assert.Equal(3, carry.carriedObjs.Count);
        Assert.Equal(3, carry.carriedObjCount[ItemModels.FruitCrate]);
        Assert.True(player.GetComponent<Animator>()!.GetBool("carry"));
    }
}
