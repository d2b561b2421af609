namespace Varnel.Progression;

// Minimal until its subsystem lands.
public sealed class LevelControl : Component
{
    public double cumulativeXP;

    public void AddXP(double amount) => cumulativeXP += amount;
}
