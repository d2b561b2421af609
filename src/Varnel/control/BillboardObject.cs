using Varnel.Shell;

namespace Varnel.Control;

/// <summary>Keeps an object turned toward the camera, the player or another object; a later choice wins.</summary>
public sealed class BillboardObject : Component
{
    public bool isLookingAtCamera;
    public bool isLookingAtPlayer;
    public Transform? anotherObject;
    public Transform? target;

    protected override void Start()
    {
        if (isLookingAtCamera) target = Camera.Main?.Transform;
        if (isLookingAtPlayer) target = GameObject.FindWithTag(Tags.Player)?.Transform;
        if (anotherObject != null) target = anotherObject;
    }

    protected override void Update()
    {
        if (target != null && target.GameObject != null) Transform.LookAt(target.Position, Vector3.UnitY);
    }
}
