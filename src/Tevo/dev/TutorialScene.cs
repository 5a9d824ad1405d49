using Tevo.Core;
using Tevo.Goals;

namespace Tevo.Dev;

/// <summary>Developer scene of the tutorial: the main scene brought straight to the title and into the first run as
/// a fresh profile rides it, whatever the data folder's profile says.</summary>
public static class TutorialScene
{
    public const string SceneName = "tutorial";

    public static void Register() => SceneManager.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        GameScenes.BuildMainScene(scene);
        new GameObject("Tutorial Scene Driver").AddComponent<TutorialSceneDriver>();
    }
}

/// <summary>Past the intro to the title, then into the tutorial on real time.</summary>
public sealed class TutorialSceneDriver : Component
{
    double start = -1, t;
    GameStateManager? states;
    StepScript? script;

    public override void Update()
    {
        if (start < 0) start = Time.unscaledTimeAsDouble;
        t = Time.unscaledTimeAsDouble - start;
        states = GameStateManager.Instance;
        if (!states.Alive()) return;
        script ??= new StepScript(static () => Time.unscaledTimeAsDouble)
            .WaitUntil("the state machine has started", () => t > 0.0)
            .Step("past the intro to the title", () => DeveloperSceneSteps.SkipIntroToTitle(states!))
            .WaitUntil("0.3 s on the title", () => t >= 0.3)
            .Step("into the tutorial", IntoTheTutorial);
        DeveloperSceneSteps.Advance(script, this);
    }

    void IntoTheTutorial()
    {
        var tutorial = TutorialManager.Instance;
        if (tutorial.Alive()) tutorial.tutorialComplete = false;
        states!.ChangeGameState(GameState.Gameplay, 0f);
    }
}
