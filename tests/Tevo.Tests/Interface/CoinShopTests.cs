/*
 * Follows purchases in the coin shop from the price data to the saved profile. Most tests open the
 * shop in a ShopWorld, find a module by its product id, call Purchase and answer the dialogs that
 * follow. With enough coins that is a question, then the payment, the sound, the save and the
 * refreshed page, and last a notice; with too few it is the notice alone. The remaining tests read
 * faulty product rows into a bare ShopManager, feed swipe positions to the page controller, or pay
 * to skip a goal.
 */
using Tevo.Core;
using Tevo.Engine.Data;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.Services;
using Tevo.Engine.UI;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Services;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

public class CoinShopTests
{
    /// <summary>
    /// Asked for anew at each use, because one test swaps the whole profile while a dialog is open.
    /// A reference kept from before would go on showing the old coins.
    /// </summary>
    static StatProfileNew Profile => ShopWorld.Profile;
    static DialogBox Dialog => ShopWorld.Dialog;

    /// <summary>
    /// A null question marks the cases that are short of coins. Exactly 300 coins buy a helmet and
    /// leave 0, while 1,499 are one short of the wingsuit.
    /// </summary>
    [Theory]
    [InlineData("helmets", 300, "Buy 1 helmet for 300 coins?", "You now carry 1 helmet.")]
    [InlineData("wingsuit", 1500, "Buy the wingsuit for 1,500 coins?", "You now own the wingsuit.")]
    [InlineData("magnetTimerLevel", 250, "Upgrade the coin magnet to level 1 for 250 coins?", "You upgraded the coin magnet to level 1 of 6.")]
    [InlineData("wingsuit", 1499, null, "This costs 1,500 coins and you have 1,499. Collect more on the slopes!")]
    [InlineData("helmets", 299, null, "This costs 300 coins and you have 299. Collect more on the slopes!")]
    public void Coins_equal_to_the_price_buy_it_and_are_saved_at_once_and_one_short_shows_the_no_funds_dialog(string id, int coins, string? question, string notice)
    {
        using var w = new ShopWorld(coins);
        w.OpenShop();
        var module = ShopWorld.Module(id);
        bool affordable = question != null;
        Assert.Equal(affordable ? GuiShopModule.State.Available : GuiShopModule.State.LowFunds, module.shown);
        Assert.Equal(affordable ? new Color(0f, 0f, 0f, 0.6f) : new Color(0f, 0f, 0f, 0.25f), module.button!.GetComponent<UIWidget>()!.color);
        Assert.Equal(affordable ? Color.Black : new Color(0f, 0f, 0f, 0.25f), module.button.hover);
        // The button stays enabled when coins are short and is merely drawn fainter, since
        // pressing it is what brings up the notice.
        Assert.True(module.button.isEnabled);
        int price = module.product!.price;
        // Five spaces come before the price, which is grouped by the current language's culture:
        // 1500 reads 1,500 in English.
        Assert.Equal("     " + price.ToString("n0", Tevo.Localisation.LocalisationManager.currentCulture), module.price[0].text);

        module.Purchase();
        w.UntilDialog();
        if (affordable)
        {
            Assert.Equal(DialogBox.Type.Confirm, Dialog.shownType);
            Assert.Equal(question, Dialog.message);
            w.Answer(true);
            Assert.Equal(0, Profile.coins);
            // Read from the stored values and not from the profile in memory, so this fails if the
            // purchase is not saved before the notice is answered.
            Assert.Equal(0, w.SavedInt("Save.StatProfile.coins"));
            // One fits all three kinds of product, as the count, the ownership and the level each
            // start from 0.
            Assert.Equal(1, w.SavedInt("Save.StatProfile." + id));
            Assert.Equal(1, w.sounds.Count("Purchase"));
        }
        // After a purchase this waits for the notice that follows the question; without one the
        // notice is already up.
        w.UntilDialog();
        Assert.Equal(DialogBox.Type.Dismiss, Dialog.shownType);
        Assert.Equal(notice, Dialog.message);
        w.Answer(true);
        Assert.False(Dialog.IsShown);
        Assert.Equal(affordable ? 0 : coins, Profile.coins);
        if (!affordable) Assert.Equal(0, w.sounds.Count("Purchase"));
    }

