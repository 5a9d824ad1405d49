using System.Collections;
using Tevo.Core;
using Tevo.Localisation;
using Tevo.Rider;
using Tevo.Services;

namespace Tevo.Interface;

/// <summary>The buy button of a rider's card: asks whether to unlock the rider for coins, and on yes takes the coins,
/// sets the rider's unlock flag and saves at once. Too few coins by then shows the not-enough-coins dialog.</summary>
public sealed class PurchaseCharacterButton : Component
{
    /// <summary>The rider's type name, which is also the text key of their name.</summary>
    public string characterName = "";

    /// <summary>The card asks to be scrolled into view first; true when it was, and the tap goes no further.</summary>
    public Func<PurchaseCharacterButton, bool>? scrollIntoView;
    /// <summary>The card refreshes after an unlock.</summary>
    public Action? unlocked;

    static string Text(string key) => Localization.Get(key) ?? key;

    public void OnClick()
    {
        if (scrollIntoView != null && scrollIntoView(this)) return;
        StartCoroutine(Purchase());
    }

    public IEnumerator Purchase()
    {
        if (!Enum.TryParse(characterName, false, out Character.Type type) || !CharacterUnlockCoinsLookup.TryGetPrice(type, out int price)) yield break;
        var dialog = DialogBox.Instance;
        var stats = StatsManager.Instance;
        var characters = CharacterManager.Instance;
        if (!dialog.Alive() || !stats.Alive() || !characters.Alive() || (int)type >= characters.characters.Length) yield break;
        var riderStats = characters.characters[(int)type].characterStats;
        string name = Localization.Has(characterName) ? Text(characterName) : characterName;
        var response = dialog.ShowDialog(DialogBox.Type.Confirm, string.Format(Text("character_unlock_dialog_title"), name),
            string.Format(Text(riderStats.sex == CharacterStats.Sex.Male ? "character_unlock_dialog_male_desc" : "character_unlock_dialog_female_desc"),
                name, price, riderStats.unlockLevel),
            Text("shop_purchase_confirm_button"), Text("dialog_dismiss_cancel"), false);
        yield return response.WaitForResponse();
        if (!response.dialogResponse)
        {
            dialog.Hide(response);
            yield break;
        }
        // The profile read now, not before the question: a cloud copy may have replaced it meanwhile.
        var profile = stats.statsProfile;
        string flag = CharacterManager.GetUnlockedByCoinsStatVarName(type);
        if (profile.coins >= price && profile.TryGetValue(flag, out int owned) && owned != 1)
        {
            profile.TrySetValue(flag, 1);
            profile.coins -= price;
            Log.Info($"[PurchaseCharacterButton] Unlocked {type} for {price}; {profile.coins} coins left", this);
            ShopManager.SaveCoins();
            ProcessSuccessfulPurchase(name);
        }
        else if (profile.coins < price)
        {
            var culture = LocalisationManager.currentCulture;
            var shop = ShopManager.Instance;
            var notice = dialog.ShowDialog(DialogBox.Type.Dismiss, Text(shop.Alive() ? shop.purchase_no_funds_title : "purchase_no_funds_title"),
                string.Format(Text(shop.Alive() ? shop.purchase_no_funds_msg : "purchase_no_funds_msg"), price.ToString("n0", culture), profile.coins.ToString("n0", culture)),
                Text("dialog_dismiss_ok"), "Cancel", false);
            dialog.HideWhenAnswered(notice);
        }
        else dialog.Hide(null);
    }

    public void ProcessSuccessfulPurchase(string name)
    {
        var dialog = DialogBox.Instance;
        if (dialog.Alive())
            dialog.HideWhenAnswered(dialog.ShowDialog(DialogBox.Type.Dismiss, Text("shop_purchase_success_title"),
                string.Format(Text("character_unlock_dialog_success_desc"), name), Text("shop_purchase_success_button"), "Cancel", false));
        unlocked?.Invoke();
    }
}
