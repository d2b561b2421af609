namespace Varnel.Progression;

// Minimal until its subsystem lands.
public sealed class LevelControl : Component
{
    public void AddXP(double amount)
    {
    }
}
