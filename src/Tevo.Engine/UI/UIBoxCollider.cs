using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>The hit area of an interface object: a box in the object's local space. The UI camera finds what is under
/// the pointer among the enabled boxes of active objects.</summary>
public sealed class UIBoxCollider : Component
{
    internal static readonly List<UIBoxCollider> list = new(256);

    public Vector3 center;
    public Vector3 size = new(100, 100, 0);

    internal UIWidget? cachedWidget;
    internal bool widgetLooked;

    public override void OnEnable()
    {
        UISystem.EnsureInstalled();
        if (!list.Contains(this)) list.Add(this);
        widgetLooked = false;
    }

    public override void OnDisable() => list.Remove(this);

    /// <summary>Whether a world point lies inside the box (its depth ignored).</summary>
    public bool Contains(Vector3 world)
    {
        var p = transform.InverseTransformPoint(world) - center;
        return MathF.Abs(p.X) <= size.X * 0.5f && MathF.Abs(p.Y) <= size.Y * 0.5f;
    }

    /// <summary>The widget whose depth orders this box: the one on its own object, else the first below it.</summary>
    internal UIWidget? widget
    {
        get
        {
            if (!widgetLooked || (cachedWidget != null && cachedWidget.IsDestroyed))
            {
                cachedWidget = gameObject.GetComponent<UIWidget>() ?? gameObject.GetComponentInChildren<UIWidget>();
                widgetLooked = true;
            }
            return cachedWidget;
        }
    }
}
