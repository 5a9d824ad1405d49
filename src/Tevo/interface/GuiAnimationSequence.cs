namespace Tevo.Interface;

/// <summary>Animations played one after another, or scrubbed together to any point.</summary>
public sealed class GuiAnimationSequence
{
    public string name = "";
    public float currentAnimationValue;
    public float previousAnimationValue;
    public GuiAnimation[] animations = [];

    /// <summary>Chains the animations in order and plays the first.</summary>
    public void PlaySequence() => Chain(animations);

    internal static void Chain(GuiAnimation[] list)
    {
        if (list.Length == 0) return;
        for (int i = 0; i < list.Length - 1; i++) list[i].nextInChain = list[i + 1];
        list[0].Play();
    }

    public float duration
    {
        get
        {
            float d = 0f;
            foreach (var a in animations) d += a.animationDuration + a.delay;
            return d;
        }
    }

    /// <summary>Puts every animation where it stands at this point of the whole sequence; plays no sound and lists
    /// nothing.</summary>
    public void UpdateComponents(float value)
    {
        currentAnimationValue = value;
        previousAnimationValue = value;
        float t = duration * value;
        foreach (var a in animations)
        {
            t -= a.delay;
            float v = a.animationDuration > 0f ? t / a.animationDuration : (t >= 0f ? 1f : 0f);
            a.UpdateComponents(Math.Clamp(v, 0f, 1f));
            t -= a.animationDuration;
        }
    }

    public void UpdateIfChanged()
    {
        if (currentAnimationValue != previousAnimationValue) UpdateComponents(currentAnimationValue);
    }
}
