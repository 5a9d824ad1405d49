using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Tweening;
using Tevo.Engine.UI;
using Tevo.Localisation;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Interface;

/// <summary>A tooltip bubble: a box of text sized to its text, with an arrow that points at a screen point or at an
/// object in the world, kept inside the screen. It scales in and out on the interface clock and is dismissed by a
/// tap, by its own timer or by its buttons.</summary>
public sealed class PopupNotification : Component
{
    public enum InteractionType { None = 0, Dismiss = 1, Timer = 2, Select = 3 }
    public enum AnchorType { AnchorToScreen = 0, AnchorToObject = 1 }
    /// <summary>The edge of the box that faces the anchor point: left puts the box to the right of the point.</summary>
    public enum AnchorEdge { left = 0, right = 1, top = 2, bottom = 3 }
    public enum DismissType { Nothing = 0, SendClick = 1, NextStep = 2 }

    /// <summary>The screen points a popup can be anchored to, in the toolkit's order.</summary>
    public const int BottomLeft = 0, Left = 1, TopLeft = 2, Top = 3, TopRight = 4, Right = 5, BottomRight = 6, Bottom = 7, Centre = 8;

    /// <summary>One popup's description.</summary>
    public sealed class Settings
    {
        public string message = "";
        public InteractionType interaction;
        public string dismissText = "";
        public float autoDismissTime;
        public List<EventDelegate> confirmEvent = new(), cancelEvent = new();
        public AnchorType anchorType;
        public int screenAnchorPosition;
        public bool followPlayer;
        public bool findByName;
        public string nameString = "";
        public Transform? followObject;
        public AnchorEdge anchorEdge;
        public Vector3 offset;
        public Vector3 worldOffset;
        public float distanceFromObject;
        public int width = 200;
        public Vector2 paddingOffset;
        public Vector2 screenPaddingOffset;
        public bool objectMoves = true;
        public bool snapToPixels = true;
        public bool fadeWithDistance = true;
        public float showDelay;
        public float preventDismissTime = 0.5f;
        public bool showImage;
        public Texture? imageTexture;
        public bool slowsTime;
        public EventDelegate[] onShowDelegates = [];
    }

    public bool shown;
    public GameObject? obj;
    public Settings? settings;
    public bool disableIfHidden = true;
    [SerializeField] Vector2 mPadding = new(20f, 20f);
    [SerializeField] Vector2 mScreenPadding = new(30f, 30f);
    public float animationTime = 0.2f;
    public EaseType tweenTypeShow = EaseType.BackOut;
    public EaseType tweenTypeHide = EaseType.BackIn;
    public float timeScale = 0.003f;
    public TimeManager.TimeRequest? timeRequest;
    /// <summary>The tutorial's trigger, told "TriggerStep" with <see cref="nextStep"/> when a NextStep popup is dismissed.</summary>
    public Component? tutorialEvent;
    public int nextStep;
    public DismissType dismissType;
    public UISprite? box;
    public UILabel? messageLabel, dismissLabel;
    public UISprite? arrow;
    public Transform? uiTextureTrans;
    public UITexture? uiTexture;
    public GameObject? buttons;
    public bool sizeNeedsUpdate, positionNeedsUpdate;
    public float maxAlpha = 0.9f;
    public bool animating;
    public float autoDismissTimer, preventDismissTimer;
    public int arrowSize;
    public Vector3 previousPosition;
    public Vector2 halfScreenArea;
    public Vector2 allowedArea;
    public Camera? objectCamera;

    float mAlpha = 1f, mDistanceFade = 1f;
    // The running scale animation: from, to, elapsed, delay; NaN when none runs.
    float scaleFrom, scaleTo, scaleElapsed = float.NaN, scaleDelay;
    bool hideAtEnd;
    UIBoxCollider? boxCollider;
    Transform? boxTrans, arrowTrans, messageTrans, dismissTrans, buttonsTrans;
    GameObject? dismissObj, imageObj;

