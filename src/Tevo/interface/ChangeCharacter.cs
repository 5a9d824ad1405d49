using Tevo.Engine.UI;
using Tevo.Rider;

namespace Tevo.Interface;

/// <summary>A button that makes its rider the current one; enabled only while that rider is unlocked.</summary>
public sealed class ChangeCharacter : Component
{
    public Character.Type newCharacter;
    public UIButton? button;

    public override void OnEnable()
    {
        button ??= GetComponent<UIButton>();
        if (button.Alive()) button!.isEnabled = CharacterManager.IsCharacterUnlocked(newCharacter);
    }

    public void OnClick()
    {
        var characters = CharacterManager.Instance;
        if (characters.Alive()) characters.currentCharacter = newCharacter;
        var screen = GuiCharacterSelect.Instance;
        if (screen.Alive() && screen.gameObject.activeInHierarchy) screen.UpdateModules();
    }
}
