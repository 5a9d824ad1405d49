/*
 * Lays out rowCount by columnCount objects around a centre and recycles them as a view scrolls.
 * CreateCells has to run first; until then rows is null and RepositionGrid and the moves return at
 * once. A move takes the row or column at the trailing edge, shifts it by the full height or width
 * of the grid, and moves gridBounds by one cell. The arrays are reordered with it, so row 0 stays
 * at the top and cell 0 at the left, and the next move finds the right edge to carry.
 */
using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

/// <summary>A fixed grid of copies of one object that follows a view by carrying its far column or row over to the
/// other side, so an endless scroll never creates or destroys a copy after the first.</summary>
public sealed class ObjectGrid
{
    public sealed class Cell
    {
        public GameObject? obj;
        public Transform? transform;
        /// <summary>
        /// Updated by Place and Shift even when the cell has no living object, so it still tells
        /// where the cell belongs.
        /// </summary>
        public Bounds cellBounds;
        public ParticleSystem? particleSystem;
    }

    public sealed class Row
    {
        public Cell[] cells = [];
    }

    public GameObject? templateObject;
    /// <summary>
    /// The two counts and cellSize must keep their values once the cells exist, since the loops and
    /// step lengths use them against the arrays built from them. The moves need at least one row
    /// and one column.
    /// </summary>
    public int rowCount = 1;
    public int columnCount = 1;
    public Vector3 cellSize = Vector3.One;
    /// <summary>None until the cells are created.</summary>
    public Row[]? rows;
    public Bounds gridBounds;
    /// <summary>
    /// After MoveUp or MoveDown, the row that was just carried over.
    /// </summary>
    public Row? holdingRow;
    /// <summary>
    /// After MoveLeft or MoveRight, the carried cell of the bottom row only, since each row
    /// overwrites it.
    /// </summary>
    public Cell? holdingCell;

    /// <summary>Cell i in row-major order; none before the cells exist.</summary>
    public Cell? this[int i] => rows == null || i < 0 || i >= Length ? null : rows[i / columnCount].cells[i % columnCount];

    /// <summary>
    /// Bounds the indexer: with 3 rows of 4 columns it is 12, and index 6 gives row 1, column 2.
    /// </summary>
    public int Length => rows == null ? 0 : rowCount * columnCount;

    public void CreateCells(Vector3 center, Transform? parent, bool includeTemplate)
    {
        // CellPosition reads gridBounds, so the bounds must be set before any cell is placed.
        SetBounds(center);
        rows = new Row[rowCount];
        int number = 0;
        for (int r = 0; r < rowCount; r++)
        {
            var row = rows[r] = new Row { cells = new Cell[columnCount] };
            for (int c = 0; c < columnCount; c++)
            {
                var place = CellPosition(r, c);
                GameObject? obj;
                // The template itself becomes the top left cell and is moved there instead of
                // copied. If there is no template, this cell keeps a null object.
                if (r == 0 && c == 0 && includeTemplate) obj = templateObject;
                else if (templateObject != null)
                {
                    obj = EngineObject.Instantiate(templateObject, place, Quaternion.Identity);
                    CopyLook(templateObject, obj);
                }
                else obj = new GameObject();
                var cell = row.cells[c] = new Cell { obj = obj };
                if (obj != null)
                {
                    obj.name = $"{(templateObject != null ? templateObject.name : "Cell")}_{number++}";
                    obj.transform.position = place;
                    obj.transform.SetParent(parent, true);
                    cell.transform = obj.transform;
                }
                cell.cellBounds = new Bounds(place, cellSize);
            }
        }
    }

