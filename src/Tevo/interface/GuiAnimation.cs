using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>An authored animation whose one value runs from 0 to 1 (or back) after a delay, on the interface clock,
/// so it keeps moving while play is paused. Its components map the value onto many widgets at once.</summary>
public class GuiAnimation
{
    public string name = "";
    public float currentAnimationValue;
    public float previousAnimationValue;
    /// <summary>The object that owns the tween and enters the transition registry.</summary>
    public GameObject? obj;
    public float animationDuration;
    public float delay;
    /// <summary>While playing, the object is listed as a running transition, which turns interface input off.</summary>
    public bool preventsGameStateChange;
    public GuiAnimationComponent[] animationComponents = [];
    /// <summary>Played when this one ends (set by sequences).</summary>
    public GuiAnimation? nextInChain;
    /// <summary>Run when a play starts.</summary>
    public List<EventDelegate> eventDelegates = new();
    /// <summary>Played when a forward play starts.</summary>
    public string sound = "";
    public float soundDelay;

    // The listings a chain has made so far; handed down the chain so that whichever animation ends it removes them all.
    [NonSerializedData] List<GameObject>? chainListings;
    [NonSerializedData] Action<float>? step;
    [NonSerializedData] Action? forwardDone, reverseDone;

    public virtual void UpdateComponents(float value)
    {
        currentAnimationValue = value;
        previousAnimationValue = value;
        var components = animationComponents;
        for (int i = 0; i < components.Length; i++) components[i]?.UpdateComponent(value);
    }

    public void UpdateIfChanged()
    {
        if (currentAnimationValue != previousAnimationValue) UpdateComponents(currentAnimationValue);
    }

    public void Play() => Start(forward: true, null);

    public void PlayReverse() => Start(forward: false, null);

    void Start(bool forward, List<GameObject>? inherited)
    {
        EventDelegate.Execute(eventDelegates);
        if (forward && !string.IsNullOrEmpty(sound))
        {
            var audio = AudioManager.Instance;
            if (audio.Alive()) audio.PlaySound(sound, 1f, null, soundDelay + delay, 1f);
        }
        chainListings = inherited;
        RegisterAnimation(true);
        if (preventsGameStateChange && obj.Alive())
        {
            chainListings ??= new List<GameObject>(2);
            if (!chainListings.Contains(obj)) chainListings.Add(obj);
        }
        UpdateComponents(forward ? 0f : 1f);
        step ??= UpdateComponents;
        forwardDone ??= () => Finish(true);
        reverseDone ??= () => Finish(false);
        var owner = obj.Alive() ? obj : (EngineObject?)GUIManager.Instance;
        Tween.Value(owner, forward ? 0f : 1f, forward ? 1f : 0f, animationDuration)
            .SetDelay(delay)
            .SetClock(TweenClock.Manual)
            .OnUpdate(step)
            .OnComplete(forward ? forwardDone : reverseDone);
    }

    void Finish(bool forward)
    {
        var listings = chainListings;
        chainListings = null;
        if (nextInChain != null)
        {
            nextInChain.Start(forward, listings);
            return;
        }
        RegisterAnimation(false);
        // Every object the chain listed comes off, also when this last animation does not block input itself.
        if (listings == null) return;
        var gui = GUIManager.Instance;
        if (!gui.Alive()) return;
        foreach (var o in listings) gui.currentTransitions.Remove(o);
    }

    /// <summary>Lists or unlists the object as a running transition (only for animations that block input).</summary>
    public void RegisterAnimation(bool register)
    {
        if (!preventsGameStateChange || obj is null) return;
        var gui = GUIManager.Instance;
        if (!gui.Alive()) return;
        if (register)
        {
            if (!gui.currentTransitions.Contains(obj)) gui.currentTransitions.Add(obj);
        }
        else
        {
            gui.currentTransitions.Remove(obj);
        }
    }
}
