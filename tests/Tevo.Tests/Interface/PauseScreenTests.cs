/*
 * Pauses and resumes a run in the shipped scene with mouse events alone. Click moves the pointer
 * onto an object, proves by raycast that the object is hit, then presses and releases over it. The
 * test clicks the pause button and then the resume button, and follows the game state and the time
 * scale after each.
 */
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>The run paused and resumed with the mouse alone, through the shipped screens.</summary>
public class PauseScreenTests
{
    static void Click(CoreWorld core, GameObject target)
    {
        var at = UICamera.first!.WorldToScreen(target.transform.position);
        // The point is worked out once, before the wait, so the target has to stand still from
        // here on.
        InputSystem.queue.PointerMove(at);
        core.StepSecondsUnscaled(0.5f);
        Assert.Same(target, UICamera.Raycast(at));
        InputSystem.queue.PointerDown(PointerButton.Left, at);
        core.Step(2);
        InputSystem.queue.PointerUp(PointerButton.Left, at);
        core.Step(2);
    }

    [Fact]
    public void The_pause_button_leads_to_a_screen_whose_resume_button_rides_on_after_the_countdown()
    {
        using var core = new CoreWorld();
        // As the desktop host reports one, before the interface picks its control scheme.
        InputSystem.mousePresent = true;
        GameStateManager.startedFromSplash = true;
        core.LoadMainScene();
        foreach (var s in new[] { GameState.Intro, GameState.TitleScreen, GameState.Gameplay }) CoreWorld.States.ChangeGameState(s, 0f);
        core.StepSecondsUnscaled(6f);
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        // Tells a run that is still starting apart from a pause button that does not work.
        Assert.False(CoreWorld.States.blockState, "the run is still starting");

        Click(core, GuiGameplay.Instance!.transform.Find("Pause Button")!.gameObject);
        core.StepSecondsUnscaled(1f);
        Assert.Equal(GameState.Pause, GameStateManager.currentGameState);
        Assert.Equal(0f, Time.timeScale);
        var resume = GameObject.Find("Menu Screen")!.transform.Find("Sidebar/Resume Button")!.gameObject;
        Assert.True(resume.activeInHierarchy);

        Click(core, resume);
        // Time is still scaled to zero when the click lands, so the waits count unscaled time.
        core.StepSecondsUnscaled(1f);
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        Assert.False(resume.activeInHierarchy);
        // The way back in is the usual countdown, then the world runs again.
        core.StepSecondsUnscaled(5f);
        Assert.Equal(1f, Time.timeScale);
    }
}
