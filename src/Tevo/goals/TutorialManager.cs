using Tevo.Core;
using Tevo.Rider;
using Tevo.World;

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

    /// <summary>The tutorial runs in this scene.</summary>
    public static bool IsActive()
    {
        var tutorial = Instance;
        return tutorial.Alive() && tutorial.tutorialActive;
    }

    /// <summary>Whether the tutorial is done; null when there is no tutorial manager.</summary>
    public static bool? IsComplete()
    {
        var tutorial = Instance;
        return tutorial.Alive() ? tutorial.tutorialComplete : null;
    }

    /// <summary>A run from the title starts on the starting hills, or in the tutorial until it is complete.</summary>
    public static void OnRunStarting(GameStateManager states, GameState state, GameState from)
    {
        if (state != GameState.Gameplay || from != GameState.TitleScreen) return;
        var tutorial = Instance;
        bool tutorialComplete = !tutorial.Alive() || tutorial.tutorialComplete;
        var terrain = TerrainManager.Instance;
        if (tutorialComplete)
        {
            if (terrain.Alive()) terrain.InsertKeypoints(terrain.startingHills, false);
        }
        else if (tutorial.Alive())
        {
            tutorial.TutorialStart();
        }
    }

    /// <summary>Once the rider knows whether it has the wingsuit, a run past the tutorial teaches it.</summary>
    public static void OnRiderReady(GameStateManager states, GameState state, GameState from)
    {
        if (state != GameState.Gameplay || from != GameState.TitleScreen) return;
        var tutorial = Instance;
        var player = Player.Instance;
        if (tutorial.Alive() && !tutorial.tutorialActive && !tutorial.wingsuitTutorialComplete && player.Alive() && player.wingsuitAvailable)
            tutorial.wingsuitTutorialActive = true;
    }
}
