using Varnel.Control;
using Varnel.Shell;

namespace Varnel.Actors;

/// <summary>What both room variants share: the renderers they switch and the rig they reframe.</summary>
internal static class RoomVisibility
{
    /// <summary>What a room looks up as it wakes: the player, the camera rig and its own renderers.</summary>
    public static void Bind(GameObject room, string excludedLayer, List<MeshRenderer> renderers, out GameObject? player, out CameraFollower? rig)
    {
        player = GameObject.FindWithTag(Tags.Player);
        rig = Rig();
        Collect(room, excludedLayer, renderers);
    }

    /// <summary>Inside, the roof and the outer shell hide; outside, they show again.</summary>
    public static void ShowShell(GameObject? roof, GameObject? outside, bool inside)
    {
        roof?.SetActive(!inside);
        outside?.SetActive(!inside);
    }

    public static void SetEnabled(List<MeshRenderer> renderers, bool enabled)
    {
        foreach (var r in renderers)
        {
            if (r != null) r.Enabled = enabled;
        }
    }

    /// <summary>Mesh renderers on active objects of the room's hierarchy, in hierarchy order, except those on the excluded layer.</summary>
    public static void Collect(GameObject room, string excludedLayer, List<MeshRenderer> into)
    {
        into.Clear();
        int excluded = LayerMask.NameToLayer(excludedLayer);
        Walk(room.Transform, excluded, into);
    }

    private static void Walk(Transform t, int excluded, List<MeshRenderer> into)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        if (go.Layer != excluded)
        {
            foreach (var r in go.GetComponents<MeshRenderer>()) into.Add(r);
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), excluded, into);
    }

    public static CameraFollower? Rig() => Camera.Main?.GameObject.GetComponentInParent<CameraFollower>();

    /// <summary>The part of a figure built from primitives that a costume recolours (one without a skinned mesh).</summary>
    public const string CostumePart = "Costume";

    public static void Dress(GameObject? player, Material? costume)
    {
        if (player == null || costume == null) return;
        var skin = player.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (skin != null)
        {
            skin.Material = costume;
            return;
        }
        var part = FindPart(player.Transform, CostumePart)?.GameObject.GetComponent<MeshRenderer>();
        if (part != null) part.Material = costume;
    }

    private static Transform? FindPart(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Name == name) return child;
            if (FindPart(child, name) is { } found) return found;
        }
        return null;
    }
}