    [Fact]
    public void The_titles_workshop_button_opens_the_workshop_and_back_returns_to_the_title()
    {
        using var w = new ShopWorld(100);
        var title = GuiTitleScreen.Instance!;
        // The message goes straight to the button's handler, with no pointer event involved.
        title.workshopButton!.SendMessage("OnClick");
        w.Step(45);
        Assert.Equal(GameState.Store, GameStateManager.currentGameState);
        Assert.True(ShopWorld.Page.gameObject.activeInHierarchy);
        ShopWorld.Page.GetComponent<GUIShopMenuController>()!.OnBackButtonPressed();
        w.Step(45);
        Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
    }

    [Fact]
    public void A_consumable_of_one_is_asked_and_thanked_in_the_singular_until_two_and_each_purchase_plays_saves_then_refreshes()
    {
        // 600 coins pay for exactly two helmets at 300.
        using var w = new ShopWorld(600);
        w.OpenShop();
        var helmet = ShopWorld.Module("helmets");
        Assert.Equal("×0", helmet.ownLabel!.text);
        // Noting starts after the shop has opened, so the list holds the saves of the two
        // purchases and no earlier ones.
        w.NoteSaves();
        string[] thanks = ["You now carry 1 helmet.", "You now carry 2 helmets."];
        for (int i = 0; i < 2; i++)
        {
            helmet.Purchase();
            w.UntilDialog();
            Assert.Equal("Buy 1 helmet for 300 coins?", Dialog.message);
            w.Answer(true);
            w.UntilDialog();
            // The question names the one helmet being bought and stays singular, while the notice
            // counts those owned and turns plural at two.
            Assert.Equal(thanks[i], Dialog.message);
            w.Answer(true);
            Assert.Equal($"×{i + 1}", helmet.ownLabel.text);
        }
        // The coins already taken and the sound played when the save runs; the page refreshed after it.
        Assert.Equal(["coins 300, sound on, shown ×0", "coins 0, sound on, shown ×1"], w.saves);
        Assert.Equal(2, w.SavedInt("Save.StatProfile.helmets"));
    }

    [Fact]
    public void The_last_level_of_an_upgrade_says_so_and_leaves_the_module_complete_with_every_segment_lit()
    {
        // The callback sets stored values for the world to start from: the wingsuit is owned and
        // its upgrade stands at level 4 of 5, so the next purchase is the last.
        using var w = new ShopWorld(5000, p =>
        {
            p.SetInt("Save.StatProfile.wingsuit", 1);
            p.SetInt("Save.StatProfile.wingsuitLevel", 4);
        });
        w.OpenShop();
        var module = ShopWorld.Module("wingsuitLevel");
        Assert.True(module.gameObject.activeSelf);
        Assert.Equal("     2,500", module.price[0].text);
        module.Purchase();
        w.UntilDialog();
        Assert.Equal("Upgrade the wingsuit to level 5 for 2,500 coins?", Dialog.message);
        w.Answer(true);
        w.UntilDialog();
        Assert.Equal("You upgraded the wingsuit to level 5 of 5. That is as good as it gets.", Dialog.message);
        // The module is already complete while the notice is still open, so the refresh does not
        // wait for the answer.
        Assert.Equal(GuiShopModule.State.Complete, module.shown);
        Assert.False(module.button!.isEnabled);
        Assert.True(module.disabledButton!.activeSelf);
        Assert.True(module.labelComplete!.activeSelf);
        Assert.Equal("Maxed out", module.action[0].text);
        Assert.All(module.levelSegments, s => Assert.Equal(module.barActive, s.GetComponent<UIWidget>()!.color));
        w.Answer(true);
        // A tap on a complete module does nothing.
        module.Purchase();
        w.Step(30);
        Assert.False(Dialog.IsShown);
        Assert.Equal(2500, Profile.coins);
    }

