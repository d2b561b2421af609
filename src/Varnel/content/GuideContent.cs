using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Content;

/// <summary>
/// The guide: an arrow on the floor around the player pointing where to go next, and a bouncing
/// marker over that spot. During the tutorial it points at the current tutorial marker; after it,
/// at the cheapest price pad the player can pay off now (the nearest of equals), and when nothing
/// is affordable, at the station with the most cash waiting to be picked up.
/// </summary>
public static class GuideContent
{
    private static readonly Color ArrowColor = StationParts.Hex("#ffd23f");

    public static GuideArrow Build(ShellObjects shell) => Build(shell.Player);

    public static GuideArrow Build(GameObject player)
    {
        var guide = new GameObject("Guide");
        var arrow = guide.AddComponent<GuideArrow>();
        arrow.player = player.Transform;

        var pointer = guide.CreateChild("Arrow");
        StationParts.Part(pointer, "Head", Shape.Cone, ArrowColor, new Vector3(0f, 0.08f, 0.25f), new Vector3(0.55f, 0.5f, 0.55f), new Vector3(90f, 0f, 0f));
        StationParts.Part(pointer, "Shaft", Shape.Box, ArrowColor, new Vector3(0f, 0.06f, -0.2f), new Vector3(0.2f, 0.04f, 0.5f));
        arrow.arrow = pointer.Transform;

        var marker = guide.CreateChild("Marker");
        StationParts.Part(marker, "Point", Shape.Cone, ArrowColor, Vector3.Zero, new Vector3(0.5f, 0.6f, 0.5f), new Vector3(180f, 0f, 0f));
        arrow.marker = marker.Transform;
        pointer.SetActive(false);
        marker.SetActive(false);
        return arrow;
    }
}
