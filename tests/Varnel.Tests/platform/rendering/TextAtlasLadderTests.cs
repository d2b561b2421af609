/*
 * Checks how text pages are chosen and dropped. RungFor turns a pixel size into an index in Rungs,
 * while a ladder keeps the bytes and last drawn frame of each resident rung. Victim only names a
 * page; the caller reports its removal with Removed.
 */
using Varnel.Platform.Rendering;

namespace Varnel.Tests.Platform.Rendering;

public sealed class TextAtlasLadderTests
{
    [Theory]
    [InlineData(6f, 10)]
    [InlineData(10f, 10)]
    [InlineData(10.5f, 12)]
    [InlineData(27f, 30)]
    [InlineData(128f, 128)]
    [InlineData(160f, 128)]
    public void Text_is_drawn_from_the_smallest_page_not_smaller_than_it_and_the_largest_beyond(float px, int page)
        => Assert.Equal(page, TextAtlasLadder.Rungs[TextAtlasLadder.RungFor(px)]);

    [Fact]
    public void An_animated_size_sweep_touches_only_the_few_rungs()
    {
        // A pop from 29 to 160 px once built a page per pixel size.
        var rungs = new HashSet<int>();
        for (float px = 29f; px <= 160f; px += 0.37f) rungs.Add(TextAtlasLadder.RungFor(px));
        Assert.InRange(rungs.Count, 1, 10);
    }

    [Fact]
    public void A_missing_page_is_stood_in_for_by_the_nearest_resident_larger_first()
    {
        var ladder = new TextAtlasLadder(1 << 20);
        Assert.Equal(-1, ladder.Substitute(5));
        ladder.Added(3, 100, 0);
        ladder.Added(8, 100, 0);
        // Rung 3 is two steps from 5 and rung 8 three, so nearness comes before size.
        Assert.Equal(3, ladder.Substitute(5));
        ladder.Added(6, 100, 0);
        ladder.Added(4, 100, 0);
        // Rungs 4 and 6 are both one step away, and the larger wins the tie.
        Assert.Equal(6, ladder.Substitute(5));
    }

    [Fact]
    public void Over_budget_the_least_recently_drawn_page_goes_but_never_one_drawn_lately()
    {
        var ladder = new TextAtlasLadder(250);
        ladder.Added(0, 100, 0);
        ladder.Added(1, 100, 10);
        // 200 of 250 bytes are in use, so age alone drops nothing.
        Assert.Equal(-1, ladder.Victim(1000));
        ladder.Added(2, 100, 20);
        Assert.Equal(300, ladder.ResidentBytes);
        // All three drawn within the keep window: none goes yet, even over budget.
        Assert.Equal(-1, ladder.Victim(TextAtlasLadder.KeepFrames - 1));
        ladder.Touch(0, 500);
        // Last drawn at 500, 10 and 20, so page 1 is the oldest.
        Assert.Equal(1, ladder.Victim(500));
        ladder.Removed(1);
        Assert.Equal((200L, 2), (ladder.ResidentBytes, ladder.ResidentCount));
        Assert.Equal(-1, ladder.Victim(5000));
    }
}
