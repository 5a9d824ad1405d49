using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Goals;
using Tevo.Interface;

namespace Tevo.Dev;

/// <summary>Developer scenes of the level screen: a run at level 4 that ends with two goals done, or with the third
/// goal done so that the level rises and its rider is announced.</summary>
public static class LevelUpScenes
{
    public const string TwoGoals = "level-up";
    public const string NewCharacter = "level-up-character";

    public static void Register()
    {
        SceneManager.Register(TwoGoals, s => Build(s, false));
        SceneManager.Register(NewCharacter, s => Build(s, true));
    }

    static void Build(Scene scene, bool levelRises)
    {
        GameScenes.BuildMainScene(scene);
        new GameObject("Level Up Scene Driver").AddComponent<LevelUpSceneDriver>().levelRises = levelRises;
    }
}
