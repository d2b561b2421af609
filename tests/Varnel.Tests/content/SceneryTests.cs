using Varnel.Content;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Content;

/// <summary>The scenery dressing the shipped level: grass all round, plants that keep off the shop and its path.</summary>
public sealed class SceneryTests
{
    private static HeadlessHost Shipped()
    {
        var host = Kit.Shipped.Start(steps: 0);
        host.Step(2);
        return host;
    }

    [Fact]
    public void Trees_bushes_and_rocks_stand_on_the_grass_clear_of_the_shop_and_its_path()
    {
        using var host = Shipped();
        var game = host.Find<Varnel.Shell.GameControl>();
        var shop = Scenery.Footprint(game.currentLevel);
        var path = host.FindObject("Path").GetComponent<MeshRenderer>()!.Bounds;
        var field = host.FindObject("Field").GetComponent<MeshRenderer>()!.Bounds;
        var plants = host.FindObject("Plants").Transform.Children.Select(c => c.GameObject).ToArray();
        Assert.True(plants.Count(p => p.Name == "Tree") >= 20, "a wood round the shop");
        Assert.Contains(plants, p => p.Name == "Rock");
        foreach (var plant in plants)
        {
            var at = plant.Transform.Position;
            Assert.False(shop.Contains(at with { Y = shop.Center.Y }), $"{plant.Name} at {at} inside the shop");
            Assert.False(path.Contains(at with { Y = path.Center.Y }), $"{plant.Name} at {at} on the path");
            Assert.True(field.Contains(at with { Y = field.Center.Y }), $"{plant.Name} at {at} off the grass");
        }
    }

    [Fact]
    public void The_field_reaches_far_past_the_shop_ground_and_both_wear_the_same_squares()
    {
        using var host = Shipped();
        var ground = host.FindObject("Ground").GetComponent<MeshRenderer>()!;
        var field = host.FindObject("Field").GetComponent<MeshRenderer>()!;
        Assert.True(field.Bounds.Size.X > ground.Bounds.Size.X + 150f);
        Assert.True(field.Bounds.Max.Y < ground.Bounds.Max.Y, "the field lies under the shop's own ground");
        foreach (var r in new[] { ground, field })
        {
            Assert.Equal("checker", r.SharedMaterial.MainTexture);
            // One texture repeat is two squares wide, whatever the box's size.
            Assert.Equal(Scenery.Square * 2f, r.Bounds.Size.X / r.SharedMaterial.TextureScale.X, 3);
        }
        // Corners a whole number of repeats apart, so the squares line up across the seam.
        float gap = (ground.Bounds.Min.X - field.Bounds.Min.X) / (Scenery.Square * 2f);
        Assert.Equal(MathF.Round(gap), gap, 3);
        Assert.True(RenderSettings.Fog);
        // A floor-sized contact shadow would darken the whole shop.
        Assert.False(host.FindObject("Floor").GetComponent<MeshRenderer>()!.CastShadow);
        Assert.False(ground.CastShadow);
    }

    [Fact]
    public void Trunks_and_rocks_are_solid_yet_the_walkable_grid_stays_the_size_of_the_shop()
    {
        using var host = Shipped();
        var plants = host.FindObject("Plants").Transform.Children.Select(c => c.GameObject).ToArray();
        foreach (var plant in plants.Where(p => p.Name is "Tree" or "Rock"))
        {
            // A ray along the ground from beside the plant meets the plant itself.
            // Trees stand on the ground; a rock's position is its middle.
            var at = plant.Transform.Position + new Vector3(0f, plant.Name == "Tree" ? 0.5f : 0f, 0f);
            var from = at + new Vector3(1.4f, 0f, 0f);
            Assert.True(Physics.Raycast(from, -Vector3.UnitX, out var hit, 3f), $"{plant.Name} at {at} has nothing to stop the player");
            Assert.True(hit.Transform == plant.Transform || hit.Transform.IsChildOf(plant.Transform), $"{plant.Name} at {at}: the ray met {hit.GameObject.Name}");
        }

        var grid = Runtime.Current.GetSystem<NavigationWorld>().Grid;
        var shop = Scenery.Footprint(host.Find<Varnel.Shell.GameControl>().currentLevel);
        Assert.True(grid.Width * grid.CellSize < shop.Size.X + 4f, $"grid {grid.Width * grid.CellSize} wide for a shop {shop.Size.X} wide");
        Assert.True(grid.Depth * grid.CellSize < shop.Size.Z + 4f, $"grid {grid.Depth * grid.CellSize} deep for a shop {shop.Size.Z} deep");
    }
}
