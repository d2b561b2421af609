namespace Varnel.Stations;

// Minimal until its subsystem lands.
public sealed class PlayerLogic : Component
{
    public Transform? playerCloseCam;
}
