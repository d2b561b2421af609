/*
 * Checks who sees a change to a material, how material slots are replaced, and how renderer bounds
 * are computed. The first test relies on the difference between the shared accessor, which hands
 * out the common instance, and the own accessor, which gives the renderer a private copy. The
 * others swap whole slot arrays and measure a scaled, turned cylinder.
 */
namespace Varnel.Tests.Platform.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void A_renderers_own_material_is_a_copy_while_a_shared_one_recolours_everyone()
    {
        var shared = Material.FromColor(Color.Red, "Crate");
        MeshRenderer a = null!, b = null!;
        using var host = HeadlessHost.With(_ =>
        {
            a = new GameObject("A").AddComponent<MeshRenderer>();
            b = new GameObject("B").AddComponent<MeshRenderer>();
            a.SharedMaterial = shared;
            b.SharedMaterial = shared;
        });
        Assert.Equal(2, RenderWorld.Current.Renderers.Count);

        shared.Color = Color.Blue;
        Assert.Equal(Color.Blue, b.GetSharedMaterial(0).Color);

        // Reading the own material is what makes the copy, so green reaches this renderer and the
        // shared one stays blue.
        a.Material.Color = Color.Green;
        Assert.Equal(Color.Green, a.GetSharedMaterial(0).Color);
        Assert.Equal(Color.Blue, shared.Color);
        Assert.NotSame(shared, a.SharedMaterial);
        // Later reads return the same copy; a new one each time would lose earlier changes.
        Assert.Same(a.Material, a.Material);

        // A copy of an object starts sharing its original's material and copies on its own first access.
        var copy = EngineObject.Instantiate(a);
        Assert.Same(a.SharedMaterial, copy.SharedMaterial);
        copy.Material.Color = Color.White;
        Assert.Equal(Color.Green, a.SharedMaterial.Color);
        // The instantiated renderer is registered too, making three.
        Assert.Equal(3, RenderWorld.Current.Renderers.Count);

        a.Enabled = false;
        Assert.DoesNotContain(a, RenderWorld.Current.Renderers);
    }

    [Fact]
    public void Slots_swap_and_revert_in_order_and_property_copies_keep_the_name_and_shader()
    {
        var r = HeadlessHost.With(_ => new GameObject("R").AddComponent<MeshRenderer>());
        using var host = r;
        var renderer = host.Find<MeshRenderer>();
        var own = new[] { Material.FromColor(Color.Red, "a"), Material.FromColor(Color.Green, "b"), Material.FromColor(Color.Blue, "c") };
        renderer.SharedMaterials = own;
        var replacement = Material.FromColor(Color.Gray, "flat");
        // One instance fills all three slots, so a single colour change must show in each of them.
        renderer.SharedMaterials = new[] { replacement, replacement, replacement };
        replacement.Color = Color.Yellow;
        Assert.All(renderer.SharedMaterials, m => Assert.Equal(Color.Yellow, m.Color));
        renderer.SharedMaterials = own;
        Assert.Equal(own, renderer.SharedMaterials);

        var toon = new Material(Shader.Find("Toon/Outline")) { Name = "Outline" };
        // Takes over the colour of "b" but leaves the target's name and shader alone.
        toon.CopyPropertiesFrom(own[1]);
        Assert.Equal(("Outline", "Toon/Outline", Color.Green), (toon.Name, toon.Shader.Name, toon.Color));
        Assert.Null(Shader.Find("No Such Shader"));
        // An empty slot array is refused with an exception.
        Assert.Throws<ArgumentException>(() => renderer.SharedMaterials = Array.Empty<Material>());
    }

    [Fact]
    public void Bounds_follow_the_transform_and_the_mesh()
    {
        using var host = HeadlessHost.With(_ =>
        {
            var go = new GameObject("Pillar");
            go.Transform.Position = new Vector3(1f, 2f, 3f);
            go.Transform.LocalScale = new Vector3(2f, 1f, 2f);
            go.AddComponent<MeshRenderer>().Mesh = PrimitiveType.Cylinder;
        });
        var b = host.Find<MeshRenderer>().Bounds;
        Assert.Equal(new Vector3(1f, 2f, 3f), b.Center);
        // With a scale of (2, 1, 2) this means the unscaled cylinder measures 1 by 2 by 1.
        Assert.Equal(new Vector3(2f, 2f, 2f), b.Size);
        host.Find<MeshRenderer>().Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        var turned = host.Find<MeshRenderer>().Bounds;
        // The quarter turn about Z swaps X and Y, both 2 here, so the size must hold; rounding in
        // the rotation calls for the tolerance.
        Assert.Equal(2f, turned.Size.X, 3);
        Assert.Equal(2f, turned.Size.Y, 3);
    }
}