    /// <summary>Gives a copy the template's materials and meshes, which copying an object does not carry over.</summary>
    static void CopyLook(GameObject template, GameObject copy)
    {
        // Parts are paired by their index in the two child lists, inactive ones included, and only
        // parts still lacking a material or mesh are filled.
        var from = template.GetComponentsInChildren<Renderer>(true);
        var to = copy.GetComponentsInChildren<Renderer>(true);
        for (int i = 0; i < from.Length && i < to.Length; i++)
            if (to[i].sharedMaterial == null) to[i].sharedMaterials = from[i].sharedMaterials;
        var meshesFrom = template.GetComponentsInChildren<MeshFilter>(true);
        var meshesTo = copy.GetComponentsInChildren<MeshFilter>(true);
        for (int i = 0; i < meshesFrom.Length && i < meshesTo.Length; i++)
            if (meshesTo[i].sharedMesh == null) meshesTo[i].sharedMesh = meshesFrom[i].sharedMesh;
    }

    /// <summary>Puts every cell back in its place around a new centre; nothing is created.</summary>
    public void RepositionGrid(Vector3 center)
    {
        if (rows == null) return;
        SetBounds(center);
        // Cells are placed by their present order in the arrays, which earlier moves may have
        // changed since creation.
        for (int r = 0; r < rowCount; r++)
            for (int c = 0; c < columnCount; c++)
                Place(rows[r].cells[c], CellPosition(r, c));
    }

    public void MoveRight()
    {
        if (rows == null) return;
        // With three columns 10 wide at 5, 15 and 25, the first cell moves by 30 to 35, just right
        // of the last.
        var step = new Vector3(columnCount * cellSize.X, 0f, 0f);
        foreach (var row in rows)
        {
            var cells = row.cells;
            holdingCell = cells[0];
            // Array.Copy handles overlapping ranges correctly, so the row can be shifted within
            // itself once its end cell is held.
            Array.Copy(cells, 1, cells, 0, cells.Length - 1);
            cells[^1] = holdingCell;
            Shift(holdingCell, step);
        }
        gridBounds.center.X += cellSize.X;
    }

    public void MoveLeft()
    {
        if (rows == null) return;
        var step = new Vector3(-columnCount * cellSize.X, 0f, 0f);
        foreach (var row in rows)
        {
            var cells = row.cells;
            holdingCell = cells[^1];
            Array.Copy(cells, 0, cells, 1, cells.Length - 1);
            cells[0] = holdingCell;
            Shift(holdingCell, step);
        }
        gridBounds.center.X -= cellSize.X;
    }

    public void MoveUp()
    {
        if (rows == null) return;
        holdingRow = rows[^1];
        // Only row references move; the cells inside each row keep their column order.
        Array.Copy(rows, 0, rows, 1, rows.Length - 1);
        rows[0] = holdingRow;
        var step = new Vector3(0f, rowCount * cellSize.Y, 0f);
        foreach (var cell in holdingRow.cells) Shift(cell, step);
        gridBounds.center.Y += cellSize.Y;
    }

    public void MoveDown()
    {
        if (rows == null) return;
        holdingRow = rows[0];
        Array.Copy(rows, 1, rows, 0, rows.Length - 1);
        rows[^1] = holdingRow;
        var step = new Vector3(0f, -rowCount * cellSize.Y, 0f);
        foreach (var cell in holdingRow.cells) Shift(cell, step);
        gridBounds.center.Y -= cellSize.Y;
    }

    void SetBounds(Vector3 center) =>
        gridBounds = new Bounds { center = center, extents = new Vector3(columnCount * cellSize.X * 0.5f, rowCount * cellSize.Y * 0.5f, 0f) };

    /// <summary>
    /// The half cell gives centres, not corners: four columns 10 wide around X 0 span -20 to 20 and
    /// sit at -15, -5, 5 and 15. Y is counted down from the top edge.
    /// </summary>
    Vector3 CellPosition(int r, int c)
    {
        var min = gridBounds.min;
        var max = gridBounds.max;
        return new Vector3(min.X + cellSize.X * (c + 0.5f), max.Y - cellSize.Y * (r + 0.5f), gridBounds.center.Z);
    }

    static void Place(Cell cell, Vector3 position)
    {
        if (cell.transform.Alive()) cell.transform!.position = position;
        cell.cellBounds.center = position;
    }

    static void Shift(Cell cell, Vector3 step)
    {
        if (cell.transform.Alive()) cell.transform!.position += step;
        cell.cellBounds.center += step;
    }
}
