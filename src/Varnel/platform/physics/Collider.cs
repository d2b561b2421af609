namespace Varnel.Platform.Physics;

/// <summary>A shape on an object that takes part in contacts; solid or a trigger.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
