using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>An on/off control (a checkbox, or one option of a <see cref="group"/>). A click flips it; a change shows or hides
/// <see cref="activeSprite"/>, runs <see cref="onChange"/> with the new value and sends "OnValueChange"(bool) to its object.</summary>
public sealed class UIToggle : Component
{
    public static readonly List<UIToggle> list = new();
    public static UIToggle? current;

    /// <summary>Toggles of the same non-zero group are exclusive.</summary>
    public int group;
    public UIWidget? activeSprite;
    public bool startsActive;
    public bool optionCanBeNone;
    public bool instantTween;
    public List<EventDelegate> onChange = new();

    bool isActive;
    bool begun;
    float spriteFrom, spriteTo = 1f, spriteT = 1f;

    public bool value
    {
        get => begun ? isActive : startsActive;
        set
        {
            if (!begun) { startsActive = value; return; }
            if (group == 0 || value || optionCanBeNone || !isActive) Set(value, true);
        }
    }

    public static UIToggle? GetActiveToggle(int group)
    {
        foreach (var t in list) if (t.group == group && t.isActive && t.isActiveAndEnabled) return t;
        return null;
    }

    public override void OnEnable() { if (!list.Contains(this)) list.Add(this); }
    public override void OnDisable() => list.Remove(this);

    public override void Start()
    {
        begun = true;
        isActive = !startsActive;
        bool instant = instantTween;
        instantTween = true;
        Set(startsActive, false);
        instantTween = instant;
    }

    public void OnClick()
    {
        if (!enabled || UIButtonColor.blocked) return;
        var box = gameObject.GetComponent<UIBoxCollider>();
        if (box != null && !box.enabled) return;
        value = !value;
    }

    /// <summary>Sets the state; with <paramref name="notify"/> the change callbacks and message run.</summary>
    public void Set(bool state, bool notify = true)
    {
        if (!begun) { startsActive = state; return; }
        if (isActive == state) return;
        if (group != 0 && state)
            foreach (var t in list.ToArray())
                if (t != this && t.group == group && t.isActive) t.Set(false, notify);
        isActive = state;
        if (activeSprite != null)
        {
            spriteTo = state ? 1f : 0f;
            if (instantTween) { activeSprite.alpha = spriteTo; spriteT = 1f; }
            else { spriteFrom = activeSprite.alpha; spriteT = 0f; }
        }
        if (!notify) return;
        var prev = current;
        current = this;
        try
        {
            EventDelegate.Execute(onChange, state);
            UICamera.Notify(gameObject, "OnValueChange", state);
        }
        finally { current = prev; }
    }

    public override void Update()
    {
        if (spriteT >= 1f || activeSprite == null) return;
        spriteT = Math.Clamp(spriteT + UIClock.deltaTime / 0.15f, 0f, 1f);
        activeSprite.alpha = spriteFrom + (spriteTo - spriteFrom) * spriteT;
    }
}
