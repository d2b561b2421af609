/*
 * Builds a small hierarchy, Hall over Room over Shelf, with a static box collider only on Shelf,
 * and lets it settle for two steps. One change is then made above Shelf, or to which parent it
 * has, and after one more step a ray along X from the origin must hit the box at its new place.
 * The rows differ only in the change and the distance expected.
 */
using Varnel.Platform.Host;

namespace Varnel.Tests.Platform.Physics;

using Physics = Varnel.Platform.Physics.Physics;

/// <summary>A collider follows its transform however the transform got there, also when only an ancestor moved.</summary>
public sealed class ColliderSyncTests
{
    [Theory]
    [InlineData("parent moved", 5.5f)]
    [InlineData("parent moved in two frames, nothing reading it between", 5.5f)]
    [InlineData("parent scaled", 2.5f)]
    [InlineData("parent turned", 3.2929f)]
    [InlineData("grandparent moved", 6.5f)]
    [InlineData("moved to a new parent", 9.5f)]
    [InlineData("unchanged", 3.5f)]
    public void A_static_collider_under_a_moved_ancestor_is_found_where_it_now_is(string change, float distance)
    {
        // With Room at x = 4 and a box 1 wide, the near face lies at 3.5. Moving Room by 2 gives
        // 5.5, scaling X by 3 makes the half width 1.5 and gives 2.5, and turning by 45 degrees
        // puts a corner in front, at 4 - 0.7071 = 3.2929.
        GameObject room = null!, shelf = null!, other = null!;
        using var host = PhysicsScene.Host(_ =>
        {
            other = new GameObject("Other");
            other.Transform.Position = new Vector3(10f, 0f, 0f);
            var hall = new GameObject("Hall");
            room = hall.CreateChild("Room");
            room.Transform.Position = new Vector3(4f, 0f, 0f);
            shelf = room.CreateChild("Shelf");
            shelf.AddComponent<BoxCollider>().Size = Vector3.One;
        });
        host.Step();
        host.Step();
        switch (change)
        {
            case "parent moved":
                room.Transform.LocalPosition += new Vector3(2f, 0f, 0f);
                break;
            case "parent moved in two frames, nothing reading it between":
                room.Transform.LocalPosition += new Vector3(1f, 0f, 0f);
                host.Step();
                room.Transform.LocalPosition += new Vector3(1f, 0f, 0f);
                break;
            case "parent scaled":
                room.Transform.LocalScale = new Vector3(3f, 1f, 1f);
                break;
            case "parent turned":
                room.Transform.LocalRotation = Rotations.Euler(0f, 45f, 0f);
                break;
            case "grandparent moved":
                room.Transform.Parent!.LocalPosition = new Vector3(3f, 0f, 0f);
                break;
            case "moved to a new parent":
                // Keeping the local position, which is zero, drops Shelf onto Other at x = 10,
                // hence 9.5.
                shelf.Transform.SetParent(other.Transform, worldPositionStays: false);
                break;
        }
        host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f));
        Assert.Equal("Shelf", hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
    }
}
