using Tevo.Core;
using Tevo.Engine.Tweening;

namespace Tevo.Dev;

/// <summary>Steps the developer scenes share.</summary>
public static class DeveloperSceneSteps
{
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
