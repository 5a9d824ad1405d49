using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>A player at the keyboard: the arrows move the focus without turning the texts into the pad's, Enter
/// chooses what has the focus and means nothing in a run, and the menus are reached from the title with keys alone.</summary>
public class KeyboardMenuTests
{
    static ProfileWorld Title(TempFolder dir)
    {
        var world = new ProfileWorld(dir.path);
        InputSystem.mousePresent = true;
        world.store.SetInt("Save.StatProfile", 1);
        world.store.SetInt("Save.StatProfile.tutorialComplete", 1);
        GameStateManager.startedFromSplash = true;
        world.Start();
        foreach (var s in new[] { GameState.Intro, GameState.TitleScreen }) CoreWorld.States.ChangeGameState(s, 0f);
        world.core.StepSecondsUnscaled(1.5f);
        Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
        return world;
    }

    static void Key(ProfileWorld w, Key key, float after = 0.3f)
    {
        InputSystem.queue.Enqueue(InputEvent.KeyDown(key));
        w.Step();
        InputSystem.queue.Enqueue(InputEvent.KeyUp(key));
        w.core.StepSecondsUnscaled(after);
    }

    static string StartText => GuiTitleScreen.Instance!.startButton!.GetComponentInChildren<UILabel>()!.text;

    [Fact]
    public void The_arrows_move_the_focus_and_keep_the_keyboard_texts()
    {
        using var dir = new TempFolder();
        using var w = Title(dir);
        Assert.Equal("Click or press Space to ride", StartText);
        Key(w, Tevo.Engine.Input.Key.Down);
        Assert.Equal(UICamera.ControlScheme.Mouse, UICamera.currentScheme);
        Assert.NotNull(UICamera.hoveredObject);
        var focus = UICamera.hoveredObject;
        // The focus stays where the keys put it while the pointer rests.
        w.Step(10);
        Assert.Same(focus, UICamera.hoveredObject);
        Assert.Equal("Click or press Space to ride", StartText);
    }

    [Fact]
    public void With_keys_alone_the_menu_and_the_rider_select_open_and_close()
    {
        using var dir = new TempFolder();
        using var w = Title(dir);
        var title = GuiTitleScreen.Instance!;
        foreach (var (button, state) in new[] { (title.menuButton!, GameState.Menu), (title.characterSelectButton!, GameState.CharacterSelect) })
        {
            // The arrows go round the title's choices, from the start button down.
            for (int i = 0; i < 6 && UICamera.hoveredObject != button; i++) Key(w, Tevo.Engine.Input.Key.Down);
            Assert.Same(button, UICamera.hoveredObject);
            Key(w, Tevo.Engine.Input.Key.Enter, 1.5f);
            Assert.Equal(state, GameStateManager.currentGameState);
            Key(w, Tevo.Engine.Input.Key.Escape, 1.5f);
            Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
        }
    }

    [Fact]
    public void Enter_in_a_run_does_not_pause_it_but_Escape_does()
    {
        using var dir = new TempFolder();
        using var w = Title(dir);
        CoreWorld.States.ChangeGameState(GameState.Gameplay, 0f);
        w.core.StepSecondsUnscaled(4f);
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        Key(w, Tevo.Engine.Input.Key.Enter, 1f);
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        Key(w, Tevo.Engine.Input.Key.Escape, 1f);
        Assert.Equal(GameState.Pause, GameStateManager.currentGameState);
        // In the pause Enter presses the focused choice, Resume.
        Key(w, Tevo.Engine.Input.Key.Down);
        Assert.Equal("Resume Button", UICamera.hoveredObject?.name);
        Key(w, Tevo.Engine.Input.Key.Enter, 1f);
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
    }
}
