/*
 * Finds and starts the animations kept on one object; the motion itself runs in each GuiAnimation,
 * whose tween belongs to its obj.
 */
namespace Tevo.Interface;

/// <summary>Named animations of one object that other screens play by name ("Show", "Hide", ...).</summary>
public sealed class GuiAnimateObject : Component
{
    public GuiAnimation[] guiAnimations = [];

    /// <summary>
    /// Only animations without an object get this one; an authored obj is kept.
    /// </summary>
    public override void Awake()
    {
        foreach (var a in guiAnimations)
            if (a != null && a.obj is null) a.obj = gameObject;
    }

    /// <summary>
    /// The first match wins; an unknown name gives null, which PlayAnimation ignores.
    /// </summary>
    public GuiAnimation? GetAnimation(string name)
    {
        foreach (var a in guiAnimations)
            if (a != null && a.name == name) return a;
        return null;
    }

    public void PlayAnimation(string name) => GetAnimation(name)?.Play();

    public void PlayFirstAnimation(bool reverse)
    {
        if (guiAnimations.Length == 0 || guiAnimations[0] == null) return;
        if (reverse) guiAnimations[0].PlayReverse();
        else guiAnimations[0].Play();
    }

    public void PlayInSequence() => GuiAnimationSequence.Chain(guiAnimations);

    /// <summary>
    /// Delays count too, so this is the length of PlayInSequence.
    /// </summary>
    public float duration
    {
        get
        {
            float d = 0f;
            foreach (var a in guiAnimations) d += a.animationDuration + a.delay;
            return d;
        }
    }
}
