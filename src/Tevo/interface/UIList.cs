/*
 * Keeps a pool of UIRow objects, where rowCount is the number in use and rows beyond it are
 * leftovers of a longer fill. A refill calls Reset, then InsertRow for each entry, then
 * DisableUnused and RepositionTable. InsertRow rewrites the pooled row at rowCount or has NewRow
 * clone the template. DeleteRows is the way to empty the pool itself.
 */
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>A menu's list of text rows, filled from a pool that only grows: reset, insert in order, hide what is
/// left over, reposition.</summary>
public sealed class UIList
{
    public string rowName = "Row";
    public GameObject? listObj;
    public Transform? listTrans;
    /// <summary>The template of one row; it carries a <see cref="UIRow"/>.</summary>
    public GameObject? rowTemplate;
    public UIGrid? grid;
    public UITable? table;
    /// <summary>UI units kept free beside a label: the label width limit is the container's width less this.</summary>
    public int maxWidthPadding = 160;
    public Transform? containerWidget;
    public GameObject? emptyMessage;
    public readonly List<UIRow> rows = new();
    public int rowCount;

    /// <summary>
    /// The limit is read afresh from the container: a width of 600 with the default padding gives
    /// 440. Without a container widget it is 0, which UIRow.UpdateWidth treats as no limit.
    /// </summary>
    int maxLabelWidth
    {
        get
        {
            var widget = containerWidget.Alive() ? containerWidget.GetComponent<UIWidget>() : null;
            return widget.Alive() ? widget.width - maxWidthPadding : 0;
        }
    }

    public UIRow? InsertRow(string label, bool disabled) => InsertRow(label, "", disabled, null, false);

    public UIRow? InsertRow(string label, string sublabel, bool disabled, string? url, bool isTwitterHandle)
    {
        int width = maxLabelWidth;
        UIRow? row;
        // UpdateLabels also reactivates a row that DisableUnused hid. It leaves the row's
        // identifier and image alone, so a caller that uses them must set them on each insert.
        if (rowCount < rows.Count) row = rows[rowCount].UpdateLabels(label, sublabel, disabled, width, url, isTwitterHandle);
        else row = NewRow(label, sublabel, disabled, width, url, isTwitterHandle);
        // A failed creation does not advance the count, so rowCount stays the index of the next
        // slot.
        if (row != null) rowCount++;
        return row;
    }

    /// <summary>
    /// Adds to the pool without touching rowCount; InsertRow does the counting, so a row made by
    /// calling this directly counts as unused.
    /// </summary>
    public UIRow? NewRow(string label, string sublabel, bool disabled, int maxWidth, string? url, bool isTwitterHandle)
    {
        if (!rowTemplate.Alive() || !listTrans.Alive())
        {
            Log.Warning($"[UIList] {rowName}: no row template or parent; no row made");
            return null;
        }
        var copy = EngineObject.Instantiate(rowTemplate, Vector3.Zero, Quaternion.Identity);
        var row = copy.GetComponent<UIRow>();
        if (!row.Alive())
        {
            Log.Warning($"[UIList] {rowName}: the row template has no row component");
            EngineObject.Destroy(copy);
            return null;
        }
        var t = copy.transform;
        t.SetParent(listTrans, false);
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        t.localPosition = Vector3.Zero;
        // The clone takes the layer of the list object, children included, so that it is drawn
        // with the list and not on the template's layer.
        ChangeLayer(t, (listObj.Alive() ? listObj : listTrans!.gameObject).layer);
        int before = rows.Count;
        copy.name = rowName + " " + before + ": " + label;
        row.UpdateLabels(label, sublabel, disabled, maxWidth, url, isTwitterHandle);
        if (row.background.Alive() && containerWidget.Alive())
        {
            row.background.leftAnchor.target = containerWidget;
            row.background.rightAnchor.target = containerWidget;
            row.background.updateAnchors = UIRect.AnchorUpdate.OnStart;
            // Shading follows the pool index, so the second, fourth and later even rows differ. A
            // reused row keeps its slot and thus its shade.
            if (before % 2 == 1) row.background.color = new Color(0f, 0f, 0f, 0.01f);
        }
        rows.Add(row);
        return row;
    }

    /// <summary>
    /// Only rewinds the count; old rows stay visible until they are rewritten or DisableUnused
    /// hides them.
    /// </summary>
    public void Reset() => rowCount = 0;

    static GameObject? RowObject(UIRow? row) => !row.Alive() ? null : row.obj.Alive() ? row.obj : row.gameObject;

    public void DisableUnused()
    {
        for (int i = rowCount; i < rows.Count; i++) RowObject(rows[i])?.SetActive(false);
    }

    /// <summary>
    /// Works on the whole pool, so showing also brings back leftover rows beyond rowCount.
    /// </summary>
    public void ShowRows(bool show)
    {
        foreach (var row in rows) RowObject(row)?.SetActive(show);
    }

    public void DeleteRows()
    {
        if (listTrans.Alive())
        {
            // Out of the list at once, destroyed at the end of the frame.
            for (int i = listTrans.childCount - 1; i >= 0; i--)
            {
                var child = listTrans.GetChild(i);
                if (!child.GetComponent<UIRow>().Alive()) continue;
                child.gameObject.SetActive(false);
                child.SetParent(null, false);
                EngineObject.Destroy(child.gameObject);
            }
        }
        rows.Clear();
        rowCount = 0;
    }

    public void UpdateLabelWidths()
    {
        int width = maxLabelWidth;
        // Covers hidden pool rows too. The layout follows because a changed wrap can change a
        // row's height.
        foreach (var row in rows)
            if (row.Alive()) row.UpdateWidth(width);
        RepositionTable();
    }

    /// <summary>Lays the rows out (twice where anchors take part, as one pass moves what the other measures), then
    /// rounds every row to whole units.</summary>
    public void RepositionTable()
    {
        if (!table.Alive()) return;
        bool anchored = containerWidget.Alive() && containerWidget.GetComponentInChildren<UIWidget>(true).Alive();
        for (int pass = 0; pass < (anchored ? 2 : 1); pass++)
        {
            // Anchors are refreshed before each pass, since the backgrounds made in NewRow are set
            // to update theirs only on start.
            if (anchored) containerWidget!.gameObject.BroadcastMessage("UpdateAnchors", null, SendMessageOptions.DontRequireReceiver);
            table.Reposition();
        }
        var cells = table.transform;
        for (int i = 0; i < cells.childCount; i++)
        {
            var child = cells.GetChild(i);
            var p = child.localPosition;
            child.localPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        }
    }

    /// <summary>
    /// Recurses through the whole subtree, since setting the layer on a parent does not reach its
    /// children.
    /// </summary>
    public static void ChangeLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) ChangeLayer(t.GetChild(i), layer);
    }
}