    public override void Awake()
    {
        obj ??= gameObject;
        if (box.Alive())
        {
            boxCollider = box!.GetComponent<UIBoxCollider>();
            boxTrans = box.transform;
        }
        if (arrow.Alive())
        {
            arrowTrans = arrow!.transform;
            arrowSize = arrow.width;
        }
        if (messageLabel.Alive()) messageTrans = messageLabel!.transform;
        if (dismissLabel.Alive())
        {
            dismissTrans = dismissLabel!.transform;
            dismissObj = dismissLabel.gameObject;
        }
        if (buttons.Alive()) buttonsTrans = buttons!.transform;
        if (uiTexture.Alive()) imageObj = uiTexture!.gameObject;
        if (!uiTextureTrans.Alive() && uiTexture.Alive()) uiTextureTrans = uiTexture!.transform;
    }

    /// <summary>Put away in the middle of a scale animation (every scene load puts all popups away), the popup never
    /// reaches the animation's end: it is reset here instead.</summary>
    public override void OnDisable()
    {
        if (!animating) return;
        Reset();
        shown = false;
    }

    /// <summary>The inner margin of the box, with the settings' offset.</summary>
    public Vector2 padding
    {
        get => settings != null ? mPadding + settings.paddingOffset : mPadding;
        set => mPadding = value;
    }

    /// <summary>The margin kept free along the screen's edges, with the settings' offset.</summary>
    public Vector2 screenPadding
    {
        get => settings != null ? mScreenPadding + settings.screenPaddingOffset : mScreenPadding;
        set => mScreenPadding = value;
    }

    public string message
    {
        set
        {
            if (settings != null) settings.message = value;
            if (messageLabel.Alive()) messageLabel!.text = Text(value);
            sizeNeedsUpdate = true;
        }
    }

    public string dismissText
    {
        set
        {
            if (settings != null) settings.dismissText = value;
            if (dismissLabel.Alive()) dismissLabel!.text = Text(value);
            sizeNeedsUpdate = true;
        }
    }

    static string Text(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        return Localization.Exists(value) ? Localization.Get(value) ?? value : value;
    }

    public float alpha
    {
        get => mAlpha;
        set
        {
            mAlpha = value;
            float v = mAlpha * mDistanceFade;
            if (box.Alive()) box!.alpha = v * maxAlpha;
            if (messageLabel.Alive()) messageLabel!.alpha = v;
            if (arrow.Alive()) arrow!.alpha = v * maxAlpha;
            if (dismissLabel.Alive()) dismissLabel!.alpha = v * maxAlpha * 0.5f;
            if (uiTexture.Alive()) uiTexture!.alpha = v;
        }
    }

    public float distanceFade
    {
        get => mDistanceFade;
        set
        {
            mDistanceFade = value;
            alpha = mAlpha;
        }
    }

    public void Show()
    {
        if (settings == null) return;
        shown = true;
        if (settings.slowsTime && TimeManager.Instance.Alive())
        {
            timeRequest = TimeManager.Instance.MakeRequest(gameObject);
            timeRequest?.Lerp(Time.timeScale, timeScale, 20f);
        }
        var gui = GUIManager.Instance;
        halfScreenArea = GUIManager.ScreenSizeUI * 0.5f;
        if (settings.snapToPixels) halfScreenArea = Trunc(halfScreenArea);
        message = settings.message;
        dismissText = settings.dismissText;
        switch (settings.interaction)
        {
            case InteractionType.Dismiss:
                // Interface input stays off while it scales in.
                if (gui.Alive()) gui.currentTransitions.Add(gameObject);
                SetCollider(true);
                SetButtons(false);
                break;
            case InteractionType.Timer:
                SetCollider(false);
                SetButtons(false);
                autoDismissTimer = settings.autoDismissTime;
                break;
            case InteractionType.Select:
                SetCollider(false);
                SetButtons(true);
                break;
            default:
                SetCollider(false);
                SetButtons(false);
                break;
        }
        if (dismissObj.Alive()) dismissObj!.SetActive(dismissLabel!.text.Length > 0);
        foreach (var d in settings.onShowDelegates) d?.Execute();
        animating = true;
        transform.localScale = Vector3.Zero;
        StartScale(0f, 1f, settings.showDelay, false);
        if (settings.anchorType == AnchorType.AnchorToObject) FindTarget(gui);
        sizeNeedsUpdate = true;
        positionNeedsUpdate = true;
    }

