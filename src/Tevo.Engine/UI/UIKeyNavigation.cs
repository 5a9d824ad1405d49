using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Where the controller focus goes from this object on each arrow: the linked object, or, without a link, the nearest
/// navigable object in that direction (restricted by <see cref="constraint"/>).</summary>
public sealed class UIKeyNavigation : Component
{
    public enum Constraint { None, Vertical, Horizontal, Explicit }

    public static readonly List<UIKeyNavigation> list = new();

    public Constraint constraint = Constraint.None;
    public GameObject? onUp, onDown, onLeft, onRight;
    /// <summary>Takes the focus when the controller starts navigating and nothing has it.</summary>
    public bool startsSelected;

    /// <summary>Only objects with an enabled hit area (or none at all), not behind a dialog, can take the focus.</summary>
    public bool canBeSelected
    {
        get
        {
            if (!enabled || !gameObject.activeInHierarchy || UICamera.OutsideModal(gameObject)) return false;
            var box = gameObject.GetComponent<UIBoxCollider>();
            if (box != null && !box.enabled) return false;
            // A widget clipped out of its scroll view cannot be seen, so the focus cannot go there.
            var widget = gameObject.GetComponent<UIWidget>();
            var panel = widget != null ? widget.panel : null;
            if (widget == null || panel == null) return true;
            widget.GetWorldRect(out var a, out var b);
            return panel.IsVisible(new Vector3((a + b) * 0.5f, 0f));
        }
    }

    public override void OnEnable()
    {
        UISystem.EnsureInstalled();
        if (!list.Contains(this)) list.Add(this);
        if (startsSelected && UICamera.currentScheme == UICamera.ControlScheme.Controller && UICamera.hoveredObject == null)
            UICamera.hoveredObject = gameObject;
    }

    public override void OnDisable() => list.Remove(this);

    public void OnNavigate(KeyCode key)
    {
        if (gameObject.GetComponent<UISlider>() != null && key is KeyCode.LeftArrow or KeyCode.RightArrow) return;
        Navigate(key);
    }

    /// <summary>Moves the focus in the direction of the key; returns the new focus or none.</summary>
    public GameObject? Navigate(KeyCode key)
    {
        if (UIButtonColor.blocked) return null;
        var target = key switch
        {
            KeyCode.UpArrow => GetUp(),
            KeyCode.DownArrow => GetDown(),
            KeyCode.LeftArrow => GetLeft(),
            KeyCode.RightArrow => GetRight(),
            _ => null,
        };
        if (target != null) UICamera.hoveredObject = target;
        return target;
    }

    public GameObject? GetUp() => Valid(onUp) ?? (constraint is Constraint.Explicit or Constraint.Horizontal ? null : Find(new Vector2(0, 1)));
    public GameObject? GetDown() => Valid(onDown) ?? (constraint is Constraint.Explicit or Constraint.Horizontal ? null : Find(new Vector2(0, -1)));
    public GameObject? GetLeft() => Valid(onLeft) ?? (constraint is Constraint.Explicit or Constraint.Vertical ? null : Find(new Vector2(-1, 0)));
    public GameObject? GetRight() => Valid(onRight) ?? (constraint is Constraint.Explicit or Constraint.Vertical ? null : Find(new Vector2(1, 0)));

    static GameObject? Valid(GameObject? go)
    {
        if (!go.Alive() || !go.activeInHierarchy) return null;
        var k = go.GetComponent<UIKeyNavigation>();
        return k == null || k.canBeSelected ? go : null;
    }

    static Vector2 Center(GameObject go)
    {
        var w = go.GetComponent<UIWidget>();
        if (w != null) { w.GetWorldRect(out var a, out var b); return (a + b) * 0.5f; }
        var p = go.transform.position;
        return new Vector2(p.X, p.Y);
    }

    // The nearest candidate within 45 degrees of the direction; distance along the other axis counts double.
    GameObject? Find(Vector2 dir)
    {
        var me = Center(gameObject);
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var k in list)
        {
            if (k == this || !k.canBeSelected) continue;
            var d = Center(k.gameObject) - me;
            float len = d.Length();
            if (len < 0.01f) continue;
            if (Vector2.Dot(d / len, dir) < 0.707f) continue;
            float along = MathF.Abs(Vector2.Dot(d, dir));
            float across = MathF.Abs(dir.X * d.Y - dir.Y * d.X);
            float score = along * along + 4f * across * across;
            if (score < bestScore) { bestScore = score; best = k.gameObject; }
        }
        return best;
    }
}
