using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Places a screen's widget at a point of the screen (0 to 1 across and up) plus an offset in interface
/// units, and can stretch it over the whole screen; laid out again whenever the screen's shape changes.</summary>
public sealed class GuiAnchor : Component
{
    static readonly List<GuiAnchor> active = new();

    public Vector2 relative = new(0.5f, 0.5f);
    public Vector2 offset;
    /// <summary>Size the widget to the screen, less this margin on each side; negative components leave that axis alone.</summary>
    public bool stretch;
    public Vector2 margin;

    public override void OnEnable()
    {
        if (!active.Contains(this)) active.Add(this);
        Relayout();
    }

    public override void OnDisable() => active.Remove(this);

    public void Relayout()
    {
        var size = GUIManager.ScreenSizeUI;
        var p = new Vector2((relative.X - 0.5f) * size.X, (relative.Y - 0.5f) * size.Y) + offset;
        transform.localPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), 0f);
        if (stretch && GetComponent<UIWidget>() is { } w)
            w.SetDimensions((int)MathF.Ceiling(size.X - 2f * margin.X) + 2, (int)MathF.Ceiling(size.Y - 2f * margin.Y) + 2);
    }

    public static void RelayoutAll()
    {
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (active[i].Alive()) active[i].Relayout();
            else active.RemoveAt(i);
        }
    }

    internal static void ResetProcessState() => active.Clear();
}
