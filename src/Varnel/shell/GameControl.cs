namespace Varnel.Shell;

// Minimal until its subsystem lands.
public sealed class GameControl : Component
{
    public double playerMoney;
}
