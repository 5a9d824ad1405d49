using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Base of an item the player can pick up and move: after a press (and, if asked, a hold) a drag moves the item with
/// the pointer, restricted to one axis if wanted, and a release drops it on whatever lies under the pointer. Subclasses
/// override the steps.</summary>
public class UIDragDropItem : Component
{
    public enum Restriction { None, Horizontal, Vertical, PressAndHold }

    public Restriction restriction = Restriction.None;
    public float pressAndHoldDelay = 1f;
    public bool interactable = true;

    /// <summary>The pointer that pressed the item.</summary>
    protected UITouch? pressTouch;
    protected bool isPressed;
    protected bool isDragging;
    protected float pressTime;
    protected UIBoxCollider? ownCollider;

    public bool dragging => isDragging;

    public override void Awake() { }

    public override void Start()
    {
        ownCollider = GetComponent<UIBoxCollider>();
    }

    public virtual void OnPress(bool pressedNow)
    {
        if (!interactable || UIButtonColor.blocked) return;
        if (pressedNow)
        {
            if (isPressed) return;
            pressTouch = UICamera.currentTouch;
            isPressed = true;
            pressTime = UIClock.time;
        }
        else if (isPressed && UICamera.currentTouch == pressTouch)
        {
            isPressed = false;
            if (isDragging) StopDragging(UICamera.currentTouch?.current);
            pressTouch = null;
        }
    }

    public virtual void OnDragStart()
    {
        if (!interactable || !isPressed || isDragging) return;
        if (restriction == Restriction.PressAndHold && UIClock.time - pressTime < pressAndHoldDelay) return;
        if (restriction is Restriction.Horizontal or Restriction.Vertical && pressTouch != null)
        {
            var d = pressTouch.totalDelta;
            if (restriction == Restriction.Horizontal && MathF.Abs(d.X) < MathF.Abs(d.Y)) return;
            if (restriction == Restriction.Vertical && MathF.Abs(d.Y) < MathF.Abs(d.X)) return;
        }
        StartDragging();
    }

    public virtual void OnDrag(Vector2 delta)
    {
        if (!interactable || !isDragging || UICamera.currentTouch != pressTouch) return;
        OnDragDropMove(delta);
    }

    public override void Update() { }

    protected void StartDragging()
    {
        isDragging = true;
        if (ownCollider != null) ownCollider.enabled = false;
        OnDragDropStart();
    }

    protected void StopDragging(GameObject? surface)
    {
        isDragging = false;
        if (ownCollider != null) ownCollider.enabled = true;
        OnDragDropRelease(surface);
        OnDragDropEnd();
    }

    protected virtual void OnDragDropStart() { }

    /// <summary>Moves the item by the pointer's movement (pixels) in its parent's space, along the allowed axis.</summary>
    protected virtual void OnDragDropMove(Vector2 delta)
    {
        var world = new Vector3(delta, 0);
        var p = transform.parent;
        var local = p != null ? p.InverseTransformVector(world) : world;
        if (restriction == Restriction.Horizontal) local.Y = 0;
        if (restriction == Restriction.Vertical) local.X = 0;
        local.Z = 0;
        transform.localPosition += local;
    }

    protected virtual void OnDragDropRelease(GameObject? surface) { }

    protected virtual void OnDragDropEnd() { }
}
