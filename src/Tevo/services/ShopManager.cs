/*
 * Sells the catalogue's products for the profile's coins and gives coins for a watched video. A
 * purchase goes from WaitForConfirmation, through CanAffordPurchase and a confirm dialog, to
 * FulfillPurchase, which raises the owned value, takes the coins, saves and redraws the shop page.
 * A video offer goes from WatchVideoForCoinsPrompt to StoragePermissionRequestCallback; from there
 * the ad callbacks take over, and a finished video starts AddCoinsFromVideoAd. disableUI,
 * offerRunning and offerResponse tie the offer's steps together, so a new way out of it must clear
 * them. The methods that return IEnumerator do nothing until they are run as coroutines.
 */
using System.Collections;
using Tevo.Core;
using Tevo.Engine.Services;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Localisation;

namespace Tevo.Services;

/// <summary>The coin shop: the catalogue, and the one place coins are spent on it: the affordability check, the
/// question, the fulfilment, the success message, the sound and the save. It also offers a rewarded video worth
/// <see cref="coinReward"/> coins. Coins are savings from many runs, so every change of them is saved at once.</summary>
public sealed class ShopManager : Singleton<ShopManager>
{
    public const string DataFile = "services/shop.json";
    /// <summary>
    /// Both the offer's text and the payout read this, so the sum promised is the sum added.
    /// </summary>
    public const int coinReward = 500;
    /// <summary>
    /// Played right after purchaseSound when a video pays out; a purchase plays purchaseSound
    /// alone.
    /// </summary>
    public const string SecondSound = "EndTally";

    public enum PromptContext
    {
        UserInitiated = 0,
        LowFundsGoal = 1,
        LowFundsProduct = 2,
    }

    /// <summary>The catalogue, in the order of the modules on the page; <see cref="ShopProduct.requiredProductInt"/> indexes it.</summary>
    public ShopProduct[] products = [];

    /// <summary>
    /// Localisation keys, not finished texts: a dialog looks them up through Text at the moment it
    /// is built. purchaseSound, at the end, is a sound id instead.
    /// </summary>
    public string upgrade_button = "upgrade_button";
    public string upgrade_complete = "upgrade_complete";
    public string purchase_button = "purchase_button";
    public string purchased = "purchased";
    public string consumable_count = "consumable_count";
    public string purchase_consumable = "purchase_consumable";
    public string purchase_single = "purchase_single";
    public string purchase_upgrade = "purchase_upgrade";
    public string purchase_confirm_title = "purchase_confirm_title";
    public string purchase_confirm_button = "purchase_confirm_button";
    public string purchase_decline_button = "purchase_decline_button";
    public string purchase_no_funds_title = "purchase_no_funds_title";
    public string purchase_no_funds_msg = "purchase_no_funds_msg";
    public string purchase_success_title = "purchase_success_title";
    public string purchase_consumable_success_msg = "purchase_consumable_success_msg";
    public string purchase_single_success_msg = "purchase_single_success_msg";
    public string upgrade_success = "upgrade_success";
    public string upgrade_success_msg = "upgrade_success_msg";
    public string upgrade_max_msg = "upgrade_max_msg";
    public string purchase_success_button = "purchase_success_button";
    public string purchaseSound = "Purchase";

    /// <summary>Set from the yes of a video offer until the video's success, failure or closing.</summary>
    public bool disableUI;
    /// <summary>
    /// The reason behind the last accepted video offer; a declined one leaves it unchanged.
    /// </summary>
    public PromptContext m_context;
    public int adResponse;

    // From the offer's first question to its end, so a second tap meanwhile starts nothing.
    bool offerRunning;
    // The offer's dialog is still up: a video closed without its reward takes it down.
    DialogBoxResponse? offerResponse;

    /// <summary>
    /// Null when the stats manager is not alive. FulfillPurchase and AddCoinsFromVideoAd look it up
    /// again rather than take it from a caller, since the object may have changed during a wait.
    /// </summary>
    static StatProfileNew? Profile
    {
        get
        {
            var stats = StatsManager.Instance;
            return stats.Alive() ? stats.statsProfile : null;
        }
    }

    /// <summary>
    /// A missing translation shows its key and a null key gives an empty string, so the
    /// string.Format calls always get a non-null format.
    /// </summary>
    static string Text(string key) => Localization.Get(key) ?? key ?? "";

    /// <summary>
    /// Groups digits by the game's culture: 12500 reads "12,500" in English.
    /// </summary>
    static string N0(int n) => n.ToString("n0", LocalisationManager.currentCulture);

