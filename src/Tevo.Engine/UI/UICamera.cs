using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>The interface camera: an orthographic view in window pixels that owns interface input. Every frame it reads
/// the pointer, fingers, keys and pad, finds the hit area under each pointer and sends named messages to that object:
/// "OnHover"(bool), "OnMouseOver", "OnMouseOut", "OnPress"(bool), "OnSelect"(bool), "OnDragStart", "OnDrag"(Vector2),
/// "OnDragOver"(GameObject), "OnDragOut"(GameObject), "OnDragEnd", "OnDrop"(GameObject), "OnRelease", "OnClick",
/// "OnDoubleClick", "OnScroll"(float), "OnNavigate"(KeyCode), "OnKey"(KeyCode).
/// On a release the order is OnDragOut (if dragging), OnDragEnd, OnDrop, OnPress(false), OnRelease, OnClick, OnDoubleClick.
/// Switching this component off stops all interface input.</summary>
[ExecutionOrder(-1000)]
public sealed class UICamera : Component
{
    public enum ControlScheme { Mouse, Touch, Controller }

    public static readonly List<UICamera> list = new();

    /// <summary>A second click on the same object within this many seconds of real time is also a double click.</summary>
    const float DoubleClickSeconds = 0.35f;

    // Event flags per input kind.
    public bool useMouse = true;
    public bool useTouch = true;
    public bool useKeyboard = true;
    public bool useController = true;
    /// <summary>The pad's submit button presses the focused widget; off where that button means something else to the game.</summary>
    public bool useControllerSubmit = true;

    /// <summary>Layers whose hit areas receive events.</summary>
    public int eventReceiverMask = -1;
    /// <summary>Pixels a mouse must move while pressed before a drag starts.</summary>
    public float mouseDragThreshold = 4f;
    /// <summary>Pixels a mouse may move while pressed and still click.</summary>
    public float mouseClickThreshold = 10f;
    public float touchDragThreshold = 40f;
    public float touchClickThreshold = 40f;
    public KeyCode submitKey0 = KeyCode.Return;
    public KeyCode submitKey1 = KeyCode.None;
    public KeyCode cancelKey0 = KeyCode.Escape;
    public KeyCode cancelKey1 = KeyCode.None;

    /// <summary>The raw input this frame.</summary>
    public static readonly UIInputState inputState = new();
    /// <summary>Where input comes from; a test or script sets its own.</summary>
    public static IUIInputProvider? inputProvider;
    /// <summary>Called every frame after pointer and touch input; with it installed the toolkit leaves the pad alone.</summary>
    public static Action? onCustomInput;
    public static event Action? onSchemeChange;

    static ControlScheme scheme = ControlScheme.Mouse;
    /// <summary>The arrow keys moved the focus since the pointer was last used.</summary>
    static bool keyFocus;
    static GameObject? hovered;
    static GameObject? selected;
    static readonly UITouch[] mouse = { new() { fingerId = -1 }, new() { fingerId = -2 }, new() { fingerId = -3 } };
    static bool mousePlaced;
    static readonly Dictionary<int, UITouch> fingers = new();
    static readonly List<UITouch> touchPool = new();
    static readonly List<int> fingerScratch = new();
    static UICamera? processing;
    static int processedFrame = -1;

    /// <summary>The controller's pointer record.</summary>
    public static readonly UITouch controller = new() { fingerId = -100, isController = true };
    /// <summary>The record the event being handled came from.</summary>
    public static UITouch? currentTouch;
    /// <summary>The camera handling events now, or the first one.</summary>
    public static UICamera? current => processing ?? first;
    public static UICamera? first => list.Count > 0 ? list[0] : null;
    /// <summary>Window pixel position of the last pointer event.</summary>
    public static Vector2 lastEventPosition;
    /// <summary>UI world position of the last pointer event.</summary>
    public static Vector3 lastWorldPosition;
    public static GameObject? lastHit;
    /// <summary>A pointer (the mouse or a finger) is over a hit area this frame.</summary>
    public static bool isOverUI { get; private set; }
    public static bool isDragging { get; private set; }

    public static ControlScheme currentScheme
    {
        get => scheme;
        set
        {
            if (scheme == value) return;
            scheme = value;
            try { onSchemeChange?.Invoke(); }
            catch (Exception e) { Log.Error($"Exception in a control scheme handler: {e}"); }
        }
    }

