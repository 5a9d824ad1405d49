using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Goals;

namespace Tevo.Dev;

/// <summary>Walks the scene on real time: past the intro to the title, into a run, and to the level screen.</summary>
public sealed class LevelUpSceneDriver : Component
{
    public bool levelRises;
    int step;
    double start = -1;

    public override void Update()
    {
        if (start < 0) start = Time.unscaledTimeAsDouble;
        double t = Time.unscaledTimeAsDouble - start;
        var states = GameStateManager.Instance;
        var goals = GoalManager.Instance;
        if (!states.Alive() || !goals.Alive()) return;
        switch (step)
        {
            case 0 when t > 0.0:
                DeveloperSceneSteps.SkipIntroToTitle(states!);
                step = 1;
                break;
            case 1 when t >= 0.3:
                states.ChangeGameState(GameState.Gameplay, 0f);
                step = 2;
                break;
            case 2 when t >= 0.6:
                goals.currentLevel = 3;
                var level = goals.currentGoalLevel;
                if (level != null && level.goals.Length >= 3)
                {
                    foreach (var g in level.goals) g.complete = g.addedToLevel = false;
                    level.goals[0].complete = true;
                    level.goals[2].complete = true;
                    if (levelRises)
                    {
                        level.goals[0].addedToLevel = true;
                        level.goals[1].complete = level.goals[1].addedToLevel = true;
                    }
                }
                states.ChangeGameState(GameState.LevelUp, 0f);
                step = 99;
                break;
        }
    }
}
