using Varnel.Shell;

namespace Varnel.Actors;

/// <summary>A trigger of a <see cref="RoomLogic"/> room, giving the side and the framing to use; it never changes clothes.</summary>
public sealed class RoomCollider : Component
{
    public RoomLogic? room;
    public bool inside;
    public int offsetIndex;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player)) room?.CheckRendererCamera(false, inside, offsetIndex);
    }
}