    /// <summary>The object under the pointer, or the controller's focus. Setting it sends "OnHover" false to the old
    /// object and true to the new one.</summary>
    public static GameObject? hoveredObject
    {
        get => hovered.Alive() ? hovered : null;
        set
        {
            if (hovered == value) return;
            var old = hovered;
            hovered = value;
            if (old.Alive()) Notify(old, "OnHover", false);
            if (value.Alive()) Notify(value, "OnHover", true);
        }
    }

    /// <summary>The object last pressed (or chosen in code): "OnSelect" false goes to the old one, true to the new.</summary>
    public static GameObject? selectedObject
    {
        get => selected.Alive() ? selected : null;
        set
        {
            if (selected == value) return;
            var old = selected;
            selected = value;
            if (old.Alive()) Notify(old, "OnSelect", false);
            if (value.Alive()) Notify(value, "OnSelect", true);
        }
    }

    /// <summary>Where the controller's focus goes when nothing has it: the first navigation link that starts selected and
    /// can take it; none while such links exist but none can yet (their screen is still animating); else any.</summary>
    public static GameObject? controllerNavigationObject
    {
        get
        {
            GameObject? any = null;
            bool firstChoiceWaiting = false;
            foreach (var k in UIKeyNavigation.list)
            {
                if (!k.isActiveAndEnabled || OutsideModal(k.gameObject)) continue;
                if (!k.canBeSelected) firstChoiceWaiting |= k.startsSelected;
                else if (k.startsSelected) return k.gameObject;
                else any ??= k.gameObject;
            }
            return firstChoiceWaiting ? null : any;
        }
    }

    /// <summary>While set and active (a dialog over a screen), only what lies under it takes hits and the focus.</summary>
    public static GameObject? modalRoot;

    public static bool OutsideModal(GameObject go)
    {
        var root = modalRoot;
        return root.Alive() && root!.activeInHierarchy && go != root && !go.transform.IsChildOf(root.transform);
    }

    /// <summary>A text input has the keyboard focus.</summary>
    public static bool inputHasFocus => UIInput.selection.Alive() && UIInput.selection.isActiveAndEnabled;

    public static bool GetKey(KeyCode k) => UIInputState.InRange(k) && inputState.keyHeld[(int)k];
    public static bool GetKeyDown(KeyCode k) => UIInputState.InRange(k) && inputState.keyPressed[(int)k];
    public static bool GetKeyUp(KeyCode k) => UIInputState.InRange(k) && inputState.keyReleased[(int)k];

    /// <summary>The primary pointer button (or the first finger) went down, is held, came up this frame.</summary>
    public static bool primaryPressedThisFrame { get; private set; }
    public static bool primaryHeld { get; private set; }
    public static bool primaryReleasedThisFrame { get; private set; }

    /// <summary>The window size in pixels.</summary>
    public Vector2 screenSize => new(Math.Max(1, Screen.width), Math.Max(1, Screen.height));

    public Vector3 ScreenToWorld(Vector2 px)
    {
        var s = screenSize;
        var c = transform.position;
        return new Vector3(c.X + px.X - s.X * 0.5f, c.Y + s.Y * 0.5f - px.Y, 0);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var s = screenSize;
        var c = transform.position;
        return new Vector2(world.X - c.X + s.X * 0.5f, s.Y * 0.5f - (world.Y - c.Y));
    }

    /// <summary>Maps UI world space to window pixels for drawing (origin top left, y down).</summary>
    public Matrix worldToScreenMatrix
    {
        get
        {
            var s = screenSize;
            var c = transform.position;
            return Matrix.CreateTranslation(-c.X, -c.Y, 0) * Matrix.CreateScale(1, -1, 1) * Matrix.CreateTranslation(s.X * 0.5f, s.Y * 0.5f, 0);
        }
    }

    public void GetWorldRect(out Vector2 min, out Vector2 max)
    {
        var s = screenSize;
        var c = transform.position;
        min = new Vector2(c.X - s.X * 0.5f, c.Y - s.Y * 0.5f);
        max = new Vector2(c.X + s.X * 0.5f, c.Y + s.Y * 0.5f);
    }

    /// <summary>The drawing camera that shows the interface: orthographic, one unit a pixel, over the cameras before it.</summary>
    public Tevo.Engine.Drawing.Camera? drawingCamera { get; private set; }

