/*
 * Builds a grid from the object's grandchildren and spreads it in world space, rows along Z and
 * columns along X. Populate3DArray must run first: it fills rowList and pickups3D and computes the
 * two middles. RowSpacing then moves the row transforms and ColumnSpacing the cells, both reading
 * that shared state. After a change to rowSize or columnSize, populate again, or the middles and
 * the array keep the old size.
 */
namespace Varnel.Presentation;

/// <summary>
/// Treats its children as rows and their children as cells: a row-by-column grid, gaps filled
/// with empty placeholders, rows and columns spaced evenly around the world origin.
/// </summary>
public sealed class LayoutOrganizer : Component
{
    public int rowSize = 5;
    public int columnSize = 3;
    public float spaceBetweenColumns = 2f;
    public float spaceBetweenRows = 2f;
    public Transform[,]? pickups3D;
    public float middleColumn;
    public float middleRow = 2f;
    public List<Transform> rowList = new();
    public float columnIteration;
    public float rowIteration;

    public void Populate3DArray()
    {
        Clear3DArray();
        pickups3D = new Transform[rowSize, columnSize];
        middleColumn = (columnSize - 1) * 0.5f;
        middleRow = (rowSize - 1) * 0.5f;
        for (int i = 0; i < Transform.ChildCount; i++) rowList.Add(Transform.GetChild(i));

        if (rowList.Count < rowSize) DevLog.Error("Layout needs " + rowSize + " rows, found " + rowList.Count);
        // Children beyond rowSize stay in rowList but get no cells; missing rows leave null
        // entries in the array.
        for (int r = 0; r < rowSize && r < rowList.Count; r++)
        {
            var row = rowList[r];
            for (int c = 0; c < columnSize; c++)
            {
                if (row.ChildCount > c)
                {
                    var cell = row.GetChild(c);
                    pickups3D[r, c] = cell;
                    DevLog.Detail("Added to the Matrix = " + r + "/" + c + "/" + cell.Name);
                }
                else
                {
                    // The filler becomes a real child of the row, so a later populate finds it as
                    // an ordinary cell and adds no second one.
                    var filler = new GameObject("Pickup-X");
                    filler.Transform.SetParent(row, true);
                    pickups3D[r, c] = filler.Transform;
                    DevLog.Detail("Couldn't fill row size, Created an object named = " + filler.Name);
                }
            }
        }
    }

    public void Clear3DArray()
    {
        // Only the bookkeeping is reset; fillers stay in the scene and the middles keep their
        // values.
        pickups3D = null;
        columnIteration = 0f;
        rowIteration = 0f;
        rowList.Clear();
        DevLog.Detail("Matrix Cleared");
    }

    public void RowSpacing()
    {
        rowIteration = 0f;
        foreach (var row in rowList)
        {
            var p = row.Position;
            // With 5 rows and spacing 2, middleRow is 2 and Z runs -4, -2, 0, 2, 4.
            row.Position = new Vector3(p.X, p.Y, (rowIteration - middleRow) * spaceBetweenRows);
            rowIteration += 1f;
            // Rows past rowSize wrap round to the first Z again.
            if (rowIteration >= rowSize) rowIteration = 0f;
        }
        DevLog.Detail("Row Spacing Completed");
    }

    public void ColumnSpacing()
    {
        columnIteration = 0f;
        DevLog.Detail(middleColumn.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (pickups3D == null) return;
        for (int r = 0; r < pickups3D.GetLength(0); r++)
        {
            for (int c = 0; c < pickups3D.GetLength(1); c++)
            {
                var cell = pickups3D[r, c];
                if (cell == null) continue;
                var p = cell.Position;
                // With 3 columns and spacing 2, X runs -2, 0, 2.
                cell.Position = new Vector3((columnIteration - middleColumn) * spaceBetweenColumns, p.Y, p.Z);
                columnIteration += 1f;
                if (columnIteration >= columnSize) columnIteration = 0f;
            }
        }
        DevLog.Detail("Column Spacing Completed");
    }
}
