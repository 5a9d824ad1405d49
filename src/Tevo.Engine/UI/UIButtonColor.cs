/*
 * Keeps a button's state and tints a widget to match. Pointer messages sent by UICamera end in
 * SetState, which records the state, picks its colour and passes it to ApplyColor. That either
 * writes the tint at once or sets up a fade for Update to carry out. Init captures the target and
 * its normal colour once, on first need, so it does not matter which method is called first.
 */
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Colours a target widget by the button state (normal, hover, pressed, disabled), fading over <see cref="duration"/>
/// on the interface clock.</summary>
public class UIButtonColor : Component
{
    public enum State { Normal, Hover, Pressed, Disabled }

    /// <summary>While this answers true buttons neither act nor change state (a screen transition is running).</summary>
    public static Func<bool>? inputBlocked;

    public GameObject? tweenTarget;
    public Color hover = new(225, 225, 225, 255);
    public Color pressed = new(183, 183, 183, 255);
    public Color disabledColor = new(128, 128, 128, 255);
    public float duration = 0.2f;

    protected State mState = State.Normal;
    protected Color mDefaultColor = Color.White;
    protected bool mInitDone;
    protected UIWidget? mWidget;
    Color fromColor, toColor;
    float fadeTime = 1f;
    bool fading;

    /// <summary>
    /// The delegate is asked again on each read; with none installed, nothing is blocked.
    /// </summary>
    public static bool blocked => inputBlocked != null && inputBlocked();

    public State state
    {
        get => mState;
        set => SetState(value, false);
    }

    /// <summary>The colour of the normal state (the target's colour when the button started).</summary>
    public Color defaultColor
    {
        get { Init(); return mDefaultColor; }
        set
        {
            Init();
            mDefaultColor = value;
            // In another state the new colour waits until SetState next returns to Normal.
            if (mState == State.Normal) ApplyColor(value, true);
        }
    }

    public virtual bool isEnabled
    {
        get => enabled;
        set => enabled = value;
    }

    public override void Awake() => Init();

    protected void Init()
    {
        if (mInitDone) return;
        mInitDone = true;
        tweenTarget ??= gameObject;
        mWidget = tweenTarget.GetComponent<UIWidget>();
        if (mWidget != null) mDefaultColor = mWidget.color;
    }

    /// <summary>
    /// Takes the target's present colour as the normal one without repainting; it is used from the
    /// next change to Normal.
    /// </summary>
    public void ResetDefaultColor()
    {
        Init();
        if (mWidget != null) mDefaultColor = mWidget.color;
    }

    public override void OnEnable()
    {
        Init();
        // Disabled outlasts switching the component off and on; any other state starts again at
        // Normal, so no stale highlight returns.
        if (mState != State.Disabled) SetState(State.Normal, true);
    }

    public override void OnDisable()
    {
        // Instant, so the tint is written here and not left to later Update calls.
        if (mInitDone && mState != State.Disabled) SetState(State.Normal, true);
    }

    public virtual void OnHover(bool isOver)
    {
        if (!isEnabled || blocked) return;
        // A held button keeps its pressed look when the pointer slides off; OnPress(false) then
        // settles on Hover or Normal.
        if (mState == State.Pressed) return;
        SetState(isOver ? State.Hover : State.Normal, false);
    }

    public virtual void OnPress(bool isPressed)
    {
        if (!isEnabled || blocked) return;
        // After a release, Hover needs the pointer still on this object; a lifted finger leaves
        // nothing hovering, so touch goes to Normal.
        if (isPressed) SetState(State.Pressed, false);
        else SetState(UICamera.hoveredObject == gameObject && UICamera.currentScheme != UICamera.ControlScheme.Touch ? State.Hover : State.Normal, false);
    }

    public virtual void OnDragOver(GameObject? dragged)
    {
        if (isEnabled && !blocked && mState != State.Pressed) SetState(State.Hover, false);
    }

    public virtual void OnDragOut(GameObject? dragged)
    {
        if (isEnabled && !blocked && mState != State.Pressed) SetState(State.Normal, false);
    }

    public virtual void SetState(State newState, bool instant)
    {
        Init();
        // A refused change is lost, not queued: mState keeps its old value. Instant changes pass
        // even while blocked.
        if (!instant && blocked) return;
        mState = newState;
        var c = newState switch
        {
            State.Hover => hover,
            State.Pressed => pressed,
            State.Disabled => disabledColor,
            _ => mDefaultColor,
        };
        ApplyColor(c, instant);
    }

    // States tint only: a button faded in or out by its screen keeps that alpha while hovered or pressed.
    void ApplyColor(Color c, bool instant)
    {
        if (mWidget == null) return;
        if (instant || duration <= 0f)
        {
            mWidget.tint = c;
            fading = false;
            return;
        }
        // Starting from the tint now on show lets a change in the middle of a fade carry on
        // without a jump.
        fromColor = mWidget.tint;
        toColor = c;
        fadeTime = 0f;
        fading = true;
    }

    public override void Update()
    {
        if (!fading || mWidget == null) return;
        fadeTime += UIClock.deltaTime;
        // With duration 0.2 and 0.05 elapsed, t is 0.25. The clamp stops a long frame from
        // overshooting and lets t reach exactly 1, which ends the fade.
        float t = Math.Clamp(fadeTime / duration, 0f, 1f);
        mWidget.tint = Color.Lerp(fromColor, toColor, t);
        if (t >= 1f) fading = false;
    }
}
