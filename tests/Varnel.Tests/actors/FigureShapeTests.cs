/*
 * Builds the shipped arcade scene without a display and checks the meshes under each figure's
 * Model child. The test takes the player and the distinct shopper templates out of the loaded
 * scene and passes each to AssertRound, which names the offending part when it fails.
 */
using Varnel.Actors;
using Varnel.Content;
using Varnel.Platform.Rendering;

namespace Varnel.Tests.Actors;

/// <summary>The shopkeeper and the shoppers are soft, rounded figures, and stay round when drawn small.</summary>
public sealed class FigureShapeTests
{
    // A cap's peak is the one flat piece a figure may wear.
    private static readonly string[] FlatParts = ["Peak"];

    /// <summary>
    /// Walks the inactive parts too, so a piece that is hidden at first cannot escape the check.
    /// </summary>
    private static void AssertRound(GameObject figure, string who)
    {
        var parts = figure.GetComponentsInChildren<MeshRenderer>(true);
        Assert.True(parts.Length >= 6, $"{who} has only {parts.Length} parts");
        foreach (var r in parts)
        {
            string name = r.GameObject.Name;
            if (!FlatParts.Contains(name)) Assert.True(r.Mesh != PrimitiveType.Cube, $"{who}: {name} is a box");
            Assert.True(r.KeepRound, $"{who}: {name} may be drawn with the six-sided stand-in");
        }
        // Single also fails the test when a figure has no Torso or has two.
        var torso = parts.Single(r => r.GameObject.Name == "Torso");
        Assert.Equal(PrimitiveType.Capsule, torso.Mesh);
    }

    [Fact]
    public void The_player_and_every_shopper_are_built_of_round_parts()
    {
        using var host = new HeadlessHost(GameScenes.Create());
        host.Load(GameScenes.ArcadeIdle);
        host.Step(2);
        AssertRound(host.FindObject("Player").Transform.Find("Model")!.GameObject, "the player");
        // Spawners may share a template, so Distinct keeps each one to a single check.
        var templates = host.FindAll<CustomerSpawner>().SelectMany(s => s.customerPrefabs).Distinct().ToArray();
        Assert.NotEmpty(templates);
        foreach (var t in templates) AssertRound(t.Transform.Find("Model")!.GameObject, t.Name);
    }
}
