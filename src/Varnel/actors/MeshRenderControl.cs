using Varnel.Shell;

namespace Varnel.Actors;

/// <summary>A doorway trigger of a <see cref="RoomControl"/> room: <see cref="inside"/> marks the side that means entering.</summary>
public sealed class MeshRenderControl : Component
{
    public RoomControl? room;
    public bool inside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player)) room?.CheckRendererCamera(inside);
    }
}