    void FindTarget(GUIManager? gui)
    {
        var s = settings!;
        if (s.followPlayer)
        {
            // Until the rider carries a smoothed copy of itself, its own transform is what there is to follow.
            var player = Player.Instance;
            s.followObject = !player.Alive() ? null : player.smoothBufferTransform.Alive() ? player.smoothBufferTransform : player.transform;
        }
        else if (s.findByName)
        {
            var found = GameObject.Find(s.nameString);
            s.followObject = found.Alive() ? found!.transform : null;
        }
        var uiCamera = gui.Alive() && gui!.uiCamScript.Alive() ? gui.uiCamScript!.drawingCamera : null;
        objectCamera = s.followObject.Alive() && s.followObject!.gameObject.layer == ScreenBuilder.UILayer ? uiCamera : Camera.main;
    }

    /// <summary>Hides the popup, with its scale-out or at once.</summary>
    public void Hide(bool animate)
    {
        if (animating || GameStateManager.currentGameState == GameState.Pause) return;
        if (settings != null && settings.interaction == InteractionType.Dismiss && preventDismissTimer > 0f) return;
        animating = true;
        if (settings != null && settings.slowsTime && timeRequest != null)
        {
            timeRequest.Lerp(timeRequest.scale, 1f, 10f);
            timeRequest.obj = null;
        }
        if (animate) StartScale(transform.localScale.X, 0f, 0f, true);
        else
        {
            transform.localScale = Vector3.Zero;
            if (obj.Alive()) obj!.SetActive(false);
            Reset();
            shown = false;
        }
        // A hide at once has reset by now: it acts on nothing and makes no sound.
        switch (dismissType)
        {
            case DismissType.SendClick:
                if (Player.Instance.Alive()) Player.Instance.TouchDown();
                break;
            case DismissType.NextStep:
                if (tutorialEvent.Alive()) tutorialEvent!.gameObject.SendMessage("TriggerStep", nextStep, SendMessageOptions.DontRequireReceiver);
                break;
        }
        if (settings != null && settings.interaction == InteractionType.Dismiss)
        {
            var audio = AudioManager.Instance;
            if (audio.Alive()) audio.PlaySound("UI Tap", 1f, null, 0f, 1f);
        }
    }

    /// <summary>The parameterless animated hide, for wiring a tap to it.</summary>
    public void HideDebug() => Hide(true);

    public void Confirm()
    {
        if (settings != null) EventDelegate.Execute(settings.confirmEvent);
        Hide(true);
    }

    public void Cancel()
    {
        if (settings != null) EventDelegate.Execute(settings.cancelEvent);
        Hide(true);
    }

    void StartScale(float from, float to, float delay, bool hide)
    {
        scaleFrom = from;
        scaleTo = to;
        scaleElapsed = 0f;
        scaleDelay = delay;
        hideAtEnd = hide;
    }

    public override void Update() => ScaleStep();

    void ScaleStep()
    {
        if (float.IsNaN(scaleElapsed)) return;
        float dt = TimeManager.smoothUnscaledDeltaTime;
        if (scaleDelay > 0f)
        {
            scaleDelay -= dt;
            return;
        }
        scaleElapsed += dt;
        float t = animationTime > 0f ? Math.Clamp(scaleElapsed / animationTime, 0f, 1f) : 1f;
        float s = Ease.Evaluate(hideAtEnd ? tweenTypeHide : tweenTypeShow, scaleFrom, scaleTo, t);
        transform.localScale = new Vector3(s, s, s);
        if (t < 1f) return;
        scaleElapsed = float.NaN;
        AnimationComplete(hideAtEnd);
    }

