namespace Varnel.Platform.Rendering;

/// <summary>
/// Which glyph pages a text renderer keeps. Text of any pixel size is drawn from one of a few fixed
/// sizes (the rungs), scaled: the smallest rung at or above the size, so glyphs shrink a little and
/// only the largest texts grow. Animated and best-fit sizes then reuse pages instead of building one
/// per pixel size. Pages are dropped least recently drawn first while their bytes pass a budget; a page
/// drawn in the last <see cref="KeepFrames"/> frames is never dropped.
/// </summary>
public sealed class TextAtlasLadder
{
    /// <summary>Page sizes in pixels, about 17% apart: drawn down by at most that much, which bilinear filtering keeps smooth.</summary>
    public static readonly int[] Rungs = [10, 12, 14, 16, 19, 22, 26, 30, 35, 41, 48, 56, 66, 78, 92, 108, 128];

    /// <summary>Frames a drawn page is safe from the budget (two seconds at 60 fps).</summary>
    public const int KeepFrames = 120;

    private readonly long[] bytes = new long[Rungs.Length];
    private readonly long[] lastUsed = new long[Rungs.Length];
    private readonly bool[] resident = new bool[Rungs.Length];

    public TextAtlasLadder(long budgetBytes)
    {
        BudgetBytes = budgetBytes;
    }

    public long BudgetBytes { get; }

    public long ResidentBytes { get; private set; }

    public int ResidentCount { get; private set; }

    /// <summary>The rung text of <paramref name="px"/> pixels is drawn from.</summary>
    public static int RungFor(float px)
    {
        for (int i = 0; i < Rungs.Length; i++)
        {
            if (Rungs[i] >= px - 0.01f) return i;
        }
        return Rungs.Length - 1;
    }

    public bool IsResident(int rung) => resident[rung];

    public void Touch(int rung, long frame) => lastUsed[rung] = frame;

    public void Added(int rung, long pageBytes, long frame)
    {
        if (resident[rung]) Removed(rung);
        resident[rung] = true;
        bytes[rung] = pageBytes;
        lastUsed[rung] = frame;
        ResidentBytes += pageBytes;
        ResidentCount++;
    }

    public void Removed(int rung)
    {
        if (!resident[rung]) return;
        resident[rung] = false;
        ResidentBytes -= bytes[rung];
        ResidentCount--;
        bytes[rung] = 0;
    }

    /// <summary>The resident page to draw from while <paramref name="rung"/> is being built: the nearest, larger ones first; −1 when none is.</summary>
    public int Substitute(int rung)
    {
        for (int d = 1; d < Rungs.Length; d++)
        {
            if (rung + d < Rungs.Length && resident[rung + d]) return rung + d;
            if (rung - d >= 0 && resident[rung - d]) return rung - d;
        }
        return -1;
    }

    /// <summary>The page to drop now to get under the budget, or −1: over budget, the least recently drawn page not drawn lately.</summary>
    public int Victim(long frame)
    {
        if (ResidentBytes <= BudgetBytes) return -1;
        int best = -1;
        for (int i = 0; i < Rungs.Length; i++)
        {
            if (!resident[i] || frame - lastUsed[i] < KeepFrames) continue;
            if (best < 0 || lastUsed[i] < lastUsed[best]) best = i;
        }
        return best;
    }
}
