using Varnel.Shell;

namespace Varnel.Control;

/// <summary>An anchor held at a fixed offset from the player that the rig follows instead of the player; the two offsets add.</summary>
public sealed class CameraAttacher : Component
{
    public Transform? player;
    public Vector3 offset;
    public CameraFollower? camFollow;

    protected override void Start()
    {
        camFollow = Camera.Main?.GameObject.GetComponentInParent<CameraFollower>();
        player = GameObject.FindWithTag(Tags.Player)?.Transform;
        offset = Transform.Position;
        if (player != null) Transform.Position = player.Position + offset;
        if (camFollow != null) camFollow.target = Transform;
    }

    protected override void Update()
    {
        if (player != null && player.GameObject != null) Transform.Position = player.Position + offset;
    }
}
