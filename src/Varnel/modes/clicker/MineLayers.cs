namespace Varnel.Modes.Clicker;

/// <summary>
/// The physics layers of the mine: miners pass through each other, chips bounce on the rubble floor
/// and nothing else. Chips meet no trigger, so their bouncing never reorders the contacts the miners
/// react to, and a seeded run of the mine replays exactly.
/// </summary>
public static class MineLayers
{
    public const int Miners = 10;
    public const int Chips = 11;
    public const int RubbleFloor = 12;

    /// <summary>Sets which layers meet; the matrix is reset with every new session.</summary>
    public static void Apply()
    {
        LayerMask.SetLayerName(Miners, "Miners");
        LayerMask.SetLayerName(Chips, "Chips");
        LayerMask.SetLayerName(RubbleFloor, "Rubble Floor");
        Physics.IgnoreLayerCollision(Miners, Miners);
        Physics.IgnoreLayerCollision(Miners, RubbleFloor);
        for (int layer = 0; layer < 32; layer++)
        {
            if (layer != RubbleFloor) Physics.IgnoreLayerCollision(Chips, layer);
        }
    }
}
