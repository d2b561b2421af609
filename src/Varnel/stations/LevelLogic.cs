namespace Varnel.Stations;

/// <summary>
/// Counts a station's transactions into a station level 0..6 and stocks the item type of that
/// level from then on.
/// </summary>
public sealed class LevelLogic : Component
{
    public int transactions;

    public int stationLevel;

    /// <summary>Progress inside the current level.</summary>
    public Image? stationLevelHUD;

    public StationIdentity? stationIdentity;

    public ProgressBar? progressBar;

    private float hudFill;

    /// <summary>Progress inside the current level, 0..1, for the level image.</summary>
    public float HudFill
    {
        get => hudFill;
        private set
        {
            hudFill = value;
            progressBar?.Set(value);
            if (stationLevelHUD != null) stationLevelHUD.FillAmount = value;
        }
    }

    private static readonly (int Last, int Start, int End, int Level)[] Bands =
    {
        (24, 0, 25, 0),
        (49, 25, 50, 1),
        (99, 50, 100, 2),
        (149, 100, 150, 3),
        (199, 150, 200, 4),
        (249, 200, 250, 5),
    };

    /// <summary>Counts one transaction.</summary>
    public void CheckLevel()
    {
        transactions++;
        RefreshLevel();
    }

    /// <summary>Sets the level and the fill from the current count.</summary>
    public void RefreshLevel()
    {
        int t = transactions;
        stationLevel = 6;
        HudFill = 1f;
        foreach (var band in Bands)
        {
            if (t > band.Last) continue;
            stationLevel = band.Level;
            HudFill = (t - band.Start) / (float)(band.End - band.Start);
            break;
        }
        if (stationIdentity == null) return;
        // A level without its own template keeps the highest one there is.
        int templates = ItemControl.Instance?.items.Count ?? 0;
        stationIdentity.itemType = templates > 0 ? Math.Min(stationLevel, templates - 1) : stationLevel;
    }
}
