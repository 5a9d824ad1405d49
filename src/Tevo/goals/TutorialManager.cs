namespace Tevo.Goals;

/// <summary>Teaches the first run.</summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>The first-run tutorial runs.</summary>
    public bool tutorialActive;
}
