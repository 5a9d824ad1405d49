using Tevo.Core;
using Tevo.Engine.Tweening;

namespace Tevo.Dev;

/// <summary>Steps the developer scenes share.</summary>
public static class DeveloperSceneSteps
{
    /// <summary>Runs a driver's script for this frame; a step that fails is logged once, naming it.</summary>
    public static void Advance(StepScript script, Component driver)
    {
        bool failing = script.failure != null;
        script.Advance();
        if (!failing && script.failure != null) Log.Error($"[{driver.GetType().Name}] {script.failure}; the scene stops there", driver);
    }

    /// <summary>Into a run past the tutorial, as a player who has ridden it (for this session only).</summary>
    public static void IntoARun(GameStateManager states)
    {
        var tutorial = Tevo.Goals.TutorialManager.Instance;
        if (tutorial.Alive()) tutorial.tutorialComplete = true;
        states.ChangeGameState(GameState.Gameplay, 0f);
    }

    /// <summary>Straight past the intro flight onto the title: the camera where the flight ends, the states the
    /// flight would have passed through.</summary>
    public static void SkipIntroToTitle(GameStateManager states)
    {
        var cam = Tevo.Presentation.CameraScript.Instance;
        if (cam.Alive())
        {
            if (cam.trackingTrans.Alive())
            {
                Tween.Cancel(cam.trackingTrans);
                cam.trackingTrans.position = states.introCamEndPosition;
            }
            Tween.Cancel(cam.transform);
            cam.transform.rotation = Quaternion.Identity;
        }
        if (GameStateManager.currentGameState == GameState.None) states.ChangeGameState(GameState.Intro, 0f);
        if (GameStateManager.currentGameState != GameState.TitleScreen) states.ChangeGameState(GameState.TitleScreen, 0f);
    }
}
