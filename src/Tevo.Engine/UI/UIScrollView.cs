/*
 * Scrolls a clipped panel by one basic step, MoveRelative, which dragging, gliding and snapping to
 * the edges share. Press starts a gesture and must come before Drag, which moves the content at
 * once and builds up momentum; Scroll only stores wheel movement. LateUpdate turns the stored
 * wheel movement and momentum into travel once the pointer is up, then applies the edge limits.
 * The flag shouldMoveNow gates both Drag and LateUpdate: a press, a wheel turn or a set momentum
 * can raise it, and it drops when everything has come to rest. Scroll bars are only written to
 * here, never read as input.
 */
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Lets the player drag the content of a clipped panel along <see cref="movement"/>. After a release the content
/// glides on with momentum that dies away, and, with <see cref="restrictWithinPanel"/>, springs back inside the view.
/// It sits on the panel's object and moves it, shifting the clip offset the other way.</summary>
public sealed class UIScrollView : Component
{
    public enum Movement { Horizontal, Vertical, Unrestricted, Custom }
    public enum DragEffect { None, Momentum, MomentumAndSpring }
    public enum ShowCondition { Always, OnlyIfNeeded, WhenDragging }

    /// <summary>
    /// The enabled views; OnEnable adds and OnDisable removes.
    /// </summary>
    public static readonly List<UIScrollView> list = new();

    public Movement movement = Movement.Horizontal;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    public bool restrictWithinPanel = true;
    /// <summary>No dragging when the content fits the view.</summary>
    public bool disableDragIfFits;
    public bool smoothDragStart = true;
    /// <summary>Dragging beyond the edges moves the content only half as far.</summary>
    public bool iOSDragEmulation = true;
    public float scrollWheelFactor = 0.25f;
    public float momentumAmount = 35f;
    public float dampenStrength = 9f;
    public UIProgressBar? horizontalScrollBar;
    public UIProgressBar? verticalScrollBar;
    public ShowCondition showScrollBars = ShowCondition.OnlyIfNeeded;
    public Vector2 customMovement = new(1f, 0f);
    public UIWidget.Pivot contentPivot = UIWidget.Pivot.TopLeft;
    public Action? onDragStarted, onDragFinished, onMomentumMove, onStoppedMoving;
    public UICenterOnChild? centerOnChild;

    UIPanel? panelRef;
    /// <summary>
    /// World position of the pointer at the last Press or Drag, from which the next step is
    /// measured.
    /// </summary>
    Vector3 lastPos;
    bool pressed;
    /// <summary>
    /// Kept in world space, since its travel goes through MoveAbsolute.
    /// </summary>
    Vector3 momentum;
    /// <summary>
    /// Wheel movement not yet spent. LateUpdate feeds it into the momentum while easing it to 0.
    /// </summary>
    float scroll;
    bool shouldMoveNow;
    bool dragStarted;
    /// <summary>
    /// The pointer that began the press. It stays set after the release, so it means something only
    /// together with pressed.
    /// </summary>
    UITouch? dragTouch;

    /// <summary>
    /// Found on first use, and added when the object has no panel.
    /// </summary>
    public UIPanel panel => panelRef ??= GetComponent<UIPanel>() ?? AddComponent<UIPanel>();
    public bool isDragging => pressed && dragStarted;

    public Vector3 currentMomentum
    {
        get => momentum;
        // Raising the flag is needed because LateUpdate returns before it looks at the momentum
        // otherwise.
        set { momentum = value; shouldMoveNow = true; }
    }

    public bool canMoveHorizontally => movement is Movement.Horizontal or Movement.Unrestricted || movement == Movement.Custom && customMovement.X != 0f;
    public bool canMoveVertically => movement is Movement.Vertical or Movement.Unrestricted || movement == Movement.Custom && customMovement.Y != 0f;

    /// <summary>The content's bounds in the panel's local space.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max) => UIMath.CalculateRelativeWidgetBounds(transform, transform, out min, out max);

    public bool shouldMoveHorizontally
    {
        get
        {
            GetBounds(out var min, out var max);
            float view = panel.finalClipRegion.Z;
            // The soft border takes space on both sides. With a view 400 wide, softness 10 and
            // content 500 wide, the view counts as 380 and the overflow is 120.
            if (panel.clipping == UIPanel.Clipping.SoftClip) view -= panel.clipSoftness.X * 2;
            // Rounding makes an overflow below half a unit count as a fit.
            return MathF.Round(max.X - min.X - view) > 0;
        }
    }

