/*
 * Adds clicks and sprite swapping to the tinting of the base class. OnClick runs the onClick list,
 * with the static current naming the button while its callbacks run. SetState lets the base record
 * the state and tint, then picks the sprite for the same state.
 */
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>A clickable control: state colours (and sprites) on its target and the <see cref="onClick"/> callbacks.
/// Switching <see cref="isEnabled"/> off disables its hit area and shows the disabled state.</summary>
public class UIButton : UIButtonColor
{
    public static UIButton? current;

    public List<EventDelegate> onClick = new();
    public string? normalSprite, hoverSprite, pressedSprite, disabledSprite;

    UISprite? sprite;
    bool spriteLooked;

    public override bool isEnabled
    {
        get
        {
            if (!enabled) return false;
            var box = gameObject.GetComponent<UIBoxCollider>();
            return box == null || box.enabled;
        }
        set
        {
            var box = gameObject.GetComponent<UIBoxCollider>();
            // A hit box, when present, carries the enabled flag, so the component itself stays on
            // and its Update can still run the fade to the disabled colour.
            if (box != null) box.enabled = value;
            else enabled = value;
            SetState(value ? State.Normal : State.Disabled, false);
        }
    }

    public override void Awake()
    {
        base.Awake();
        LookSprite();
        if (sprite != null && string.IsNullOrEmpty(normalSprite)) normalSprite = sprite.spriteName;
    }

    void LookSprite()
    {
        // The search happens once even if it finds nothing, so a sprite or tweenTarget set later
        // is not noticed.
        if (spriteLooked) return;
        spriteLooked = true;
        sprite = (tweenTarget ?? gameObject).GetComponent<UISprite>();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        // The base has just reset the state to Normal, which is wrong for a button whose box is
        // off.
        if (!isEnabled) SetState(State.Disabled, true);
    }

    public virtual void OnClick()
    {
        // Since current is shared by all buttons, a click raised from inside another button's
        // callbacks is dropped.
        if (current != null || !isEnabled || blocked) return;
        current = this;
        try { EventDelegate.Execute(onClick); }
        finally { current = null; }
    }

    public override void SetState(State newState, bool instant)
    {
        base.SetState(newState, instant);
        // The base has refused the change under the same condition; going on would show a sprite
        // that does not match mState.
        if (!instant && blocked) return;
        LookSprite();
        if (sprite == null) return;
        var name = newState switch
        {
            State.Hover => hoverSprite,
            State.Pressed => pressedSprite,
            State.Disabled => disabledSprite,
            _ => normalSprite,
        };
        // A state without its own sprite shows the normal one; if that is missing too, the sprite
        // stays as it is.
        if (string.IsNullOrEmpty(name)) name = normalSprite;
        if (!string.IsNullOrEmpty(name)) sprite.spriteName = name;
    }
}