    void AnimationComplete(bool disable)
    {
        animating = false;
        if (disable)
        {
            if (obj.Alive()) obj!.SetActive(false);
            Reset();
            shown = false;
        }
        if (settings != null && settings.interaction == InteractionType.Dismiss)
        {
            var gui = GUIManager.Instance;
            if (gui.Alive()) gui.currentTransitions.Remove(gameObject);
            preventDismissTimer = settings.preventDismissTime;
        }
    }

    /// <summary>Layout after the frame's steps: measure when a text changed, follow the anchor, count the timers.</summary>
    public override void LateUpdate()
    {
        if (!shown || settings == null) return;
        var s = settings;
        allowedArea = halfScreenArea - screenPadding;
        if (sizeNeedsUpdate) Measure();
        if ((Time.timeScale > 0f && s.objectMoves) || positionNeedsUpdate)
        {
            var p = ScreenPosition();
            if (settings == null) return;
            var pad = padding;
            var screenPad = screenPadding;
            var key = new Vector3(p.X + s.worldOffset.X + pad.X + screenPad.X, p.Y + s.worldOffset.Y + pad.Y + screenPad.Y, p.Z + s.worldOffset.Z);
            if (positionNeedsUpdate || ((key - previousPosition).LengthSquared() >= 1e-10f && mDistanceFade > 0f)) Place(p);
            previousPosition = key;
        }
        if (s.interaction == InteractionType.Timer)
        {
            // Real time, so the popup stays as long at every frame rate and while play is paused.
            autoDismissTimer -= Time.unscaledDeltaTime;
            if (autoDismissTimer <= 0f)
            {
                Hide(true);
                return;
            }
        }
        if (s.interaction == InteractionType.Dismiss)
        {
            PlaceCollider();
            if (preventDismissTimer > 0f) preventDismissTimer -= Time.unscaledDeltaTime;
        }
    }

    /// <summary>Sizes the box to its text: the width asked for (at most the allowed area), the text's height and room
    /// for the dismiss line, the buttons or the image.</summary>
    public void Measure()
    {
        sizeNeedsUpdate = false;
        var s = settings;
        if (s == null || !box.Alive()) return;
        var pad = padding;
        int padX = (int)pad.X, padY = (int)pad.Y;
        box!.pivot = s.anchorEdge switch
        {
            AnchorEdge.left => UIWidget.Pivot.Left,
            AnchorEdge.right => UIWidget.Pivot.Right,
            AnchorEdge.top => UIWidget.Pivot.Top,
            _ => UIWidget.Pivot.Bottom,
        };
        s.width = Math.Min(s.width, 2 * (int)allowedArea.X);
        int w = s.width;
        bool image = s.showImage && uiTexture.Alive();
        if (image) w += uiTexture!.width + padX;
        int labelWidth = Math.Max(2, s.width - 2 * padX);
        int h = 2 * padY;
        if (messageLabel.Alive())
        {
            messageLabel!.width = labelWidth;
            h += (int)LabelHeight(messageLabel);
        }
        bool hasDismiss = dismissLabel.Alive() && dismissLabel!.text.Length > 0;
        if (hasDismiss)
        {
            dismissLabel!.width = labelWidth;
            h += (int)LabelHeight(dismissLabel) + padY / 2;
        }
        else if (s.interaction == InteractionType.Select) h += padY / 2 + 50;
        if (image) h = Math.Max(h, uiTexture!.height + 2 * padY);
        if ((h & 1) != 0) h++;
        if ((w & 1) != 0) w++;
        box.SetDimensions(w, h);
    }

    static float LabelHeight(UILabel label)
    {
        label.ProcessText();
        return label.printedSize.Y;
    }

