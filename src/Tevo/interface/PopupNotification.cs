using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Engine.UI;
using Tevo.Rider;

namespace Tevo.Interface;

/// <summary>A tooltip bubble: a box of text that scales in and out on the interface clock and is dismissed by a tap,
/// by its own timer or by its buttons.</summary>
public sealed class PopupNotification : Component
{
    public enum InteractionType { None = 0, Dismiss = 1, Timer = 2, Select = 3 }
    public enum AnchorType { AnchorToScreen = 0, AnchorToObject = 1 }
    public enum AnchorEdge { left = 0, right = 1, top = 2, bottom = 3 }
    public enum DismissType { Nothing = 0, SendClick = 1, NextStep = 2 }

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
        public Transform? followObject;
        public AnchorEdge anchorEdge;
        public Vector3 offset;
        public int width = 200;
        public bool objectMoves = true;
        public float showDelay;
        public float preventDismissTime = 0.5f;
        public bool slowsTime;
        public EventDelegate[] onShowDelegates = [];
    }

    public bool shown;
    public GameObject? obj;
    public Settings? settings;
    public bool disableIfHidden = true;
    public float animationTime = 0.2f;
    public EaseType tweenTypeShow = EaseType.BackOut;
    public EaseType tweenTypeHide = EaseType.BackIn;
    public float timeScale = 0.003f;
    public TimeManager.TimeRequest? timeRequest;
    public int nextStep;
    public DismissType dismissType;
    public UISprite? box;
    public UILabel? messageLabel, dismissLabel;
    public GameObject? buttons;
    public float maxAlpha = 0.9f;
    public bool animating;
    public float autoDismissTimer, preventDismissTimer;

    float mAlpha = 1f, mDistanceFade = 1f;
    // The running scale animation: from, to, elapsed, delay; NaN when none runs.
    float scaleFrom, scaleTo, scaleElapsed = float.NaN, scaleDelay;
    bool hideAtEnd;
    UIBoxCollider? boxCollider;

    public override void Awake()
    {
        obj ??= gameObject;
        if (box.Alive()) boxCollider = box!.GetComponent<UIBoxCollider>();
    }

    /// <summary>Put away in the middle of a scale animation (every scene load puts all popups away), the popup never
    /// reaches the animation's end: it is reset here instead.</summary>
    public override void OnDisable()
    {
        if (!animating) return;
        Reset();
        shown = false;
    }

    public string message
    {
        set
        {
            if (settings != null) settings.message = value;
            if (messageLabel.Alive()) messageLabel!.text = Localization.Exists(value) ? Localization.Get(value) ?? value : value;
        }
    }

    public string dismissText
    {
        set
        {
            if (settings != null) settings.dismissText = value;
            if (!dismissLabel.Alive()) return;
            dismissLabel!.text = Localization.Exists(value) ? Localization.Get(value) ?? value : value;
            dismissLabel.gameObject.SetActive(dismissLabel.text.Length > 0);
        }
    }

    public float alpha
    {
        get => mAlpha;
        set
        {
            mAlpha = value;
            float a = mAlpha * mDistanceFade * maxAlpha;
            if (box.Alive()) box!.alpha = a;
            if (messageLabel.Alive()) messageLabel!.alpha = mAlpha * mDistanceFade;
            if (dismissLabel.Alive()) dismissLabel!.alpha = mAlpha * mDistanceFade;
            if (disableIfHidden && mDistanceFade <= 0f && obj.Alive()) obj!.SetActive(false);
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
        message = settings.message;
        dismissText = settings.dismissText;
        var gui = GUIManager.Instance;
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
        foreach (var d in settings.onShowDelegates) d?.Execute();
        animating = true;
        transform.localScale = Vector3.Zero;
        StartScale(0f, 1f, settings.showDelay, false);
        PlaceOnScreen();
    }

    /// <summary>Hides the popup, with its scale-out or at once.</summary>
    public void Hide(bool animate)
    {
        if (animating || GameStateManager.currentGameState == GameState.Pause) return;
        if (settings != null && settings.interaction == InteractionType.Dismiss && preventDismissTimer > 0f) return;
        if (settings != null && settings.slowsTime && timeRequest != null)
        {
            timeRequest.Lerp(timeRequest.scale, 1f, 10f);
            timeRequest.obj = null;
        }
        bool dismiss = settings != null && settings.interaction == InteractionType.Dismiss;
        if (animate)
        {
            animating = true;
            StartScale(transform.localScale.X, 0f, 0f, true);
        }
        else
        {
            transform.localScale = Vector3.Zero;
            if (obj.Alive()) obj!.SetActive(false);
            Reset();
        }
        if (dismissType == DismissType.SendClick && Player.Instance.Alive()) Player.Instance.TouchDown();
        if (dismiss)
        {
            var audio = AudioManager.Instance;
            if (audio.Alive()) audio.PlaySound("UI Tap", 1f, null, 0f, 1f);
        }
    }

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

    public override void Update()
    {
        ScaleStep();
        if (settings == null) return;
        if (settings.interaction == InteractionType.Timer)
        {
            autoDismissTimer -= Time.fixedDeltaTime;
            if (autoDismissTimer <= 0f)
            {
                Hide(true);
                return;
            }
        }
        if (settings.interaction == InteractionType.Dismiss && preventDismissTimer > 0f) preventDismissTimer -= Time.unscaledDeltaTime;
    }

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
        nextStep = 0;
        mAlpha = 1f;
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

    /// <summary>Screen anchors: the popup sits inside the screen padding at the chosen point (bottom-left 0 round to
    /// bottom 7, centre 8), pushed by the offset.</summary>
    void PlaceOnScreen()
    {
        if (settings == null || settings.anchorType != AnchorType.AnchorToScreen) return;
        var half = GUIManager.ScreenSizeUI * 0.5f - new Vector2(30f, 30f);
        Vector2 p = settings.screenAnchorPosition switch
        {
            0 => new Vector2(-half.X, -half.Y),
            1 => new Vector2(-half.X, 0f),
            2 => new Vector2(-half.X, half.Y),
            3 => new Vector2(0f, half.Y),
            4 => new Vector2(half.X, half.Y),
            5 => new Vector2(half.X, 0f),
            6 => new Vector2(half.X, -half.Y),
            7 => new Vector2(0f, -half.Y),
            _ => Vector2.Zero,
        };
        transform.localPosition = new Vector3(p.X + settings.offset.X, p.Y + settings.offset.Y, 0f);
    }
}