    public override void Awake()
    {
        UISystem.EnsureInstalled();
        if (!list.Contains(this)) list.Add(this);
        drawingCamera = gameObject.GetComponent<Tevo.Engine.Drawing.Camera>() ?? gameObject.AddComponent<Tevo.Engine.Drawing.Camera>();
        drawingCamera.orthographic = true;
        drawingCamera.nearClipPlane = -1000f;
        drawingCamera.farClipPlane = 1000f;
        drawingCamera.clearFlags = Tevo.Engine.Drawing.CameraClearFlags.Depth;
        drawingCamera.depth = 100f;
        drawingCamera.useFog = false;
        drawingCamera.cullingMask = 1 << gameObject.layer;
        drawingCamera.orthographicSize = screenSize.Y * 0.5f;
        if (gameObject.GetComponent<UIRenderer>() == null) gameObject.AddComponent<UIRenderer>();
    }

    public override void LateUpdate()
    {
        if (drawingCamera == null) return;
        drawingCamera.orthographicSize = screenSize.Y * 0.5f;
        // The interface draws what lies on the camera's own layer.
        drawingCamera.cullingMask = 1 << gameObject.layer;
    }

    public override void OnDestroy() => list.Remove(this);

    /// <summary>While switched off no frame of input is read, so nothing may look as if it happened this frame.</summary>
    public override void OnDisable()
    {
        inputState.BeginFrame();
        primaryPressedThisFrame = primaryReleasedThisFrame = false;
        isOverUI = false;
    }

    internal static void ResetStatics()
    {
        list.Clear();
        touchPool.Clear();
        inputState.Clear();
        inputProvider = null;
        onCustomInput = null;
        onSchemeChange = null;
        scheme = ControlScheme.Mouse;
        keyFocus = false;
        hovered = selected = null;
        modalRoot = null;
        foreach (var m in mouse) m.Reset();
        mousePlaced = false;
        fingers.Clear();
        touchPool.Clear();
        controller.Reset();
        currentTouch = null;
        processing = null;
        processedFrame = -1;
        isOverUI = isDragging = false;
        lastHit = null;
        primaryPressedThisFrame = primaryHeld = primaryReleasedThisFrame = false;
    }

    /// <summary>Forgets every pointer's press and drag without sending anything (a finger still down is not a new press).</summary>
    public static void ClearTouches()
    {
        foreach (var m in mouse) m.Reset();
        foreach (var t in fingers.Values) t.Reset();
        fingers.Clear();
        controller.pressed = controller.dragged = null;
        controller.pressStarted = controller.dragStarted = false;
        isDragging = false;
    }

    /// <summary>Sends a notification to an active object's components; no receiver is fine. Nothing is allocated.</summary>
    public static void Notify(GameObject? go, string message)
    {
        if (go.Alive() && go.activeInHierarchy) UINotifications.Send(go, message);
    }

    /// <summary>Sends a notification with a value (bool, float, Vector2, KeyCode, GameObject): to each component's method
    /// of that name taking the value, else to one taking nothing.</summary>
    public static void Notify<T>(GameObject? go, string message, T value)
    {
        if (go.Alive() && go.activeInHierarchy) UINotifications.Send(go, message, value);
    }

