using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

/// <summary>One row of copies of a piece of scenery kept under the camera: the widest view at the tile's depth
/// decides how many copies there are, and the end copy is carried over as the camera moves.</summary>
public sealed class Tile : Component
{
    /// <summary>Above this many copies the tile is taken for a data error (a template of almost no width).</summary>
    public const int MaxColumns = 512;

    public ObjectGrid tileGrid = new();
    public Bounds maxCameraBounds;
    public float centerOffset;
    Transform? cameraTransform;

    public override void Start()
    {
        var template = tileGrid.templateObject;
        var box = new Bounds();
        bool any = false;
        if (template != null)
            foreach (var r in template.GetComponentsInChildren<MeshRenderer>(true))
            {
                var b = r.bounds;
                if (!any) { box = b; any = true; }
                else box.Encapsulate(b);
            }
        var cam = CameraScript.Instance;
        cameraTransform = cam.Alive() ? cam.transform : null;
        maxCameraBounds = cam.Alive() ? cam.GetMaxBoundsAtDepth(box.max.Z) : new Bounds();
        Setup(box, maxCameraBounds);
        if (!enabled) return;
        var start = template != null ? template.transform.position : transform.position;
        tileGrid.CreateCells(start + new Vector3(centerOffset, 0f, 0f), transform, true);
    }

    /// <summary>Sizes the row from the tile's box and the widest view. A tile without width would need copies
    /// without end: it is reported as a data error and switched off.</summary>
    public void Setup(Bounds tileBox, Bounds widestView)
    {
        float width = tileBox.size.X;
        float viewWidth = widestView.size.X;
        // A tile in front of the camera has a view of no width (below nothing) to cover.
        if (!(width > 0f) || !float.IsFinite(width) || !(viewWidth >= 0f) || !float.IsFinite(viewWidth) || MathF.Ceiling(viewWidth / width) + 1 > MaxColumns)
        {
            Log.Error($"[Tile] {name}: the scenery tile is {width} wide for a view {viewWidth} wide; the tile is switched off", this);
            enabled = false;
            return;
        }
        tileGrid.cellSize = new Vector3(tileBox.size.X, 10000f, tileBox.size.Z);
        maxCameraBounds = new Bounds
        {
            center = new Vector3(widestView.center.X, widestView.center.Y, tileBox.center.Z),
            extents = new Vector3(widestView.extents.X, 20000f, tileBox.extents.Z),
        };
        tileGrid.columnCount = (int)MathF.Ceiling(viewWidth / width) + 1;
        tileGrid.rowCount = 1;
        centerOffset = width * 0.5f * (tileGrid.columnCount - 1);
    }

    public override void Update()
    {
        if (!cameraTransform.Alive() || tileGrid.rows == null) return;
        var c = cameraTransform!.position;
        maxCameraBounds.center = new Vector3(c.X, c.Y, tileGrid.gridBounds.center.Z);
        var grid = tileGrid.gridBounds;
        if (maxCameraBounds.Intersects(grid))
        {
            if (maxCameraBounds.max.X >= grid.max.X) tileGrid.MoveRight();
            else if (maxCameraBounds.min.X <= grid.min.X) tileGrid.MoveLeft();
        }
        else tileGrid.RepositionGrid(new Vector3(c.X + centerOffset, transform.position.Y, transform.position.Z));
    }
}
