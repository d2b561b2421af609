namespace Varnel.Stations;

/// <summary>
/// A price pad's state, station or zone, as saves store it (the numbers are the stored values):
/// locked while the player pays in, paid (it opens on the next frame), open for good.
/// </summary>
public static class PurchaseState
{
    public const int Locked = 0;
    public const int Paid = 1;
    public const int Open = 2;
}
