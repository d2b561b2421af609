namespace Varnel.Actors;

// Minimal until its subsystem lands.
public sealed class CustomerSpawner : Component
{
    public void FillZones()
    {
    }
}
