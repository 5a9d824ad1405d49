/*
 * Fills a rider's card from the character field and the state of the character manager. OnEnable
 * hooks up the buy button and then runs UpdateModule, which can be called again at any time
 * because it sets the state for both the locked and the unlocked case. The scroll helpers depend
 * on the live character select screen and are shared by the buy and select buttons. ShowInfo uses
 * the texts the last UpdateModule stored.
 */
using Tevo.Core;
using Tevo.Engine.UI;
using Tevo.Goals;
using Tevo.Localisation;
using Tevo.Rider;
using Tevo.Services;

namespace Tevo.Interface;

/// <summary>One rider's card: portrait, name, an info button, and either a select button (the current rider
/// outlined) or, while locked, the level that unlocks it, its coin price and a buy button.</summary>
public sealed class CharacterSelectModule : Component
{
    public Character.Type character;
    public UISprite? characterSprite;
    public UILabel? nameLabel;
    public UIButton? infoButtonControl;
    public string infoTitle = "";
    public string infoMessage = "";
    public ChangeCharacterButtonInScroller? changeCharacterScript;
    public UIButton? selectButton;
    public GameObject? infoButton, boxOutline;
    public UILabel? unlockAtLabel;
    public UILabel? priceLabel, coinLabel;
    public GameObject? coinImage;
    public GameObject? priceButton;

    /// <summary>
    /// Kept so that enabling the card again reuses the same delegates instead of allocating new
    /// ones.
    /// </summary>
    Func<PurchaseCharacterButton, bool>? centreFirst;
    Action? refresh;

    public override void OnEnable()
    {
        // The buy button of a card sticking out of the view first brings it to the middle, and an unlock shows at once.
        var buy = priceButton.Alive() ? priceButton!.GetComponent<PurchaseCharacterButton>() : null;
        if (buy != null)
        {
            buy.characterName = character.ToString();
            buy.scrollIntoView = centreFirst ??= CentreFirst;
            buy.unlocked = refresh ??= UpdateModules;
        }
        UpdateModule();
    }

    /// <summary>
    /// Returns true only when it has started a scroll, false when the card already lies far enough
    /// inside.
    /// </summary>
    bool CentreFirst(PurchaseCharacterButton _)
    {
        if (!IsOnlyPartiallyVisibleInScroller()) return false;
        CenterInScroller();
        return true;
    }

    /// <summary>
    /// Goes through the screen, not this card alone, because a change of rider also affects the
    /// outlines of other cards.
    /// </summary>
    static void UpdateModules()
    {
        var screen = GuiCharacterSelect.Instance;
        if (screen.Alive()) screen.UpdateModules();
    }

    public void UpdateModule()
    {
        var s = Stats(character);
        // Takes the translation if the stats' name is a known key, else that name as it stands,
        // and without stats the enum's name.
        string name = s != null ? Localization.Has(s.name) ? Localization.Get(s.name) ?? s.name : s.name : character.ToString();
        // A sprite name the atlas lacks is not applied, so the portrait keeps its earlier picture.
        if (characterSprite.Alive() && s != null && characterSprite!.atlas != null && characterSprite.atlas.GetSprite(s.profileSpriteName) != null)
            characterSprite.spriteName = s.profileSpriteName;
        if (nameLabel.Alive()) nameLabel!.text = name;
        infoTitle = name;
        // Stored untranslated, unlike the title; ShowInfo looks it up when the dialog opens.
        infoMessage = s?.description ?? "";
        if (changeCharacterScript.Alive()) changeCharacterScript!.newCharacter = character;
        if (selectButton.Alive())
        {
            // Both states get the same faint black, so disabling the button doesn't change its
            // tint.
            selectButton!.disabledColor = new Color(0f, 0f, 0f, 0.2f);
            selectButton.defaultColor = new Color(0f, 0f, 0f, 0.2f);
        }
        // Undoes the dark tint of the locked branch; without this a card would stay dark after its
        // rider is unlocked.
        if (characterSprite.Alive()) characterSprite!.color = Color.White;
        if (infoButton.Alive()) infoButton!.SetActive(true);
        // Without a live goal manager no card is treated as locked.
        bool locked = GoalManager.Instance.Alive() && !CharacterManager.IsCharacterUnlocked(character);
        if (locked)
        {
            if (unlockAtLabel.Alive())
            {
                unlockAtLabel!.gameObject.SetActive(true);
                unlockAtLabel.text = Format(Localization.Get("character_unlock_level") ?? "{0}", s?.unlockLevel ?? 0);
            }
            if (priceLabel.Alive()) priceLabel!.gameObject.SetActive(false);
            if (coinLabel.Alive()) coinLabel!.text = string.Format("     {0}", Price(character));
            if (priceButton.Alive()) priceButton!.SetActive(true);
            if (characterSprite.Alive()) characterSprite!.color = new Color(0.2f, 0.2f, 0.2f, 0.7f);
            if (selectButton.Alive()) selectButton!.isEnabled = false;
            if (boxOutline.Alive()) boxOutline!.SetActive(false);
        }
        else
        {
            if (selectButton.Alive()) selectButton!.isEnabled = true;
            var characters = CharacterManager.Instance;
            if (boxOutline.Alive()) boxOutline!.SetActive(characters.Alive() && characters.currentCharacter == character);
            if (unlockAtLabel.Alive()) unlockAtLabel!.gameObject.SetActive(false);
            if (priceLabel.Alive()) priceLabel!.text = "";
            if (priceButton.Alive()) priceButton!.SetActive(false);
        }
    }