    /// <summary>Coins at least the price: true. Otherwise the not-enough-coins dialog, which closes when answered.</summary>
    public bool CanAffordPurchase(ShopProduct? product)
    {
        if (product == null) return false;
        // An upgrade's price depends on the level owned, so it is brought up to date before it is
        // compared.
        product.RefreshPrice();
        var profile = Profile;
        // Without a profile the coins count as 0, and the test below then refuses even a price of
        // 0.
        int coins = profile?.coins ?? 0;
        if (profile != null && coins >= product.price) return true;
        ShowNoFunds(product.price, coins);
        return false;
    }

    void ShowNoFunds(int price, int coins) =>
        ShowNotice(Text(purchase_no_funds_title), string.Format(Text(purchase_no_funds_msg), N0(price), N0(coins)), Text("dialog_dismiss_ok"));

    /// <summary>A dialog with one button that goes once it is answered.</summary>
    static DialogBoxResponse? ShowNotice(string title, string message, string button)
    {
        var dialog = DialogBox.Instance;
        if (!dialog.Alive()) return null;
        var response = dialog.ShowDialog(DialogBox.Type.Dismiss, title, message, button, "Cancel", false);
        // The closing is handed over and this method returns without waiting, so FulfillPurchase
        // goes on to take the coins and save while the notice is still up.
        dialog.HideWhenAnswered(response);
        return response;
    }

    /// <summary>The question for a product, as the confirmation asks it.</summary>
    public string Question(ShopProduct product)
    {
        product.RefreshPrice();
        // The order of the arguments is fixed by the translated texts: name, next level and price
        // for an upgrade; name and price for a one-time good; quantity, noun and price for a
        // consumable. A text with a placeholder beyond these makes string.Format throw. An upgrade
        // owned at level 2 is asked about as level 3.
        return product.type switch
        {
            ShopProduct.Type.LevelUp => string.Format(Text(purchase_upgrade), Text(product.nameArticle), product.value + 1, N0(product.price)),
            ShopProduct.Type.NonConsumable => string.Format(Text(purchase_single), Text(product.nameArticle), N0(product.price)),
            _ => string.Format(Text(purchase_consumable), product.quantityToAdd, Text(product.quantityToAdd < 2 ? product.singular : product.plural), N0(product.price)),
        };
    }

    /// <summary>Asks, and on yes buys.</summary>
    public IEnumerator WaitForConfirmation(ShopProduct product)
    {
        if (product == null) yield break;
        string question = Question(product);
        // Checked before the question goes up, so a player short of coins sees the
        // not-enough-coins dialog and no question.
        if (!CanAffordPurchase(product)) yield break;
        var dialog = DialogBox.Instance;
        if (!dialog.Alive()) yield break;
        var response = dialog.ShowDialog(DialogBox.Type.Confirm, Text(purchase_confirm_title), question, Text(purchase_confirm_button), Text(purchase_decline_button), false);
        yield return response.WaitForResponse();
        if (response.dialogResponse) FulfillPurchase(product);
        else dialog.Hide(response);
    }

    /// <summary>Applies a confirmed purchase. The coins are looked at again, as a cloud copy may have replaced the profile
    /// while the question was up: short, and nothing changes but the not-enough-coins dialog.</summary>
    public void FulfillPurchase(ShopProduct? product)
    {
        if (product == null) return;
        var profile = Profile;
        if (profile == null) return;
        // Writing a profile field that does not exist does nothing, so without this test the coins
        // would go and no product would come.
        if (!product.sellable || !product.hasVariable)
        {
            Log.Error($"[ShopManager] {product.id} is not sold: its row failed the checks at load", this);
            return;
        }
        // This also keeps the new level below from passing the maximum. An upgrade with no "_Max"
        // field has a maximum of 0 and so counts as complete from level 0.
        if (product.complete)
        {
            Log.Warning($"[ShopManager] {product.id} is complete; nothing is bought", this);
            return;
        }
        // Must come before the owned value is raised. With priceLevels 100 and 250 and level 0
        // owned, the price becomes 100, the level 1, and 100 coins are taken; refreshing after the
        // switch would charge 250.
        product.RefreshPrice();
        if (profile.coins < product.price)
        {
            ShowNoFunds(product.price, profile.coins);
            return;
        }
        string title, message;
        switch (product.type)
        {
            case ShopProduct.Type.LevelUp:
            {
                int level = product.value + 1;
                product.value = level;
                int max = product.max;
                title = Text(upgrade_success);
                message = string.Format(Text(upgrade_success_msg), Text(product.nameArticle), N0(level), max);
                // With a maximum of 5, buying from level 4 adds this sentence; buying from level 3
                // does not.
                if (level >= max) message += " " + Text(upgrade_max_msg);
                break;
            }
            case ShopProduct.Type.NonConsumable:
                product.value = 1;
                title = Text(purchase_success_title);
                message = string.Format(Text(purchase_single_success_msg), Text(product.nameArticle));
                break;
            // Consumables add up: 4 owned and a pack of 3 give 7. The message states the new
            // total, not the pack, and the noun follows that total.
            default:
            {
                int count = product.value + product.quantityToAdd;
                product.value = count;
                title = Text(purchase_success_title);
                message = string.Format(Text(purchase_consumable_success_msg), N0(count), Text(count < 2 ? product.singular : product.plural));
                break;
            }
        }
        ShowNotice(title, message, Text(purchase_success_button));
        // Taken before the save below, so the new owned value and the lower balance are stored
        // together.
        profile.coins -= product.price;
        Log.Info($"[ShopManager] Bought {product.id} for {product.price}; {profile.coins} coins left", this);
        PlaySound(purchaseSound);
        var save = SaveManager.Instance;
        if (save.Alive() && save.autoSaveLoad) save.SaveProfile(true);
        // Redrawn last, when the owned value and the coins both hold their new amounts.
        RefreshPage();
    }

