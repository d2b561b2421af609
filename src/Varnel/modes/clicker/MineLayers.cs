namespace Varnel.Modes.Clicker;

/// <summary>The physics layers of the mine: miners pass through each other, chips bounce on the floor only.</summary>
public static class MineLayers
{
    public const int Miners = 10;
    public const int Chips = 11;

    /// <summary>Sets which layers meet; the matrix is reset with every new session.</summary>
    public static void Apply()
    {
        LayerMask.SetLayerName(Miners, "Miners");
        LayerMask.SetLayerName(Chips, "Chips");
        Physics.IgnoreLayerCollision(Miners, Miners);
        Physics.IgnoreLayerCollision(Miners, Chips);
    }
}
