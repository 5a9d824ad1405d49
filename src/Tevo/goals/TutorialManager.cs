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
}
