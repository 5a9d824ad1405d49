namespace Tevo.Interface;

/// <summary>An authored animation whose one value runs between 0 and 1.</summary>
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
    public string sound = "";
    public float soundDelay;

    public virtual void UpdateComponents(float value)
    {
        currentAnimationValue = value;
        previousAnimationValue = value;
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
