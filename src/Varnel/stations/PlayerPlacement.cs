using Varnel.Control;

namespace Varnel.Stations;

/// <summary>
/// Where a restored player may stand. One set of position keys serves every shop, so a place saved
/// in one shop (or by a damaged save) can be a wall, a locked room or the void in another: the saved
/// place is kept only when it is on this shop's lot, on walkable floor and reachable on foot from
/// the shop's start spot; otherwise the player starts at the start spot.
/// </summary>
public static class PlayerPlacement
{
    /// <summary>How far from the saved point the nearest walkable floor may be.</summary>
    public const float SnapDistance = 1.5f;

    private static readonly List<Vector3> Corners = new();

    /// <summary>The place to put the player; <paramref name="why"/> says why the saved one was refused (null when kept).</summary>
    public static Vector3 Resolve(Vector3 saved, Vector3 start, out string? why)
    {
        why = null;
        if (!float.IsFinite(saved.X) || !float.IsFinite(saved.Y) || !float.IsFinite(saved.Z)) why = "not a place";
        else if (GameObject.FindFirstObjectByType<LotBoundary>() is { } lot && !lot.Contains(saved)) why = "outside this shop";
        else if (Runtime.Current.FindSystem<NavigationWorld>() is { } nav)
        {
            if (!nav.SamplePosition(saved, SnapDistance, out var floor)) why = "not on walkable floor";
            else if (nav.CalculatePath(start, floor, Corners) != NavPathStatus.Complete) why = "not reachable from the start";
            else saved = new Vector3(floor.X, saved.Y, floor.Z);
        }
        Corners.Clear();
        return why == null ? saved : start;
    }
}