    [Fact]
    public void Level_bars_have_a_segment_per_level_and_a_purchase_lights_the_first_and_shows_the_next_price()
    {
        using var w = new ShopWorld(10000, p => p.SetInt("Save.StatProfile.wingsuit", 1));
        w.OpenShop();
        // Both bars come out equally wide with gaps of 6: five segments of 36 set 42 apart span 4
        // × 42 + 36 = 204, and six of 29 set 35 apart span 5 × 35 + 29 = 204.
        foreach (var (id, count, apart, wide) in new[] { ("wingsuitLevel", 5, 42, 36), ("magnetTimerLevel", 6, 35, 29) })
        {
            var segments = ShopWorld.Module(id).levelSegments;
            Assert.Equal(count, segments.Length);
            for (int i = 0; i < count; i++)
            {
                var s = segments[i].GetComponent<UIWidget>()!;
                Assert.Equal(i * apart, s.transform.localPosition.X);
                Assert.Equal((wide, 10), (s.width, s.height));
                Assert.Equal(ShopWorld.Module(id).barInactive, s.color);
            }
        }
        var magnet = ShopWorld.Module("magnetTimerLevel");
        magnet.Purchase();
        // The first answer accepts the question and the second closes the notice.
        w.Answer(true);
        w.Answer(true);
        Assert.Equal(magnet.barActive, magnet.levelSegments[0].GetComponent<UIWidget>()!.color);
        Assert.Equal(magnet.barInactive, magnet.levelSegments[1].GetComponent<UIWidget>()!.color);
        // Price entries count from 0, so after reaching level 1 the label shows entry 1, the price
        // of level 2.
        Assert.Equal("     " + magnet.product!.priceLevels[1].ToString("n0"), magnet.price[0].text);

        // A bar of another length replaces the old one, and the old segments go.
        var old = magnet.levelSegments;
        magnet.CreateProgressBars(1, 5);
        w.Step();
        Assert.All(old, s => Assert.False(s.Alive()));
        // Five children, not eleven: the six old segments have left the parent as well as been
        // destroyed.
        Assert.Equal(5, magnet.levelSegmentParent!.childCount);
    }

    [Fact]
    public void A_cloud_copy_that_replaces_the_profile_during_the_question_is_checked_again_and_never_goes_below_zero()
    {
        using var w = new ShopWorld(300);
        w.OpenShop();
        ShopWorld.Module("helmets").Purchase();
        w.UntilDialog();
        // The question was asked with 300 coins, and the profile now holds 100. Taking the price
        // without a second look would leave -200, so the accepted purchase has to end in the
        // notice instead.
        ProfileWorld.Stats.statsProfile = new StatProfileNew { coins = 100, tutorialComplete = 1 };
        w.Answer(true);
        w.UntilDialog();
        Assert.Equal("This costs 300 coins and you have 100. Collect more on the slopes!", Dialog.message);
        Assert.Equal((100, 0), (Profile.coins, Profile.helmets));
        Assert.Equal(0, w.sounds.Count("Purchase"));
        w.Answer(true);
        Assert.False(Dialog.IsShown);
    }

    /// <summary>
    /// The third row needs the product at index 1, the horn, and has one price for each of its five
    /// levels.
    /// </summary>
    const string ThreeRows = """
        { "products": [
          { "id": "helmets", "type": "Consumable", "statVariableName": "helmets", "price": 300, "name": "shop_helmet_name", "singular": "shop_helmet_singular", "plural": "shop_helmet_plural" },
          { "id": "llamaHorn", "type": "NonConsumable", "statVariableName": "llamaHorn", "price": 1000, "name": "shop_llama_horn_name" },
          { "id": "llamaStampedeLevel", "type": "LevelUp", "statVariableName": "llamaStampedeLevel", "priceLevels": [1, 2, 3, 4, 5], "requiresProduct": true, "requiredProductInt": 1 }
        ] }
        """;