    static void PlaySound(string id)
    {
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio.PlaySound(id, 1f, null, 0f, 1f);
    }

    static void RefreshPage()
    {
        var page = GuiShop.Instance;
        if (page.Alive()) page.UpdateProductModules();
    }

    /// <summary>Saves a coin change at once, so a kill just after loses nothing.</summary>
    public static void SaveCoins()
    {
        var save = SaveManager.Instance;
        // With autoSaveLoad off nothing is written here, and the change lives only in the loaded
        // profile.
        if (save.Alive() && save.autoSaveLoad) save.SaveProfile(false);
    }

    /// <summary>The rewarded-video offer: the question, then the video; its callbacks finish the work.</summary>
    public IEnumerator WatchVideoForCoinsPrompt(PromptContext context, int goal, ShopProduct? product)
    {
        if (disableUI || offerRunning) yield break;
        var dialog = DialogBox.Instance;
        var profile = Profile;
        if (!dialog.Alive() || profile == null) yield break;
        string title, message;
        bool coinIcon = false;
        // Each guard checks what its text needs: a product, or a goal other than -1 with a live
        // GoalManager. A context whose guard fails, such as LowFundsProduct with a null product,
        // falls through to the default, which hides a shown dialog and ends the offer.
        switch (context)
        {
            case PromptContext.UserInitiated:
                title = Text("video_dialog_user_title");
                message = string.Format(Text("video_dialog_user_message"), N0(coinReward));
                break;
            case PromptContext.LowFundsProduct when product != null:
                title = Text(purchase_no_funds_title);
                message = string.Format(Text("video_dialog_lowfund_product"), N0(product.price), N0(profile.coins), N0(coinReward));
                break;
            case PromptContext.LowFundsGoal when goal != -1 && GoalManager.Instance.Alive():
                title = Text(purchase_no_funds_title);
                // The goal argument only tells whether there is a goal; the price is goalSkipPrice
                // whichever one it is.
                message = string.Format(Text("video_dialog_lowfund_goal"), N0(GoalManager.Instance!.goalSkipPrice), N0(profile.coins), N0(coinReward));
                coinIcon = true;
                break;
            default:
                Log.Error("No prompt context", this);
                if (dialog.IsShown) dialog.Hide(null);
                yield break;
        }
        // Set only once a text has been chosen, so the early exits above leave no flag behind to
        // block later offers.
        offerRunning = true;
        var response = dialog.ShowDialog(DialogBox.Type.RewardedAdPrompt, title, message, Text("video_dialog_confirm"), Text("dialog_dismiss_cancel"), coinIcon);
        yield return response.WaitForResponse();
        Log.Info($"[DialogBox] WatchVideoForCoinsPrompt() has received a dialogClicked={response.dialogClicked}, dialogResponse={response.dialogResponse}", this);
        if (response.dialogResponse)
        {
            // These three are set before the call, because with no video ready OnEarnCoinsAdFailed
            // runs inside it and clears them. Set afterwards, they would leave the interface
            // disabled.
            disableUI = true;
            m_context = context;
            offerResponse = response;
            StoragePermissionRequestCallback(true);
        }
        else
        {
            offerRunning = false;
            dialog.Hide(response);
        }
    }

    public void StoragePermissionRequestCallback(bool hasPermission)
    {
        var ads = RewardedVideos.service;
        if (!ads.IsRewardedAdReady)
        {
            OnEarnCoinsAdFailed();
            return;
        }
        // Removing first keeps one subscription when an earlier one is still attached, and does
        // nothing otherwise. It is attached before the video is shown, so that an early close is
        // not missed.
        ads.AdClosed -= OnEarnCoinsAdExited;
        ads.AdClosed += OnEarnCoinsAdExited;
        ads.ShowRewardedAd(OnEarnCoinsAdFinished, OnEarnCoinsAdFailed);
    }