    public bool shouldMoveVertically
    {
        get
        {
            GetBounds(out var min, out var max);
            float view = panel.finalClipRegion.W;
            if (panel.clipping == UIPanel.Clipping.SoftClip) view -= panel.clipSoftness.Y * 2;
            return MathF.Round(max.Y - min.Y - view) > 0;
        }
    }

    bool shouldMove
    {
        get
        {
            if (!disableDragIfFits) return true;
            // Overflow counts only on an axis the movement allows.
            return canMoveHorizontally && shouldMoveHorizontally || canMoveVertically && shouldMoveVertically;
        }
    }

    public override void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
    }

    public override void OnDisable() => list.Remove(this);

    public override void Start()
    {
        UpdateScrollbars(true);
        // Sets the bars straight to their end state, so they don't fade in or out on the first
        // frames.
        if (showScrollBars != ShowCondition.Always)
        {
            if (horizontalScrollBar != null) horizontalScrollBar.alpha = showScrollBars == ShowCondition.OnlyIfNeeded && shouldMoveHorizontally ? 1 : 0;
            if (verticalScrollBar != null) verticalScrollBar.alpha = showScrollBars == ShowCondition.OnlyIfNeeded && shouldMoveVertically ? 1 : 0;
        }
    }

    /// <summary>The content may have changed size: bars are recomputed.</summary>
    public void InvalidateBounds() => UpdateScrollbars(true);

    public bool RestrictWithinBounds(bool instant) => RestrictWithinBounds(instant, true, true);

    /// <summary>Brings content that lies outside the view back inside: at once, or with a spring.</summary>
    public bool RestrictWithinBounds(bool instant, bool horizontal, bool vertical)
    {
        GetBounds(out var min, out var max);
        var constraint = panel.CalculateConstrainOffset(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y));
        // A locked axis is cleared before the length test, so overflow there neither moves the
        // content nor makes the result true.
        if (!horizontal) constraint.X = 0;
        if (!vertical) constraint.Y = 0;
        // Below a length of about 0.32 units (0.1 squared length) the content counts as inside,
        // and false is returned.
        if (constraint.LengthSquared() <= 0.1f) return false;
        // Only MomentumAndSpring gets a spring; the other effects snap even when instant is false.
        if (!instant && dragEffect == DragEffect.MomentumAndSpring)
        {
            var pos = transform.localPosition + constraint;
            // The spring's target is a whole number of units on x and y.
            pos = new Vector3(MathF.Round(pos.X), MathF.Round(pos.Y), pos.Z);
            SpringPanel.Begin(gameObject, pos, 8f);
        }
        else
        {
            MoveRelative(constraint);
            // Momentum on a corrected axis would push the content out again on the next frame; the
            // other axis keeps gliding.
            if (MathF.Abs(constraint.X) > 0.01f) momentum.X = 0;
            if (MathF.Abs(constraint.Y) > 0.01f) momentum.Y = 0;
            scroll = 0;
        }
        return true;
    }

    public void DisableSpring()
    {
        // The component stays on the object and is only switched off. New input and direct
        // placement call this so that an earlier spring does not pull against them.
        var sp = GetComponent<SpringPanel>();
        if (sp != null) sp.enabled = false;
    }

    /// <summary>Shows the scroll position on the bars: value 0 at the left or top end, 1 at the right or bottom, and a bar
    /// as long as the share of the content in view.</summary>
    public void UpdateScrollbars(bool recalculateBounds)
    {
        if (horizontalScrollBar == null && verticalScrollBar == null) return;
        _ = recalculateBounds;
        GetBounds(out var bmin, out var bmax);
        var clip = panel.finalClipRegion;
        // Content without width leaves the bar as it was.
        if (horizontalScrollBar != null && bmax.X > bmin.X)
        {
            float half = clip.Z * 0.5f;
            if (panel.clipping == UIPanel.Clipping.SoftClip) half -= panel.clipSoftness.X;
            // With the clip centred on 0 and 400 wide, and content from -200 to 800, nothing is
            // hidden at the start and 600 at the end: the bar gets value 0 and size 400 / 1000 =
            // 0.4.
            UpdateBar(horizontalScrollBar, (clip.X - half) - bmin.X, bmax.X - (clip.X + half), bmax.X - bmin.X, half * 2f);
        }
        if (verticalScrollBar != null && bmax.Y > bmin.Y)
        {
            float half = clip.W * 0.5f;
            if (panel.clipping == UIPanel.Clipping.SoftClip) half -= panel.clipSoftness.Y;
            // y points up, so the start of a vertical bar is the content's top edge.
            UpdateBar(verticalScrollBar, bmax.Y - (clip.Y + half), (clip.Y - half) - bmin.Y, bmax.Y - bmin.Y, half * 2f);
        }
    }

    // hiddenStart and hiddenEnd: how much content lies beyond each end of the view (negative when it falls short).
    static void UpdateBar(UIProgressBar bar, float hiddenStart, float hiddenEnd, float contentSize, float viewSize)
    {
        float a = MathF.Max(0f, hiddenStart), b = MathF.Max(0f, hiddenEnd);
        // With nothing hidden at either end the value is 0, which also avoids dividing by zero.
        float value = a + b > 0.001f ? a / (a + b) : 0f;
        // Set without notifying, so showing the position does not run the bar's onChange.
        bar.Set(value, false);
        // Empty space inside the view counts towards the length, so the bar shrinks when content
        // is pulled past an end. Content of 450 in a view of 400, pulled 100 past the start, gives
        // 400 / max(450, 500) = 0.8.
        if (bar is UIScrollBar sb && contentSize > 0)
            sb.barSize = Math.Clamp(viewSize / MathF.Max(contentSize, viewSize + MathF.Max(0f, -hiddenStart) + MathF.Max(0f, -hiddenEnd)), 0f, 1f);
    }

    /// <summary>Places the content by fractions of its travel (0 = left or top, 1 = right or bottom).</summary>
    public void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        DisableSpring();
        GetBounds(out var bmin, out var bmax);
        // Content that is flat on either axis has no travel to place, so nothing moves.
        if (bmin.X == bmax.X || bmin.Y == bmax.Y) return;
        var clip = panel.finalClipRegion;
        float hx = clip.Z * 0.5f, hy = clip.W * 0.5f;
        // These are the clip centres that line the view up with each content edge. Content from
        // -200 to 800 in a view 400 wide gives left 0 and right 600, so x = 0.5 puts the centre at
        // 300.
        float left = bmin.X + hx, right = bmax.X - hx, bottom = bmin.Y + hy, top = bmax.Y - hy;
        if (panel.clipping == UIPanel.Clipping.SoftClip)
        {
            // The centre may go further by the softness, so the content's edge comes clear of the
            // soft border.
            left -= panel.clipSoftness.X; right += panel.clipSoftness.X;
            bottom -= panel.clipSoftness.Y; top += panel.clipSoftness.Y;
        }
        // y runs from top to bottom, so 0 shows the top.
        float ox = left + (right - left) * x, oy = top + (bottom - top) * y;
        if (!updateScrollbars)
        {
            // Moving the object against the clip keeps the view in place while the content slides.
            // When updateScrollbars is true this is skipped and only the clip offset changes.
            var pos = transform.localPosition;
            if (canMoveHorizontally) pos.X += clip.X - ox;
            if (canMoveVertically) pos.Y += clip.Y - oy;
            transform.localPosition = pos;
        }
        if (canMoveHorizontally) clip.X = ox;
        if (canMoveVertically) clip.Y = oy;
        var cr = panel.baseClipRegion;
        // clip now holds the wanted centre, while the panel stores it as a distance from its base
        // region.
        panel.clipOffset = new Vector2(clip.X - cr.X, clip.Y - cr.Y);
        if (updateScrollbars) UpdateScrollbars(false);
    }

    /// <summary>Back to the start: the content's <see cref="contentPivot"/> corner at the view's.</summary>
    public void ResetPosition()
    {
        momentum = Vector3.Zero;
        scroll = 0;
        var pv = UIWidget.PivotOffset(contentPivot);
        // The y fraction is flipped because SetDragAmount counts from the top. This call moves the
        // content; the next asks for the same place and refreshes the bars.
        SetDragAmount(pv.X, 1f - pv.Y, false);
        SetDragAmount(pv.X, 1f - pv.Y, true);
    }

    /// <summary>Keeps the content where it is relative to the view after the content changed.</summary>
    public void UpdatePosition()
    {
        UpdateScrollbars(true);
    }

    /// <summary>Moves the content by an offset in the panel's local space.</summary>
    public void MoveRelative(Vector3 relative)
    {
        // Equal and opposite changes keep the view still: a step of 10 adds 10 to the position and
        // takes 10 from the clip offset. No limit is applied here; callers restrict afterwards.
        transform.localPosition += relative;
        var co = panel.clipOffset;
        panel.clipOffset = new Vector2(co.X - relative.X, co.Y - relative.Y);
        UpdateScrollbars(false);
    }

    /// <summary>Moves the content by an offset in world space.</summary>
    public void MoveAbsolute(Vector3 absolute)
    {
        // Subtracting the transformed origin removes the object's position, leaving a pure offset.
        var a = transform.InverseTransformPoint(absolute);
        var b = transform.InverseTransformPoint(Vector3.Zero);
        MoveRelative(a - b);
    }

    Vector3 PointerWorld(UITouch t)
    {
        var cam = UICamera.current;
        return cam != null ? cam.ScreenToWorld(t.pos) : new Vector3(t.pos, 0);
    }

    /// <summary>A press (true) or release (false) on the content.</summary>
    public void Press(bool isPressed)
    {
        if (!enabled || !gameObject.activeInHierarchy) return;
        if (isPressed)
        {
            // A press catches content that is still gliding or springing.
            momentum = Vector3.Zero;
            scroll = 0;
            DisableSpring();
            dragTouch = UICamera.currentTouch;
            lastPos = dragTouch != null ? PointerWorld(dragTouch) : Vector3.Zero;
            pressed = true;
            dragStarted = false;
            // Stays false when disableDragIfFits is set and the content fits, and then Drag
            // ignores the whole gesture.
            shouldMoveNow = shouldMove;
            return;
        }
        if (!pressed) return;
        pressed = false;
        // The flag shouldMoveNow is left raised, so LateUpdate carries on with the momentum after
        // this.
        if (restrictWithinPanel && panel.clipping != UIPanel.Clipping.None)
            RestrictWithinBounds(dragEffect == DragEffect.None, canMoveHorizontally, canMoveVertically);
        // A press that never moved ends without onDragFinished.
        if (dragStarted)
        {
            dragStarted = false;
            onDragFinished?.Invoke();
        }
    }

    /// <summary>The pressing pointer moved: the content follows.</summary>
    public void Drag()
    {
        if (!enabled || !gameObject.activeInHierarchy || !pressed || !shouldMoveNow) return;
        var t = UICamera.currentTouch ?? dragTouch;
        // Movement of any pointer but the pressing one is ignored.
        if (t == null || t != dragTouch) return;
        var pos = PointerWorld(t);
        var offset = pos - lastPos;
        // Updated before the early return below, so the next step starts from here and the skipped
        // distance is not made up later.
        lastPos = pos;
        if (!dragStarted)
        {
            dragStarted = true;
            onDragStarted?.Invoke();
            // The first movement only starts the drag, so the content does not jump by the threshold.
            if (smoothDragStart) return;
        }
        if (offset.X != 0 || offset.Y != 0)
        {
            // Filtered in local space, so the allowed axis is the panel's own even when the panel
            // is rotated.
            var local = transform.InverseTransformVector(offset);
            switch (movement)
            {
                case Movement.Horizontal: local.Y = 0; break;
                case Movement.Vertical: local.X = 0; break;
                case Movement.Custom: local.X *= customMovement.X; local.Y *= customMovement.Y; break;
            }
            local.Z = 0;
            offset = transform.TransformVector(local);
        }
        // Each step adds 0.67 * 0.01 * momentumAmount of its offset: at 35, a step of 10 adds
        // about 2.35.
        if (dragEffect == DragEffect.None) momentum = Vector3.Zero;
        else momentum = Vector3.Lerp(momentum, momentum + offset * (0.01f * momentumAmount), 0.67f);
        if (!iOSDragEmulation || dragEffect != DragEffect.MomentumAndSpring) MoveAbsolute(offset);
        else
        {
            GetBounds(out var bmin, out var bmax);
            // Measured before the move, so the step that first crosses an edge is still a full
            // one.
            var c = panel.CalculateConstrainOffset(new Vector2(bmin.X, bmin.Y), new Vector2(bmax.X, bmax.Y));
            if (c.Length() > 1f) { MoveAbsolute(offset * 0.5f); momentum *= 0.5f; }
            else MoveAbsolute(offset);
        }
        // Without a spring the content is held at the edge on every step; with one it may
        // overshoot until the release.
        if (restrictWithinPanel && panel.clipping != UIPanel.Clipping.None && dragEffect != DragEffect.MomentumAndSpring)
            RestrictWithinBounds(true, canMoveHorizontally, canMoveVertically);
    }

    /// <summary>The wheel turned over the content.</summary>
    public void Scroll(float delta)
    {
        if (!enabled || !gameObject.activeInHierarchy || scrollWheelFactor == 0f) return;
        DisableSpring();
        // Only ever raises the flag, so a wheel turn cannot stop a movement under way.
        shouldMoveNow |= shouldMove;
        // Turning the other way drops what is left of the old direction, so the reversal takes
        // effect at once.
        if (MathF.Sign(scroll) != MathF.Sign(delta)) scroll = 0;
        scroll += delta * scrollWheelFactor;
    }

    public override void LateUpdate()
    {
        float delta = UIClock.deltaTime;
        // Runs before the shouldMoveNow check, so bars go on fading while the content is at rest.
        if (showScrollBars != ShowCondition.Always && (horizontalScrollBar != null || verticalScrollBar != null))
        {
            bool showH = false, showV = false;
            if (showScrollBars != ShowCondition.WhenDragging || dragTouch != null && pressed)
            {
                showH = horizontalScrollBar != null && shouldMoveHorizontally;
                showV = verticalScrollBar != null && shouldMoveVertically;
            }
            if (showScrollBars == ShowCondition.WhenDragging && !(pressed || shouldMoveNow)) showH = showV = false;
            Fade(horizontalScrollBar, showH, delta);
            Fade(verticalScrollBar, showV, delta);
        }
        if (!shouldMoveNow) return;
        if (!pressed)
        {
            if (momentum.Length() > 0.0001f || MathF.Abs(scroll) > 0.0001f)
            {
                // A positive scroll moves the content towards negative x or y. The vector is
                // turned into world space to match the momentum.
                if (movement == Movement.Horizontal) momentum -= transform.TransformVector(new Vector3(scroll * 0.05f, 0, 0));
                else if (movement == Movement.Vertical) momentum -= transform.TransformVector(new Vector3(0, scroll * 0.05f, 0));
                else if (movement == Movement.Unrestricted) momentum -= transform.TransformVector(new Vector3(scroll * 0.05f, scroll * 0.05f, 0));
                else momentum -= transform.TransformVector(new Vector3(scroll * customMovement.X * 0.05f, scroll * customMovement.Y * 0.05f, 0));
                // Easing out, rather than clearing, spreads one wheel turn over several frames.
                scroll = UIMath.SpringLerp(scroll, 0f, 20f, delta);
                var offset = UIMath.SpringDampen(ref momentum, dampenStrength, delta);
                MoveAbsolute(offset);
                if (restrictWithinPanel && panel.clipping != UIPanel.Clipping.None)
                {
                    // An active centring component decides the resting place instead of the edge
                    // limits.
                    if (centerOnChild.Alive() && centerOnChild.isActiveAndEnabled) centerOnChild.Recenter();
                    else RestrictWithinBounds(false, canMoveHorizontally, canMoveVertically);
                }
                onMomentumMove?.Invoke();
            }
            else
            {
                scroll = 0;
                momentum = Vector3.Zero;
                var sp = GetComponent<SpringPanel>();
                // A running spring keeps the view awake, so onStoppedMoving waits until the spring
                // is done.
                if (sp != null && sp.enabled) return;
                // Cleared before the callback, so a callback that sets currentMomentum can start a
                // new movement.
                shouldMoveNow = false;
                onStoppedMoving?.Invoke();
            }
        }
        else
        {
            scroll = 0;
            // The returned travel is dropped because Drag moves the content itself. Only the decay
            // matters: holding still before letting go leaves little or no glide.
            UIMath.SpringDampen(ref momentum, 9f, delta);
        }
    }

    static void Fade(UIProgressBar? bar, bool show, float delta)
    {
        if (bar == null) return;
        float a = bar.alpha;
        // A full fade in takes 1/6 of a unit of delta, a full fade out 1/3.
        a += show ? delta * 6f : -delta * 3f;
        a = Math.Clamp(a, 0f, 1f);
        if (a != bar.alpha) bar.alpha = a;
    }
}
