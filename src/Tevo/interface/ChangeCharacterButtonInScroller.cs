using Tevo.Core;
using Tevo.Engine.UI;
using Tevo.Rider;

namespace Tevo.Interface;

/// <summary>A card's select button: a card that sticks out of the view is first brought to the middle; a second
/// press picks the rider and goes back to where the player came from.</summary>
public sealed class ChangeCharacterButtonInScroller : Component
{
    public Character.Type newCharacter;
    public UIButton? button;
    public CharacterSelectModule? characterSelectModule;

    public override void OnEnable()
    {
        button ??= GetComponent<UIButton>();
        if (button.Alive()) button!.isEnabled = CharacterManager.IsCharacterUnlocked(newCharacter);
        characterSelectModule = gameObject.GetComponentInParent<CharacterSelectModule>(true);
    }

    public void OnClick()
    {
        if (button.Alive() && !button!.isEnabled) return;
        if (characterSelectModule.Alive() && characterSelectModule!.IsOnlyPartiallyVisibleInScroller())
        {
            characterSelectModule.CenterInScroller();
            return;
        }
        var characters = CharacterManager.Instance;
        if (characters.Alive()) characters.currentCharacter = newCharacter;
        var screen = GuiCharacterSelect.Instance;
        if (screen.Alive() && screen.gameObject.activeInHierarchy) screen.UpdateModules();
        ChangeGameState.ApplyState(GameState.None, true, GameState.None);
    }
}