    public void OnEarnCoinsAdFinished()
    {
        FerrowDebug.Log("OnEarnCoinsAdFinished");
        disableUI = false;
        offerRunning = false;
        // Cleared so that a close arriving after the reward finds no offer and leaves the success
        // dialog alone. If the close came first, it has already taken the offer down, and the
        // coins are still paid here.
        offerResponse = null;
        var dialog = DialogBox.Instance;
        if (dialog.Alive() && dialog.IsShown) dialog.Hide(null);
        Log.Info("[ShopManager] OnAdFinished - adding coins", this);
        StartCoroutine(AddCoinsFromVideoAd());
    }

    /// <summary>
    /// Reached when no video is ready and when the ad service reports a failure. The flags are
    /// released so the player can ask again, and the close handler is detached because this attempt
    /// is over.
    /// </summary>
    public void OnEarnCoinsAdFailed()
    {
        FerrowDebug.Log("OnEarnCoinsAdFailed");
        disableUI = false;
        offerRunning = false;
        offerResponse = null;
        ShowCantDisplayAdDialog();
        RewardedVideos.service.AdClosed -= OnEarnCoinsAdExited;
    }

    /// <summary>The video closed. Without its reward the offer would stay up with nothing behind it: it is taken down.</summary>
    public void OnEarnCoinsAdExited()
    {
        FerrowDebug.Log("OnEarnCoinsAdExited");
        disableUI = false;
        offerRunning = false;
        RewardedVideos.service.AdClosed -= OnEarnCoinsAdExited;
        // Copied before it is cleared, as it tells two closes apart: still set means no reward
        // came and the dialog must go, null means the reward or failure callback has already dealt
        // with it.
        var offer = offerResponse;
        offerResponse = null;
        var dialog = DialogBox.Instance;
        if (offer != null && dialog.Alive() && dialog.IsShown) dialog.Hide(offer);
    }

    /// <summary>No video could be shown; nothing is given.</summary>
    public static DialogBoxResponse? ShowCantDisplayAdDialog()
    {
        Log.Info("[ShopManager] ShowCantDisplayAdDialog");
        return ShowNotice(Text("video_dialog_unavailable_title"), Text("video_dialog_unavailable_message"), Text("dialog_dismiss_ok"));
    }

    public IEnumerator AddCoinsFromVideoAd()
    {
        var profile = Profile;
        if (profile == null) yield break;
        profile.coins += coinReward;
        // Saved before the dialog waits for an answer, so the payout does not depend on it. From
        // 1200 coins the profile goes to 1700, and the message shows both the 500 and the 1,700.
        SaveCoins();
        // An offer can also start from a goal, away from the shop, where there is no page to
        // redraw.
        if (GameStateManager.currentGameState is GameState.Store or GameState.StoreEnd) RefreshPage();
        PlaySound(purchaseSound);
        PlaySound(SecondSound);
        var dialog = DialogBox.Instance;
        if (!dialog.Alive()) yield break;
        var response = dialog.ShowDialog(DialogBox.Type.Dismiss, Text("video_dialog_success_title"),
            string.Format(Text("video_dialog_success_message"), N0(coinReward), N0(profile.coins)), Text("dialog_dismiss_ok"), "Cancel", false);
        yield return response.WaitForResponse();
        dialog.Hide(response);
    }

    /// <summary>A developer listing of the catalogue and its prices.</summary>
    public string GetProductList()
    {
        var sb = new System.Text.StringBuilder("Products:\n\n");
        foreach (var p in products)
        {
            if (p.priceLevels.Length > 0)
            {
                sb.Append('\t').Append(Text(p.name)).Append(":\n");
                // Counted from 1 to name the level bought: Level 1 shows priceLevels[0], the price
                // paid at level 0.
                for (int n = 1; n <= p.priceLevels.Length; n++)
                    sb.Append(string.Format("\t\tLevel {0}\t\t\t\t{1}\n", n, p.priceLevels[n - 1].ToString("n0")));
            }
            else sb.Append(string.Format("\t{0}\t\t\t\t\t{1}\n", Text(p.name), p.price.ToString("n0")));
        }
        return sb.ToString();
    }

    public void DebugPrintProductList() => Log.Info(GetProductList(), this);

    public override void OnDestroy()
    {
        // While subscribed, the ad service's event refers to this object, and a late close would
        // call into a destroyed manager.
        RewardedVideos.service.AdClosed -= OnEarnCoinsAdExited;
        base.OnDestroy();
    }
}