    /// <summary>
    /// Without the horn the third module is hidden, so the horn's module is the last one shown;
    /// with it, the third is.
    /// </summary>
    [Theory]
    [InlineData(0, "llamaHorn")]
    [InlineData(1, "llamaStampedeLevel")]
    public void The_last_shown_module_leads_down_to_the_back_button_and_a_module_whose_requirement_is_unowned_is_hidden(int horn, string last)
    {
        using var w = new ShopWorld(500, p => p.SetInt("Save.StatProfile.llamaHorn", horn), ("services/shop.json", ThreeRows));
        w.OpenShop();
        var page = ShopWorld.Page;
        Assert.Equal(horn == 1, ShopWorld.Module("llamaStampedeLevel").gameObject.activeSelf);
        foreach (var m in page.productModules)
        {
            var nav = m.button!.GetComponent<UIKeyNavigation>()!;
            // Only the first module leads up to the title and only the last one shown leads down
            // to the back button. The other links are null, including those of a hidden module.
            Assert.Equal(m.product!.id == "helmets" ? page.workshopTitleObject : null, nav.onUp);
            Assert.Equal(m.product.id == last ? page.backButtonObject : null, nav.onDown);
        }
        // A hidden module is still created, named by its row index and id, so the names do not
        // shift when a requirement is met.
        Assert.Equal(["0 helmets", "1 llamaHorn", "2 llamaStampedeLevel"], page.productModules.Select(m => m.gameObject.name));
    }

