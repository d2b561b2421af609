using System.Globalization;

namespace Varnel.Stations;

/// <summary>What a price pad does this frame, by its state.</summary>
public enum PurchasePhase
{
    /// <summary>Locked: show the pad and what is left to pay.</summary>
    Paying,

    /// <summary>Paid last frame: show what it unlocks, hide the pad, then mark it open.</summary>
    Opening,

    /// <summary>Open for good: nothing to do.</summary>
    Open,
}

/// <summary>
/// The pay-in rules station pads (<see cref="PurchaseLogic"/>) and zone pads (<see cref="PurchaseZone"/>)
/// share; each pad keeps its own side effects around them.
/// </summary>
public static class PurchaseCore
{
    public static PurchasePhase Phase(int state) => state switch
    {
        PurchaseState.Open => PurchasePhase.Open,
        PurchaseState.Paid => PurchasePhase.Opening,
        _ => PurchasePhase.Paying,
    };

    /// <summary>A pad paid in full while paying in becomes paid; it opens on the next frame.</summary>
    public static int AfterPayIn(int state, float invested, float price) => invested >= price ? PurchaseState.Paid : state;

    /// <summary>What a pad shows while locked: the price still to pay, as the player reads it.</summary>
    public static string Remaining(float invested, float price) => (price - invested).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary><see cref="Remaining"/> written into <paramref name="into"/>: the pad's label changes every frame of a pay-in.</summary>
    public static bool TryRemaining(float invested, float price, Span<char> into, out int written)
        => (price - invested).TryFormat(into, out written, "G7", CultureInfo.InvariantCulture);

    /// <summary>Share of the price paid, 0..1; a free pad shows full rather than dividing by zero.</summary>
    public static float Fill(float invested, float price) => price > 0f ? Math.Clamp(invested / price, 0f, 1f) : 1f;
}