    /// <summary>The anchor in interface units from the screen centre: a point of the screen, or the followed object
    /// seen through its camera. Fades the popup as that object leaves the view sideways.</summary>
    public Vector3 ScreenPosition()
    {
        var s = settings!;
        var h = halfScreenArea;
        Vector3 p;
        if (s.anchorType == AnchorType.AnchorToScreen)
        {
            float x = s.screenAnchorPosition switch
            {
                BottomLeft or Left or TopLeft => -h.X,
                TopRight or Right or BottomRight => h.X,
                _ => 0f,
            };
            float y = s.screenAnchorPosition switch
            {
                BottomLeft or BottomRight or Bottom => -h.Y,
                TopLeft or Top or TopRight => h.Y,
                _ => 0f,
            };
            p = new Vector3(x, y, 0f);
        }
        else if (!s.followObject.Alive() || !objectCamera.Alive()) p = Vector3.Zero;
        else
        {
            var w = s.followObject!.position + s.worldOffset;
            var pixel = objectCamera!.WorldToScreenPoint(w);
            var gui = GUIManager.Instance;
            float scale = gui.Alive() && gui!.screenScaleFactor > 0f ? gui.screenScaleFactor : 1f;
            p = new Vector3(pixel.X * scale - h.X + s.offset.X, pixel.Y * scale - h.Y + s.offset.Y, s.offset.Z);
            bool uiCamera = gui.Alive() && gui!.uiCamScript.Alive() && objectCamera == gui.uiCamScript!.drawingCamera;
            if (uiCamera && gui!.uiRoot.Alive() && gui.uiRoot!.overscan > 0f) p /= gui.uiRoot.overscan;
            if (s.fadeWithDistance && !uiCamera)
            {
                var terrain = TerrainManager.Instance;
                float width = terrain.Alive() ? terrain!.meshWidth : 0f;
                float fade = width > 0f ? 1f - CameraScript.DistanceOutsideOfView(w.X, false) / width : 1f;
                if (fade != mDistanceFade) distanceFade = fade;
                if (fade <= 0f && disableIfHidden && obj.Alive()) obj!.SetActive(false);
            }
            else if (mDistanceFade != 1f) distanceFade = 1f;
        }
        if (s.snapToPixels) p = new Vector3(MathF.Truncate(p.X), MathF.Truncate(p.Y), MathF.Truncate(p.Z));
        return p;
    }

