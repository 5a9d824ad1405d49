using Tevo.Core;
using Tevo.Goals;

namespace Tevo.Interface;

/// <summary>The developer's way past the tutorial: shown only in a developer's session and while the tutorial is
/// still to be finished. It ends the tutorial and leaves the run for the title, through the level screen when goals
/// moved.</summary>
public sealed class GuiSkipTutorialButton : Component
{
    public GameState requiredState = GameState.Pause;

    public override void Awake()
    {
        if (!Application.isDebugBuild) gameObject.SetActive(false);
    }

    public override void OnEnable()
    {
        var stats = StatsManager.Instance;
        if (stats.Alive() && stats.statsProfile.tutorialComplete == 1) gameObject.SetActive(false);
    }

    public void OnClick()
    {
        if (GameStateManager.currentGameState != requiredState) return;
        var gui = GUIManager.Instance;
        if (gui.Alive() && gui.transitionsInProgress) return;
        var tutorial = TutorialManager.Instance;
        if (!tutorial.Alive() || !tutorial.tutorialActive || tutorial.tutorialComplete) return;
        tutorial.TutorialEnd();
        var states = GameStateManager.Instance;
        if (!states.Alive()) return;
        var goals = GoalManager.Instance;
        if (!(goals.Alive() && goals.updateRequired) || states.zenModeActive)
        {
            states.StartCoroutine(states.ResetToTitle(0.5f, GameState.TitleScreen, states.zenModeActive));
            return;
        }
        states.ChangeGameState(GameState.LevelUp);
        var level = GuiLevelUp.Instance;
        if (level.Alive()) level.resetOnNext = true;
    }
}
