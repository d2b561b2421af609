/*
 * Checks how LayoutOrganizer turns child rows into a rectangular array and spaces them. Grid
 * builds the hierarchy and steps once, then each test calls Populate3DArray before RowSpacing or
 * ColumnSpacing, since the spacing works on the rows and cells collected there.
 */
using Varnel.Presentation;

namespace Varnel.Tests.Presentation;

public sealed class LayoutOrganizerTests
{
    /// <summary>Rows with the given numbers of cells under one organizer placed away from the origin.</summary>
    private static (HeadlessHost host, LayoutOrganizer org) Grid(params int[] cellsPerRow)
    {
        LayoutOrganizer? org = null;
        var host = HeadlessHost.With(_ =>
        {
            var root = new GameObject("Area");
            // Away from the origin on purpose: after spacing, rows centre on world Z 0 instead of
            // 30, while X keeps the 10 inherited from here.
            root.Transform.Position = new Vector3(10f, 1f, 30f);
            org = root.AddComponent<LayoutOrganizer>();
            for (int r = 0; r < cellsPerRow.Length; r++)
            {
                var row = root.CreateChild("Row" + r);
                for (int c = 0; c < cellsPerRow[r]; c++) row.CreateChild($"Cell{r}{c}");
            }
        });
        host.Step();
        return (host, org!);
    }

    [Fact]
    public void Short_rows_get_placeholders_and_spacing_is_laid_around_the_world_origin()
    {
        // Row 1 is one cell short of three, so index [1, 2] is the slot that gets the placeholder.
        var (host, org) = Grid(3, 2, 3, 3, 3);
        using var _ = host;
        org.Populate3DArray();

        var filler = org.pickups3D![1, 2];
        Assert.Equal("Pickup-X", filler.Name);
        Assert.Same(org.rowList[1], filler.Parent);
        Assert.Equal(Vector3.Zero, filler.Position);
        Assert.Equal("Cell21", org.pickups3D[2, 1].Name);
        // Middle indices are zero-based: 1 of three columns, 2 of five rows. With a gap of 2, row
        // 0 lands at (0 - 2) * 2 = -4 and column 0 at (0 - 1) * 2 = -2.
        Assert.Equal(1f, org.middleColumn);
        Assert.Equal(2f, org.middleRow);

        org.RowSpacing();
        Assert.Equal(new[] { -4f, -2f, 0f, 2f, 4f }, org.rowList.Select(r => r.Position.Z));
        Assert.All(org.rowList, r => Assert.Equal(10f, r.Position.X));

        org.ColumnSpacing();
        for (int r = 0; r < 5; r++)
        {
            Assert.Equal(new[] { -2f, 0f, 2f }, Enumerable.Range(0, 3).Select(c => org.pickups3D[r, c].Position.X));
        }
        Assert.True(DevLog.Contains("Couldn't fill row size, Created an object named = Pickup-X"));
    }

    [Fact]
    public void Extra_rows_wrap_to_the_first_depth_and_a_second_population_starts_afresh()
    {
        var (host, org) = Grid(3, 2, 3, 3, 3, 3);
        using var _ = host;
        org.Populate3DArray();
        org.RowSpacing();
        // The sixth row, index 5, shares its depth with index 0 instead of continuing to 6.
        Assert.Equal(org.rowList[0].Position.Z, org.rowList[5].Position.Z);

        org.Populate3DArray();
        Assert.Equal(6, org.rowList.Count);
        // The first call's placeholder is now an ordinary child, so no second one is made.
        Assert.Equal(3, org.rowList[1].ChildCount);
        Assert.Equal("Pickup-X", org.pickups3D![1, 2].Name);
    }
}