    /// <summary>
    /// A rider without an entry in the price table shows as 0.
    /// </summary>
    static int Price(Character.Type type) => CharacterUnlockCoinsLookup.TryGetPrice(type, out int price) ? price : 0;

    /// <summary>
    /// The enum's number is the index into the manager's array, so their orders must match. Null
    /// when there is no manager, the index is out of range or the slot is empty; callers handle
    /// that.
    /// </summary>
    static CharacterStats? Stats(Character.Type type)
    {
        var characters = CharacterManager.Instance;
        int i = (int)type;
        if (characters.Alive() && i >= 0 && i < characters.characters.Length && characters.characters[i].Alive()) return characters.characters[i].characterStats;
        return null;
    }

    /// <summary>
    /// The pattern comes from a translation, so a malformed one is shown raw instead of breaking
    /// the card: "Level {0}" with 5 gives "Level 5", while "Level {1}" throws and comes back
    /// unchanged.
    /// </summary>
    static string Format(string format, int value)
    {
        try { return string.Format(LocalisationManager.currentCulture, format, value); }
        catch (FormatException) { return format; }
    }

    /// <summary>A card sticking out of the view: its middle lies beyond 0.8 of the way from the view's centre to its edge.</summary>
    public bool IsOnlyPartiallyVisibleInScroller()
    {
        // Without a screen or scroll view the answer is false, so the buttons act at once.
        var screen = GuiCharacterSelect.Instance;
        if (!screen.Alive() || !screen.characterScrollView.Alive()) return false;
        var local = screen.transform.InverseTransformPoint(transform.position);
        float half = screen.characterScrollView!.panel.finalClipRegion.Z * 0.5f;
        // X is measured from the screen's own origin, and Z is the full width of the clip region.
        // With Z = 1000, half is 500 and the limit 400: a card at 400 still counts as inside, one
        // at -401 does not.
        return MathF.Abs(local.X) > 0.8f * half;
    }

    public void CenterInScroller()
    {
        var screen = GuiCharacterSelect.Instance;
        if (screen.Alive()) screen.ScrollToTransform(transform);
    }

    /// <summary>The info button: the rider's name and what sets them apart, in the dialog.</summary>
    public void ShowInfo()
    {
        var dialog = DialogBox.Instance;
        if (!dialog.Alive()) return;
        // A description that is no known key is shown as plain text.
        string message = Localization.Get(infoMessage) ?? infoMessage;
        var response = dialog.ShowDialog(DialogBox.Type.Dismiss, infoTitle, message, Localization.Get("dialog_dismiss_ok") ?? "OK", "", false);
        StartCoroutine(HideWhenAnswered(dialog, response));
    }

    /// <summary>
    /// Waits for the player's answer, then closes the dialog, which doesn't close by itself when
    /// answered. The dialog may be gone after the wait, hence the second check.
    /// </summary>
    static System.Collections.IEnumerator HideWhenAnswered(DialogBox dialog, DialogBoxResponse response)
    {
        yield return response.WaitForResponse();
        if (dialog.Alive()) dialog.Hide(response);
    }
}
