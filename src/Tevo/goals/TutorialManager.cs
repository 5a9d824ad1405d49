namespace Tevo.Goals;

/// <summary>Teaches the first run.</summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>The first-run tutorial runs.</summary>
    public bool tutorialActive;
    /// <summary>The tutorial has been finished; pushed from the profile.</summary>
    public bool tutorialComplete;
    /// <summary>The wingsuit tips have been finished; pushed from the profile.</summary>
    public bool wingsuitTutorialComplete;
    /// <summary>The wingsuit tips run in this run.</summary>
    public bool wingsuitTutorialActive;

    /// <summary>Starts the first-run tutorial in place of the starting hills; the tutorial itself is not built yet.</summary>
    public void TutorialStart() { }

    /// <summary>The tutorial holds the jump back (a sitting rider may still jump off).</summary>
    public bool preventJump;
}
