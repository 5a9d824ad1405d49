/*
 * Plays a fixed script of steps from Update: skip the intro, enter a run, then set goal flags and
 * switch to the level screen. The script is built once, on the first frame that finds both
 * managers alive, and its lambdas read the fields that Update refreshes before advancing it.
 */
using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Goals;

namespace Tevo.Dev;

/// <summary>Walks the scene on real time: past the intro to the title, into a run, and to the level screen.</summary>
public sealed class LevelUpSceneDriver : Component
{
    public bool levelRises;
    /// <summary>
    /// Negative until the first Update stamps the real time that t counts from, whether or not the
    /// managers are up yet.
    /// </summary>
    double start = -1, t;
    GameStateManager? states;
    GoalManager? goals;
    StepScript? script;

    public override void Update()
    {
        if (start < 0) start = Time.unscaledTimeAsDouble;
        t = Time.unscaledTimeAsDouble - start;
        states = GameStateManager.Instance;
        goals = GoalManager.Instance;
        if (!states.Alive() || !goals.Alive()) return;
        script ??= new StepScript(static () => Time.unscaledTimeAsDouble)
            .WaitUntil("the state machine has started", () => t > 0.0)
            .Step("past the intro to the title", () => DeveloperSceneSteps.SkipIntroToTitle(states!))
            .WaitUntil("0.3 s on the title", () => t >= 0.3)
            .Step("into a run", () => DeveloperSceneSteps.IntoARun(states!))
            .WaitUntil("0.6 s", () => t >= 0.6)
            .Step("to the level screen with goals done", ToLevelScreen);
        DeveloperSceneSteps.Advance(script, this);
    }

    void ToLevelScreen()
    {
        goals!.currentLevel = 3;
        var level = goals.currentGoalLevel;
        if (level != null && level.goals.Length >= 3)
        {
            foreach (var g in level.goals) g.complete = g.addedToLevel = false;
            level.goals[0].complete = true;
            level.goals[2].complete = true;
            // When the level rises, goals 0 to 2 are all complete and only goal 2 lacks
            // addedToLevel; otherwise goals 0 and 2 are complete and both lack it.
            if (levelRises)
            {
                level.goals[0].addedToLevel = true;
                level.goals[1].complete = level.goals[1].addedToLevel = true;
            }
        }
        states!.ChangeGameState(GameState.LevelUp, 0f);
    }
}
