/*
 * Drives the rider select screen in the loaded main scene. Open starts the world, sets the level
 * that decides which riders are unlocked and walks the game states up to the screen; Card then
 * finds a rider's card by its type. One test reads the look of a card, the other sends pointer
 * events through the input queue and follows the scrolling and the choice. The caller owns the
 * world that Open returns and has to dispose it.
 */
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Rider;
using Tevo.Tests.Core;
using EngineScreen = Tevo.Engine.Loop.Screen;

namespace Tevo.Tests.Interface;

/// <summary>The rider select screen through the shipped layout: the cards' locked and unlocked looks, and a click on
/// a card at the edge of the view.</summary>
public class CharacterSelectTests
{
    /// <summary>
    /// The level is set before the screen is entered, so the cards open with it. The states are
    /// passed in order, and a second and a half of unscaled time lets the opening settle before the
    /// state is checked.
    /// </summary>
    static CoreWorld Open(int level)
    {
        var core = new CoreWorld();
        InputSystem.mousePresent = true;
        EngineScreen.width = 1280;
        EngineScreen.height = 720;
        GameStateManager.startedFromSplash = true;
        core.LoadMainScene();
        GoalManager.Instance!.currentLevel = level;
        foreach (var s in new[] { GameState.Intro, GameState.TitleScreen, GameState.CharacterSelect }) CoreWorld.States.ChangeGameState(s, 0f);
        core.StepSecondsUnscaled(1.5f);
        Assert.Equal(GameState.CharacterSelect, GameStateManager.currentGameState);
        return core;
    }

    static CharacterSelectModule Card(Character.Type type) => GuiCharacterSelect.Instance!.modules.First(m => m!.character == type)!;

    /// <summary>
    /// Level index 3 is enough for Selka but not for Oskel, and index 1 is too low for Selka. The
    /// price text is five spaces and then the digits without a thousands separator.
    /// </summary>
    [Theory]
    // (level index, rider, locked, price shown)
    [InlineData(3, Character.Type.Oskel, true, "     12000")]
    [InlineData(1, Character.Type.Selka, true, "     6000")]
    [InlineData(3, Character.Type.Selka, false, null)]
    [InlineData(0, Character.Type.Tevo, false, null)]
    public void A_card_shows_what_unlocks_its_rider_until_then(int level, Character.Type rider, bool locked, string? price)
    {
        using var core = Open(level);
        var card = Card(rider);
        Assert.Equal(locked, card.unlockAtLabel!.gameObject.activeSelf);
        Assert.Equal(locked, card.priceButton!.activeSelf);
        Assert.Equal(!locked, card.selectButton!.isEnabled);
        Assert.Equal(rider.ToString(), card.nameLabel!.text);
        if (locked)
        {
            // The rider's enum value serves as the index into the characters, so the two orders
            // have to agree.
            int unlock = CharacterManager.Instance!.characters[(int)rider].characterStats.unlockLevel;
            Assert.Equal($"Unlocks at level {unlock}", card.unlockAtLabel.text);
            Assert.Equal(price, card.coinLabel!.text);
            Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.7f), card.characterSprite!.color);
            Assert.False(card.boxOutline!.activeSelf);
        }
        else
        {
            Assert.Equal(Color.White, card.characterSprite!.color);
            // An unlocked card has an outline just when its rider is the current one; a locked
            // card has none.
            Assert.Equal(rider == CharacterManager.Instance!.currentCharacter, card.boxOutline!.activeSelf);
        }
        Assert.Equal(rider + "Portrait", card.characterSprite.spriteName);
    }

    [Fact]
    public void A_click_on_an_edge_card_brings_it_to_the_middle_and_a_second_picks_it()
    {
        // At level index 5 Oskel can be picked, which the second click relies on; at index 3 he is
        // still locked.
        using var core = Open(5);
        var screen = GuiCharacterSelect.Instance!;
        // The current rider's card was brought to the middle after the opening frame.
        Assert.Equal(0f, screen.transform.InverseTransformPoint(Card(Character.Type.Tevo).transform.position).X, 1f);
        var edge = Card(Character.Type.Oskel);
        Assert.True(edge.IsOnlyPartiallyVisibleInScroller());
        var select = edge.selectButton!.gameObject;

        // Moves, presses and releases as separate steps with two frames after the move and the
        // press, so each is handled before the next arrives. The wait after the release leaves
        // time for the scroll or the change of state.
        void Click()
        {
            // Its left end, the part of the button that shows inside the view.
            select.GetComponent<UIWidget>()!.GetWorldRect(out var min, out var max);
            // A tenth of the way in from the left at mid height: a button from 100 to 300 is
            // clicked at 120.
            var at = UICamera.first!.WorldToScreen(new Vector3(min.X + (max.X - min.X) * 0.1f, (min.Y + max.Y) * 0.5f, 0f));
            InputSystem.queue.PointerMove(at);
            core.Step(2);
            // Fails here if something else lies under the pointer, rather than later with a
            // puzzling result.
            Assert.Same(select, UICamera.Raycast(at));
            InputSystem.queue.PointerDown(PointerButton.Left, at);
            core.Step(2);
            InputSystem.queue.PointerUp(PointerButton.Left, at);
            core.StepSecondsUnscaled(1.5f);
        }

        Click();
        Assert.Equal(GameState.CharacterSelect, GameStateManager.currentGameState);
        Assert.Equal(Character.Type.Tevo, CharacterManager.Instance!.currentCharacter);
        Assert.Equal(0f, screen.transform.InverseTransformPoint(edge.transform.position).X, 2f);
        Assert.False(edge.IsOnlyPartiallyVisibleInScroller());
        // Centred, it has grown to its full size while the card it left has shrunk.
        Assert.Equal(1f, edge.transform.localScale.X, 0.01f);
        Assert.True(Card(Character.Type.Tevo).transform.localScale.X < 0.95f);

        Click();
        Assert.Equal(Character.Type.Oskel, CharacterManager.Instance!.currentCharacter);
        // The choice must reach the profile as well as the manager; Oskel is stored as 2.
        Assert.Equal(2, StatsManager.Instance!.statsProfile.savedCharacter);
        Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
    }
}
