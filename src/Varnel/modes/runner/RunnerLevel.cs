using Varnel.Shell;

namespace Varnel.Modes.Runner;

/// <summary>How the track is laid out: by the level (the first in order, later ones drawn), or always one way.</summary>
public enum RunnerLayout
{
    ByLevel = 0,
    Ordered = 1,
    Weighted = 2,
}

/// <summary>
/// What a runner level number asks of the track: more areas and a faster run as the levels go up,
/// the first level in template order (a gentle tour of every area), the rest drawn with weights from
/// a seed of the level, so a retry meets the same track.
/// </summary>
public readonly record struct RunnerLevel(int Number, int Areas, float CharacterSpeed, float SidewaysSpeed, bool Ordered, int Seed)
{
    public const int AreaDepth = 16;
    public const int MaxAreas = 40;
    public const string LayoutKey = "Runner_layout";

    public float TrackLength => Areas * AreaDepth;

    public static RunnerLevel For(int number, int templates, RunnerLayout layout)
    {
        int n = Math.Max(1, number);
        bool ordered = layout == RunnerLayout.Ordered || (layout == RunnerLayout.ByLevel && n == 1);
        // An ordered track places each template once.
        int areas = ordered ? Math.Min(templates, MaxAreas) : Math.Min(MaxAreas, 12 + 3 * (n - 1));
        // Capped where a lane change between two rows of an area still fits at the top speed.
        float speed = Math.Min(1140f, 780f + 40f * (n - 1));
        float sideways = Math.Min(1000f, 780f + 25f * (n - 1));
        return new RunnerLevel(n, Math.Max(1, areas), speed, sideways, ordered, 7919 * n + 1);
    }

    /// <summary>The layout chosen on the debug panel, kept for every runner level.</summary>
    public static RunnerLayout StoredLayout()
    {
        int v = PrefsStore.GetInt(LayoutKey, 0);
        return v is >= 0 and <= 2 ? (RunnerLayout)v : RunnerLayout.ByLevel;
    }
}