    /// <summary>
    /// Each row breaks one rule: an unknown profile field, a price count that differs from the
    /// level count, a missing maximum, a requirement outside the rows, and a price of 0 alone or
    /// within a list. Rows and price entries are counted from 0, so the 0 in the last case is entry
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "gold", "type": "Consumable", "statVariableName": "gold", "price": 10 }""", "product 0 ('gold'): \"statVariableName\" 'gold' is no field of the profile")]
    [InlineData("""{ "id": "suit", "type": "LevelUp", "statVariableName": "wingsuitLevel", "priceLevels": [1, 2, 3, 4] }""", "product 0 ('suit'): \"priceLevels\" has 4 prices for 5 levels")]
    [InlineData("""{ "id": "cash", "type": "LevelUp", "statVariableName": "coins", "priceLevels": [1] }""", "product 0 ('cash'): an upgrade needs the profile field 'coins_Max'")]
    [InlineData("""{ "id": "horn", "type": "NonConsumable", "statVariableName": "llamaHorn", "price": 5, "requiresProduct": true, "requiredProductInt": 7 }""", "product 0 ('horn'): \"requiredProductInt\" 7 is not another row of the 2")]
    [InlineData("""{ "id": "free", "type": "Consumable", "statVariableName": "helmets", "price": 0 }""", "product 0 ('free'): \"price\" 0 is below 1")]
    [InlineData("""{ "id": "cheap", "type": "LevelUp", "statVariableName": "hoverTimerLevel", "priceLevels": [5, 5, 0, 5, 5, 5] }""", "product 0 ('cheap'): \"priceLevels\" entry 2 is 0, below 1")]
    public void A_row_that_would_take_coins_and_give_nothing_is_refused_at_load_naming_the_row(string row, string fault)
    {
        using var world = new TestWorld();
        var shop = new GameObject("Shop").AddComponent<ShopManager>();
        // A valid second row shows that refusing one row leaves its neighbour for sale. With two
        // dollar signs the doubled braces insert the row and single braces remain plain JSON.
        string json = $$"""{ "products": [ {{row}}, { "id": "pickaxes", "type": "Consumable", "statVariableName": "pickaxes", "price": 300 } ] }""";
        ShopData.Read(shop, DataReader.Parse(json, "shop.json"), "shop.json");
        Assert.False(shop.products[0].sellable);
        Assert.True(shop.products[1].sellable);
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Text == $"[ShopManager] shop.json: {fault}; it is never sold");
    }

    [Fact]
    public void A_refused_row_is_shown_with_its_button_off_and_never_takes_coins()
    {
        const string rows = """{ "products": [ { "id": "gold", "type": "Consumable", "statVariableName": "gold", "price": 10, "name": "Gold" } ] }""";
        using var w = new ShopWorld(500, null, ("services/shop.json", rows));
        w.OpenShop();
        var module = ShopWorld.Module("gold");
        Assert.Equal(GuiShopModule.State.NotSold, module.shown);
        Assert.False(module.button!.isEnabled);
        module.Purchase();
        // Calls the fulfilment directly, past the module's own check, because the shop itself must
        // refuse the product too.
        ShopWorld.Shop.FulfillPurchase(module.product);
        // Gives a wrongly opened dialog time to appear before its absence is checked.
        w.Step(30);
        Assert.False(Dialog.IsShown);
        Assert.Equal(500, Profile.coins);
    }

    /// <summary>
    /// Equal distances of 30 stay vertical and 31 against 30 goes sideways. Signs do not matter:
    /// -40 across beats 10 up, while 5 across loses to -60.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f, false)]
    [InlineData(31f, 30f, true)]
    [InlineData(-40f, 10f, true)]
    [InlineData(5f, -60f, false)]
    public void A_swipe_goes_sideways_only_when_it_has_moved_strictly_further_across_than_up_or_down(float dx, float dy, bool sideways)
    {
        using var world = new TestWorld();
        var go = new GameObject("Pages");
        var collider = new GameObject("Collider").AddComponent<UIWidget>();
        var pages = go.AddComponent<GUIShopPageController>();
        pages.horizontalColliderWidgets = [collider];
        // The three flags are used here as pressed, held and released. The first call sets the
        // starting point that later positions are measured from.
        pages.SwipeStep(true, true, false, new Vector2(100f, 100f));
        pages.SwipeStep(false, true, false, new Vector2(100f + dx, 100f + dy));
        Assert.Equal(sideways, pages.switchedToHorizontal);
        // A sideways swipe changes the collider's depth at once. A vertical one leaves it at the
        // initial 0 until the release sets the content depth.
        Assert.Equal(sideways ? GUIShopPageController.HorizontalDepth : 0, collider.depth);
        // Once per press: coming back to vertical keeps it sideways until the release.
        pages.SwipeStep(false, true, false, new Vector2(100f, 100f + 200f));
        Assert.Equal(sideways, pages.switchedToHorizontal);
        pages.SwipeStep(false, false, true, new Vector2(100f, 300f));
        Assert.False(pages.switchedToHorizontal);
        Assert.Equal(GUIShopPageController.ContentDepth, collider.depth);
    }

    [Fact]
    public void Skipping_a_goal_for_coins_is_saved_at_once_and_its_no_funds_notice_closes_on_OK()
    {
        using var w = new ShopWorld(10000);
        var goals = GoalManager.Instance!;
        int price = goals.goalSkipPrice;
        goals.StartCoroutine(GoalDialogs.SkipGoal(goals, 0));
        w.Answer(true);
        Assert.Equal(10000 - price, w.SavedInt("Save.StatProfile.coins"));
        // One coin below the price sends the second skip straight to the notice, without a
        // question.
        Profile.coins = price - 1;
        goals.StartCoroutine(GoalDialogs.SkipGoal(goals, 1));
        w.UntilDialog();
        Assert.Equal(DialogBox.Type.Dismiss, Dialog.shownType);
        w.Answer(true);
        Assert.False(Dialog.IsShown);
    }
}