    /// <summary>Places the root at the anchor, the box beside it inside the allowed area and the arrow between them;
    /// when the box has to slide off the anchor the arrow follows to the box's side or beyond its far edge.</summary>
    public void Place(Vector3 p)
    {
        positionNeedsUpdate = false;
        var s = settings;
        if (s == null || !box.Alive()) return;
        var edge = s.anchorEdge;
        var frame = Frames[(int)edge];
        var d = frame.d;
        var q = frame.q;
        bool alongX = edge is AnchorEdge.left or AnchorEdge.right;
        float boxW = box!.width, boxH = box.height;
        float ed = alongX ? boxW : boxH, eq = alongX ? boxH : boxW;
        var gui = GUIManager.Instance;
        bool pixelPerfect = gui.Alive() && gui!.isPixelPerfect;
        float l = animating || !pixelPerfect ? arrowSize + 1 : arrowSize;

        var aStar = new Vector2(p.X, p.Y) + d * MathF.Truncate(s.distanceFromObject);
        var a = Trunc(aStar);
        var h = halfScreenArea;
        var root = new Vector2(Math.Clamp(a.X, -h.X, h.X), Math.Clamp(a.Y, -h.Y, h.Y));
        var j = Trunc(d * arrowSize);

        // Overflow of the box placed at the root plus the arrow's length, against the allowed rectangle.
        var origin = root + j;
        float minX, maxX, minY, maxY;
        switch (edge)
        {
            case AnchorEdge.left: minX = origin.X; maxX = origin.X + boxW; minY = origin.Y - boxH / 2f; maxY = origin.Y + boxH / 2f; break;
            case AnchorEdge.right: minX = origin.X - boxW; maxX = origin.X; minY = origin.Y - boxH / 2f; maxY = origin.Y + boxH / 2f; break;
            case AnchorEdge.top: minX = origin.X - boxW / 2f; maxX = origin.X + boxW / 2f; minY = origin.Y - boxH; maxY = origin.Y; break;
            default: minX = origin.X - boxW / 2f; maxX = origin.X + boxW / 2f; minY = origin.Y; maxY = origin.Y + boxH; break;
        }
        var allowed = allowedArea;
        var k = new Vector2(Overflow(minX, maxX, allowed.X), Overflow(minY, maxY, allowed.Y));
        var boxPos = j - k;

        float kq = alongX ? k.Y : k.X;
        float push = MathF.Abs(kq);
        float c = MathF.Truncate(eq / 2f);
        float b = MathF.Truncate(eq / 2f - 1.5f * l);
        Vector2 arrowPos;
        float angle, scale;
        if (push > c)
        {
            // The anchor lies beside the box: the arrow moves to the middle of that side.
            arrowPos = boxPos + d * (ed / 2f) + (kq < 0f ? -q : q) * (eq / 2f);
            angle = kq >= 0f ? frame.besidePositive : frame.besideNegative;
            scale = (push - eq / 2f) * 0.02f;
        }
        else
        {
            float g = push > b ? Math.Clamp(1f - (push - b) / l, 0f, 1f) : 1f;
            var u = alongX ? new Vector2(k.X, 0f) : new Vector2(0f, k.Y);
            float o = edge switch
            {
                AnchorEdge.left => aStar.X,
                AnchorEdge.right => -aStar.X,
                AnchorEdge.top => -aStar.Y,
                _ => aStar.Y,
            };
            float ad = alongX ? allowed.X : allowed.Y;
            if (o > ad)
            {
                // The anchor lies beyond the allowed area: the arrow points past the box's far edge.
                arrowPos = d * (ed + l) - u;
                angle = frame.beyond;
                scale = g * (o - ad) * 0.007f;
            }
            else if (o > ad - ed - l)
            {
                arrowPos = d * l - u;
                angle = frame.normal;
                scale = g * (1f - 0.03f * (o - (ad - ed - l)));
            }
            else
            {
                arrowPos = d * l - u;
                angle = frame.normal;
                scale = g;
            }
        }
        scale = Math.Clamp(scale, 0f, 1f);

        PlaceTexts(s, boxPos);
        transform.localPosition = new Vector3(root.X, root.Y, MathF.Truncate(p.Z));
        if (arrowTrans.Alive())
        {
            arrowTrans!.localPosition = new Vector3(arrowPos, 0f);
            arrowTrans.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathHelper.ToRadians(angle));
            arrowTrans.localScale = new Vector3(scale, scale, scale);
        }
        boxTrans!.localPosition = new Vector3(boxPos, 0f);
    }

    static float Overflow(float min, float max, float allowed) =>
        min < -allowed ? min + allowed : max > allowed ? max - allowed : 0f;

    void PlaceTexts(Settings s, Vector2 boxPos)
    {
        var pad = padding;
        var rect = box!.localRect;
        var topLeft = boxPos + new Vector2(rect.X, rect.W);
        var messagePos = topLeft + new Vector2(pad.X, -pad.Y);
        float messageWidth = messageLabel.Alive() ? messageLabel!.width : 0f;
        float messageHeight = messageLabel.Alive() ? messageLabel!.height : 0f;
        float dismissHeight = dismissLabel.Alive() ? MathF.Truncate(dismissLabel!.height) : 0f;
        bool hasDismiss = dismissLabel.Alive() && dismissLabel!.text.Length > 0;
        var bottomLeft = messagePos - new Vector2(0f, messageHeight);
        if (hasDismiss)
        {
            if (dismissTrans.Alive())
                dismissTrans!.localPosition = new Vector3(bottomLeft + new Vector2((int)(messageWidth / 2f), -(dismissHeight + pad.Y * 0.5f)), 0f);
        }
        else if (s.interaction == InteractionType.Select && buttonsTrans.Alive())
            buttonsTrans!.localPosition = new Vector3(bottomLeft + new Vector2(messageWidth / 2f, -(pad.Y * 0.5f + 25f)), 0f);

        if (s.showImage && uiTexture.Alive())
        {
            if (imageObj.Alive()) imageObj!.SetActive(true);
            uiTexture!.texture = s.imageTexture;
            uiTexture.pivot = UIWidget.Pivot.TopLeft;
            uiTextureTrans!.localPosition = new Vector3(topLeft + new Vector2(pad.X, -pad.Y), 0f);
            SetAlignment(UILabel.Alignment.Left);
            messagePos.X += pad.X + uiTexture.width;
            if (dismissLabel.Alive())
            {
                dismissLabel!.pivot = UIWidget.Pivot.TopLeft;
                if (dismissTrans.Alive()) dismissTrans!.localPosition = new Vector3(messagePos.X, messagePos.Y - (pad.Y * 0.5f + messageHeight), 0f);
            }
        }
        else
        {
            if (imageObj.Alive()) imageObj!.SetActive(false);
            if (dismissLabel.Alive()) dismissLabel!.pivot = UIWidget.Pivot.Bottom;
            SetAlignment(UILabel.Alignment.Center);
        }
        if (messageTrans.Alive()) messageTrans!.localPosition = new Vector3(messagePos, 0f);
    }

    void SetAlignment(UILabel.Alignment alignment)
    {
        if (messageLabel.Alive()) messageLabel!.alignment = alignment;
        if (dismissLabel.Alive()) dismissLabel!.alignment = alignment;
    }

    /// <summary>The tap area of a Dismiss popup covers the whole screen, wherever the box is.</summary>
    public void PlaceCollider()
    {
        if (!boxCollider.Alive() || !boxTrans.Alive()) return;
        var boxPos = boxTrans!.localPosition;
        var rootPos = transform.localPosition;
        boxCollider!.center = -(boxPos + rootPos);
        boxCollider.size = new Vector3(2.1f * halfScreenArea.X, 2.1f * halfScreenArea.Y, 0f);
    }

    /// <summary>Back to a free popup. A popup put away in the middle of its scale-in never reaches the end of that
    /// animation, so it takes its own entry out of the transition list here: left behind, it would hold interface
    /// input off for good.</summary>
    public void Reset()
    {
        var gui = GUIManager.Instance;
        if (gui.Alive()) gui.currentTransitions.RemoveAll(IsSelf);
        scaleElapsed = float.NaN;
        animating = false;
        settings = null;
        tutorialEvent = null;
        nextStep = 0;
        mDistanceFade = 1f;
        alpha = 1f;
        dismissType = DismissType.Nothing;
        disableIfHidden = true;
    }

    bool IsSelf(GameObject go) => go == gameObject;

    void SetCollider(bool on)
    {
        if (boxCollider.Alive()) boxCollider!.enabled = on;
    }

    void SetButtons(bool on)
    {
        if (buttons.Alive()) buttons!.SetActive(on);
    }

    static Vector2 Trunc(Vector2 v) => new(MathF.Truncate(v.X), MathF.Truncate(v.Y));

    /// <summary>Per anchored edge: the direction from the anchor toward the box, the sideways axis and the arrow's
    /// angles (degrees about the view axis; the arrow drawn unturned points along +x).</summary>
    readonly struct Frame(Vector2 d, Vector2 q, float normal, float besidePositive, float besideNegative, float beyond)
    {
        public readonly Vector2 d = d, q = q;
        public readonly float normal = normal, besidePositive = besidePositive, besideNegative = besideNegative, beyond = beyond;
    }

    static readonly Frame[] Frames =
    [
        new(new Vector2(1f, 0f), new Vector2(0f, 1f), 180f, 90f, -90f, 0f),
        new(new Vector2(-1f, 0f), new Vector2(0f, 1f), 0f, 90f, -90f, 180f),
        new(new Vector2(0f, -1f), new Vector2(1f, 0f), 90f, 0f, 180f, -90f),
        new(new Vector2(0f, 1f), new Vector2(1f, 0f), -90f, 0f, 180f, 90f),
    ];
}