    /// <summary>The topmost hit area under a window pixel: highest panel and widget depth; among equals the last enabled.</summary>
    public static GameObject? Raycast(Vector2 screenPx)
    {
        var cam = current;
        if (cam == null) return null;
        var world = cam.ScreenToWorld(screenPx);
        lastWorldPosition = world;
        GameObject? best = null;
        int bestDepth = int.MinValue;
        var cols = UIBoxCollider.list;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (!c.isActiveAndEnabled) continue;
            if ((cam.eventReceiverMask & (1 << c.gameObject.layer)) == 0) continue;
            if (!c.Contains(world) || OutsideModal(c.gameObject)) continue;
            var w = c.widget;
            if (w != null && w.finalAlpha < 0.001f) continue;
            var panel = w?.panel ?? UIPanel.Find(c.transform, false);
            if (panel != null && !panel.IsVisible(world)) continue;
            int d = w != null ? w.raycastDepth : (panel?.depth ?? 0) * UIWidget.PanelDepthFactor;
            if (d >= bestDepth) { bestDepth = d; best = c.gameObject; }
        }
        return best;
    }

    public override void Update()
    {
        if (processedFrame == Time.frameCount) return;
        processedFrame = Time.frameCount;
        processing = this;
        try { ProcessEvents(); }
        catch (Exception e) { Log.Error($"Exception in interface input: {e}", this); }
        finally { processing = null; }
    }

    void ProcessEvents()
    {
        inputState.BeginFrame();
        (inputProvider ?? EngineUIInput.shared).Read(inputState);
        var s = inputState;
        bool touchDown = false, touchUp = false, touchHeld = false;
        for (int i = 0; i < s.touchCount; i++)
        {
            var t = s.touches[i];
            if (t.fingerId != 0 && s.touchCount > 1 && i > 0) continue;
            if (t.phase == UITouchPhase.Began) touchDown = true;
            if (t.phase is UITouchPhase.Ended or UITouchPhase.Canceled) touchUp = true;
            else touchHeld = true;
        }
        primaryPressedThisFrame = s.mousePressed[0] || touchDown;
        primaryReleasedThisFrame = s.mouseReleased[0] || touchUp;
        primaryHeld = s.mouseHeld[0] || touchHeld;

        isOverUI = false;
        if (useMouse && s.mousePresent) ProcessMouse();
        if (useTouch) ProcessFingers();
        currentTouch = null;
        try { onCustomInput?.Invoke(); }
        catch (Exception e) { Log.Error($"Exception in the custom interface input: {e}", this); }
        if (useKeyboard || useController) ProcessOthers();
        currentTouch = null;
    }

    void ProcessMouse()
    {
        var s = inputState;
        var pos = s.mousePosition;
        var m0 = mouse[0];
        // The first position read is where the pointer rests, not a move: a pad found at launch keeps its scheme.
        if (!mousePlaced)
        {
            mousePlaced = true;
            m0.pos = pos;
        }
        var delta = pos - m0.pos;
        bool moved = delta.LengthSquared() > 0.001f;
        bool anyPress = s.mousePressed[0] || s.mousePressed[1] || s.mousePressed[2];
        bool anyHeld = s.mouseHeld[0] || s.mouseHeld[1] || s.mouseHeld[2];
        if ((anyPress || moved && delta.Length() > 1f) && scheme != ControlScheme.Mouse && !(scheme == ControlScheme.Touch && !anyPress && !moved))
            currentScheme = ControlScheme.Mouse;
        if (anyPress || moved && delta.Length() > 1f) keyFocus = false;

        var hit = Raycast(pos);
        if (hit != null) isOverUI = true;
        lastEventPosition = pos;

        // Only the primary button acts on widgets.
        m0.lastPos = m0.pos;
        m0.pos = pos;
        m0.delta = new Vector2(pos.X - m0.lastPos.X, m0.lastPos.Y - pos.Y);
        m0.current = hit;
        currentTouch = m0;
        if (s.mousePressed[0]) { lastHit = hit; ProcessPress(m0); }
        // Movement before the press in the same frame is not part of a drag.
        if ((s.mouseHeld[0] || s.mouseReleased[0]) && !s.mousePressed[0]) ProcessDrag(m0, false);
        if (s.mouseReleased[0]) ProcessRelease(m0);
        m0.last = hit;

        if (s.scroll.Y != 0 && hit != null)
        {
            currentTouch = m0;
            Notify(hit, "OnScroll", s.scroll.Y);
        }

        // The pointer's hover; the controller keeps its focus until the mouse is used.
        if (!anyHeld && scheme == ControlScheme.Mouse && hovered != hit && !keyFocus)
        {
            var old = hovered;
            currentTouch = m0;
            hoveredObject = hit;
            if (old.Alive()) Notify(old, "OnMouseOut");
            if (hit != null) Notify(hit, "OnMouseOver");
        }
    }

    void ProcessFingers()
    {
        var s = inputState;
        for (int i = 0; i < s.touchCount; i++)
        {
            var ti = s.touches[i];
            if (!fingers.TryGetValue(ti.fingerId, out var t))
            {
                if (ti.phase is UITouchPhase.Ended or UITouchPhase.Canceled) continue;
                t = touchPool.Count > 0 ? touchPool[^1] : new UITouch();
                if (touchPool.Count > 0) touchPool.RemoveAt(touchPool.Count - 1);
                t.Reset();
                t.fingerId = ti.fingerId;
                t.isTouch = true;
                t.pos = ti.position;
                fingers[ti.fingerId] = t;
                ti.phase = UITouchPhase.Began;
            }
            currentScheme = ControlScheme.Touch;
            t.lastPos = t.pos;
            t.pos = ti.position;
            t.delta = new Vector2(t.pos.X - t.lastPos.X, t.lastPos.Y - t.pos.Y);
            var hit = Raycast(ti.position);
            if (hit != null) isOverUI = true;
            lastEventPosition = ti.position;
            t.current = hit;
            currentTouch = t;
            if (ti.phase == UITouchPhase.Began && !t.pressStarted)
            {
                lastHit = hit;
                ProcessPress(t);
                hoveredObject = t.pressed;
            }
            else ProcessDrag(t, true);
            if (ti.phase is UITouchPhase.Ended or UITouchPhase.Canceled)
            {
                ProcessRelease(t);
                hoveredObject = null;
                fingers.Remove(ti.fingerId);
                touchPool.Add(t);
            }
            t.last = hit;
        }
        // A finger that vanished without an end is released too.
        if (fingers.Count > s.touchCount)
        {
            fingerScratch.Clear();
            foreach (var id in fingers.Keys)
            {
                bool present = false;
                for (int i = 0; i < s.touchCount; i++) if (s.touches[i].fingerId == id) present = true;
                if (!present) fingerScratch.Add(id);
            }
            foreach (var id in fingerScratch)
            {
                var t = fingers[id];
                currentTouch = t;
                ProcessRelease(t);
                fingers.Remove(id);
                touchPool.Add(t);
            }
        }
    }

    void ProcessOthers()
    {
        var s = inputState;
        if (inputHasFocus)
        {
            if (IsCancel(s)) UIInput.selection!.Deselect();
            return;
        }
        bool pad = useController && onCustomInput == null;
        KeyCode nav = KeyCode.None;
        if (useKeyboard)
        {
            if (s.keyPressed[(int)KeyCode.UpArrow]) nav = KeyCode.UpArrow;
            else if (s.keyPressed[(int)KeyCode.DownArrow]) nav = KeyCode.DownArrow;
            else if (s.keyPressed[(int)KeyCode.LeftArrow]) nav = KeyCode.LeftArrow;
            else if (s.keyPressed[(int)KeyCode.RightArrow]) nav = KeyCode.RightArrow;
        }
        bool fromKeys = nav != KeyCode.None;
        if (pad && nav == KeyCode.None)
        {
            if (s.padPressed[(int)UIPadButton.Up]) nav = KeyCode.UpArrow;
            else if (s.padPressed[(int)UIPadButton.Down]) nav = KeyCode.DownArrow;
            else if (s.padPressed[(int)UIPadButton.Left]) nav = KeyCode.LeftArrow;
            else if (s.padPressed[(int)UIPadButton.Right]) nav = KeyCode.RightArrow;
        }
        if (nav != KeyCode.None)
        {
            // The arrow keys move the focus as the pad does, but the player is still at the keyboard: its texts
            // stay, and the pointer's hover waits until the pointer is used again.
            if (fromKeys && scheme != ControlScheme.Controller) keyFocus = true;
            else currentScheme = ControlScheme.Controller;
            var h = hoveredObject;
            // What the pointer rests on may be no choice at all (a drag area): the arrows start from the first choice.
            if (h == null || !h.activeInHierarchy || h.GetComponent<UIKeyNavigation>() == null) hoveredObject = controllerNavigationObject;
            else Notify(h, "OnNavigate", nav);
        }

        bool padSubmit = pad && useControllerSubmit;
        bool padDown = padSubmit && s.padPressed[(int)UIPadButton.Submit], padUp = padSubmit && s.padReleased[(int)UIPadButton.Submit];
        bool keyDown = useKeyboard && (KeyPressed(s, submitKey0) || KeyPressed(s, submitKey1));
        bool keyUp = useKeyboard && (KeyReleased(s, submitKey0) || KeyReleased(s, submitKey1));
        bool submitDown = keyDown || padDown, submitUp = keyUp || padUp;
        if (submitDown || submitUp)
        {
            // A key leaves the pointer's scheme as it is (its texts speak of the keyboard, not the pad); there the
            // focus follows the pointer from frame to frame, so the key clicks at once on its press.
            bool clickOnPress = !padDown && !padUp && scheme != ControlScheme.Controller;
            if (!clickOnPress) currentScheme = ControlScheme.Controller;
            currentTouch = controller;
            // With nothing that can take the press in focus, the press acts on the screen's first choice, where an
            // arrow would have put the focus.
            if (submitDown && !CanTakeFocus(hoveredObject)) hoveredObject = controllerNavigationObject;
            controller.current = hoveredObject;
            if (!clickOnPress) ProcessTouch(submitDown, submitUp);
            else if (submitDown) ProcessTouch(true, true);
            controller.last = controller.current;
        }
        if (IsCancel(s) || pad && s.padPressed[(int)UIPadButton.Cancel])
            Notify(hoveredObject, "OnKey", KeyCode.Escape);
    }

    static bool CanTakeFocus(GameObject? go)
    {
        if (!go.Alive() || !go.activeInHierarchy || OutsideModal(go)) return false;
        var k = go.GetComponent<UIKeyNavigation>();
        if (k != null) return k.canBeSelected;
        var box = go.GetComponent<UIBoxCollider>();
        return box != null && box.enabled;
    }

    bool IsCancel(UIInputState s) => useKeyboard && (KeyPressed(s, cancelKey0) || KeyPressed(s, cancelKey1));
    static bool KeyPressed(UIInputState s, KeyCode k) => k != KeyCode.None && UIInputState.InRange(k) && s.keyPressed[(int)k];
    static bool KeyReleased(UIInputState s, KeyCode k) => k != KeyCode.None && UIInputState.InRange(k) && s.keyReleased[(int)k];

    /// <summary>Presses and/or releases the current touch record on its current object (the controller's confirm button).</summary>
    public static void ProcessTouch(bool pressed, bool released)
    {
        var t = currentTouch ?? controller;
        currentTouch = t;
        var cam = current;
        if (cam == null) return;
        if (pressed) cam.ProcessPress(t);
        if (released) cam.ProcessRelease(t);
    }

    void ProcessPress(UITouch t)
    {
        t.pressStarted = true;
        t.pressed = t.current;
        t.dragged = t.current;
        t.totalDelta = Vector2.Zero;
        t.dragStarted = false;
        t.clickNotification = UITouch.ClickNotification.Always;
        t.pressTime = Time.realtimeSinceStartup;
        if (t.pressed != null) Notify(t.pressed, "OnPress", true);
        if (UIInput.selection.Alive() && UIInput.selection.gameObject != t.pressed) UIInput.selection.Deselect();
        selectedObject = t.pressed;
    }

    void ProcessDrag(UITouch t, bool isTouch)
    {
        if (!t.pressStarted || t.isController) return;
        var d = t.delta;
        if (d == Vector2.Zero && !t.dragStarted) return;
        t.totalDelta += d;
        float dragThreshold = isTouch ? touchDragThreshold : mouseDragThreshold;
        float clickThreshold = isTouch ? touchClickThreshold : mouseClickThreshold;
        if (t.totalDelta.Length() > clickThreshold) t.clickNotification = UITouch.ClickNotification.None;
        if (!t.dragStarted && t.totalDelta.Length() > dragThreshold)
        {
            t.dragStarted = true;
            isDragging = true;
            Notify(t.dragged, "OnDragStart");
            t.last = t.current;
            if (t.current != null && t.current != t.dragged) Notify(t.current, "OnDragOver", t.dragged);
        }
        if (!t.dragStarted) return;
        if (t.last != t.current)
        {
            if (t.last.Alive()) Notify(t.last, "OnDragOut", t.dragged);
            if (t.current != null) Notify(t.current, "OnDragOver", t.dragged);
        }
        if (d != Vector2.Zero) Notify(t.dragged, "OnDrag", d);
    }

    void ProcessRelease(UITouch t)
    {
        if (!t.pressStarted) return;
        var pressedGo = t.pressed;
        if (t.dragStarted)
        {
            if (t.current != null) Notify(t.current, "OnDragOut", t.dragged);
            Notify(t.dragged, "OnDragEnd");
            if (t.current != null && t.current != t.dragged) Notify(t.current, "OnDrop", t.dragged);
        }
        if (pressedGo != null)
        {
            Notify(pressedGo, "OnPress", false);
            Notify(pressedGo, "OnRelease");
            if (t.clickNotification != UITouch.ClickNotification.None && t.current == pressedGo)
            {
                float now = Time.realtimeSinceStartup;
                Notify(pressedGo, "OnClick");
                if (now - t.clickTime < DoubleClickSeconds) Notify(pressedGo, "OnDoubleClick");
                t.clickTime = now;
            }
        }
        t.pressStarted = false;
        t.dragStarted = false;
        t.pressed = null;
        t.dragged = null;
        bool anyDrag = false;
        foreach (var m in mouse) anyDrag |= m.dragStarted;
        foreach (var f in fingers.Values) anyDrag |= f.dragStarted;
        isDragging = anyDrag;
    }
}
